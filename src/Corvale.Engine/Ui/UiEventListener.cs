/*
 * Each notification method passes its settable handler and its event to one of the two Run
 * overloads, which call them in that order with the listener's own object as first argument. Click
 * and drag start or end carry nothing more, while press, drag, focus and hover add their value.
 * Exceptions are logged and do not reach the caller.
 */
using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Turns pointer notifications into callbacks. Each kind has one settable handler (setting it replaces the
/// previous one) and a list of added handlers; the settable one runs first.
/// </summary>
public sealed class UiEventListener : Behaviour, IUiClickHandler, IUiPressHandler, IUiDragHandler, IUiDragEndsHandler,
    IUiFocusHandler, IUiHoverHandler
{
    public Action<SceneObject>? DragStartHandler { get; set; }

    public Action<SceneObject>? DragEndHandler { get; set; }

    /// <summary>
    /// Subscribers here add up and are kept when DragStartHandler is replaced.
    /// </summary>
    public event Action<SceneObject>? DragStarted;

    public event Action<SceneObject>? DragEnded;

    public void OnDragStart() => Run(DragStartHandler, DragStarted);

    public void OnDragEnd() => Run(DragEndHandler, DragEnded);

    public Action<SceneObject>? ClickHandler { get; set; }

    public Action<SceneObject, bool>? PressHandler { get; set; }

    public Action<SceneObject, Vector2>? DragHandler { get; set; }

    public Action<SceneObject, bool>? FocusHandler { get; set; }

    public Action<SceneObject, bool>? HoverHandler { get; set; }

    public event Action<SceneObject>? Clicked;

    public event Action<SceneObject, bool>? Pressed;

    public event Action<SceneObject, Vector2>? Dragged;

    public event Action<SceneObject, bool>? Focused;

    public event Action<SceneObject, bool>? Hovered;

    /// <summary>The listener on <paramref name="obj"/>, added when there is none.</summary>
    public static UiEventListener Get(SceneObject obj) => obj.GetComponent<UiEventListener>() ?? obj.AddComponent<UiEventListener>();

    public void OnClick()
    {
        Run(ClickHandler, Clicked);
    }

    public void OnPress(bool pressed) => Run(PressHandler, Pressed, pressed);

    public void OnDrag(Vector2 delta) => Run(DragHandler, Dragged, delta);

    public void OnFocus(bool focused) => Run(FocusHandler, Focused, focused);

    public void OnHover(bool over) => Run(HoverHandler, Hovered, over);

    /// <summary>
    /// Both delegates are read before the first one runs, so a subscriber that the settable handler
    /// adds is first called at the next notification. Null means nobody listens and is skipped.
    /// </summary>
    private void Run(Action<SceneObject>? one, Action<SceneObject>? many)
    {
        try
        {
            one?.Invoke(SceneObject);
        }
        catch (Exception e)
        {
            Log.Error($"UI handler on '{SceneObject.Name}' threw: {e}");
        }

        // A separate try lets the added handlers run although the settable one threw. Within this
        // list, an exception ends the call and the subscribers after it are skipped.
        try
        {
            many?.Invoke(SceneObject);
        }
        catch (Exception e)
        {
            Log.Error($"UI handler on '{SceneObject.Name}' threw: {e}");
        }
    }

    /// <summary>
    /// Same order and error handling for notifications with a value: T is bool for press, focus and
    /// hover, and Vector2 for drag, passed without boxing.
    /// </summary>
    private void Run<T>(Action<SceneObject, T>? one, Action<SceneObject, T>? many, T arg)
    {
        try
        {
            one?.Invoke(SceneObject, arg);
        }
        catch (Exception e)
        {
            Log.Error($"UI handler on '{SceneObject.Name}' threw: {e}");
        }

        try
        {
            many?.Invoke(SceneObject, arg);
        }
        catch (Exception e)
        {
            Log.Error($"UI handler on '{SceneObject.Name}' threw: {e}");
        }
    }
}
