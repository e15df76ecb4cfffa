/*
 * Hover, press and enable changes set flags, StateColor turns the flags into one colour, and
 * UpdateColor starts a colour tween towards it on the target's widget. Awake takes the resting
 * colour from that widget unless one was assigned earlier, and OnEnable then applies the current
 * colour without a fade. A click runs ClickHandler, then Clicked, then the designer callbacks,
 * with Current naming this button throughout.
 */
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// A clickable object that tints its target widget for hover, press and the disabled state. A disabled
/// button takes no clicks: its collider is switched off, so the pointer reaches what lies below.
/// </summary>
public sealed class UiButton : UiWidgetContainer, IUiHoverHandler, IUiPressHandler, IUiClickHandler
{
    private bool _isEnabled = true;
    private bool _hovered;
    private bool _pressed;
    /// <summary>
    /// Once true, Awake no longer reads the widget's colour, so a DefaultColor assigned before
    /// Awake survives.
    /// </summary>
    private bool _defaultSet;
    private Color _defaultColor = Color.White;
    private List<UiCallback> _clickCallbacks = [];

    /// <summary>The button being clicked while its handlers run.</summary>
    public static UiButton? Current { get; private set; }

    static UiButton() => ResettableState.Register(static () => Current = null);

    /// <summary>The object whose widget is tinted; the button's own object when null.</summary>
    public SceneObject? TweenTarget { get; set; }

    /// <summary>
    /// Setting this only stores the colour; it shows at the next state change or enable.
    /// </summary>
    public Color DefaultColor
    {
        get => _defaultColor;
        set
        {
            _defaultColor = value;
            _defaultSet = true;
        }
    }

    public Color HoverColor { get; set; } = new(225 / 255f, 200 / 255f, 150 / 255f);

    public Color PressedColor { get; set; } = new(183 / 255f, 163 / 255f, 123 / 255f);

    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Seconds of the colour change.</summary>
    public float Duration { get; set; } = 0.2f;

    public Action<SceneObject>? ClickHandler { get; set; }

    public event Action<SceneObject>? Clicked;

    /// <summary>Designer callbacks (from a layout) run on a click.</summary>
    public List<UiCallback> ClickCallbacks => _clickCallbacks;

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value)
            {
                return;
            }

            _isEnabled = value;
            if (GetComponent<UiCollider>() is { } c)
            {
                c.Enabled = value;
            }

            // Stale flags would otherwise bring back the hover or pressed tint when the button is
            // enabled again.
            if (!value)
            {
                _hovered = _pressed = false;
            }

            UpdateColor(false);
        }
    }

    private SceneObject Target => TweenTarget is { IsDestroyed: false } t ? t : SceneObject;

    protected internal override void Awake()
    {
        if (!_defaultSet && Target.GetComponent<UiWidget>() is { } w)
        {
            _defaultColor = w.Color;
        }

        _defaultSet = true;
        // The IsEnabled setter can only switch off a collider that exists at that moment, so a
        // button disabled earlier is applied again here.
        if (!_isEnabled && GetComponent<UiCollider>() is { } c)
        {
            c.Enabled = false;
        }
    }

    protected internal override void OnEnable() => UpdateColor(true);

    public void OnHover(bool over)
    {
        // The flag is recorded even while disabled; only the repaint is skipped.
        _hovered = over;
        if (_isEnabled)
        {
            UpdateColor(false);
        }
    }

    public void OnPress(bool pressed)
    {
        _pressed = pressed;
        if (_isEnabled)
        {
            UpdateColor(false);
        }
    }

    public void OnClick()
    {
        if (!_isEnabled)
        {
            return;
        }

        // Handlers may click another button: if A's handler clicks B, Current goes A, B, then back
        // to A.
        var previous = Current;
        Current = this;
        try
        {
            // One try covers both calls, so an exception in ClickHandler skips Clicked.
            ClickHandler?.Invoke(SceneObject);
            Clicked?.Invoke(SceneObject);
        }
        catch (Exception e)
        {
            Log.Error($"Button '{SceneObject.Name}' click handler threw: {e}");
        }
        finally
        {
            // Runs even after a handler threw. Each callback logs its own exception, so one
            // failure does not stop the rest or the restore of Current.
            for (var i = 0; i < _clickCallbacks.Count; i++)
            {
                _clickCallbacks[i].Invoke(SceneObject);
            }

            Current = previous;
        }
    }

    /// <summary>The colour for the current state.</summary>
    public Color StateColor =>
        !_isEnabled ? DisabledColor : _pressed ? PressedColor : _hovered ? HoverColor : _defaultColor;

    private void UpdateColor(bool instant)
    {
        var target = Target;
        if (target.GetComponent<UiWidget>() is null)
        {
            return;
        }

        // A duration of 0 stands for an immediate change.
        var tween = TweenColor.Begin(target, instant ? 0 : Duration, StateColor);
        tween.IgnoreTimeScale = true;
    }

    /// <summary>
    /// Gives the clone its own list, so adding a callback to one button leaves the other alone, and
    /// drops the Clicked subscribers. ClickHandler is not touched here.
    /// </summary>
    protected internal override void OnCloned(CloneMap map)
    {
        _clickCallbacks = [.. _clickCallbacks];
        Clicked = null;
    }
}
