using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// The camera of a UI root: maps between screen pixels and UI space, and exposes the pointer state of the
/// UI pass (hovered and focused objects, the touch being handled, the last hit point, every click).
/// </summary>
public sealed class UiCamera : Component
{
    /// <summary>The first UI camera found in the loaded scenes.</summary>
    public static UiCamera? First => SceneObject.FindObjectOfType<UiCamera>();

    public UiRoot? Root => UiRoot.Of(Transform);

    public float OrthographicSize => (Root?.Size.Y ?? UiRoot.DesignHeight) * 0.5f;

    public Vector2 WorldToScreenPoint(Vector3 world) => Root?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);

    public Vector3 ScreenToWorldPoint(Vector2 screen) => Root?.ScreenToWorld(screen) ?? new Vector3(screen, 0);

    public static SceneObject? HoveredObject => UiSystem.Current.Hovered;

    public static SceneObject? FocusedObject
    {
        get => UiSystem.Current.Focused;
        set => UiSystem.Current.Focused = value;
    }

    public static int CurrentTouchId => UiSystem.Current.CurrentTouchId;

    public static Vector3 LastHit => UiSystem.Current.LastHit;

    public static event Action<SceneObject>? AnyClick
    {
        add => UiSystem.Current.AnyClick += value;
        remove => UiSystem.Current.AnyClick -= value;
    }
}
