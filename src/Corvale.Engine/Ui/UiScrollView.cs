using System.Numerics;

namespace Corvale.Engine.Ui;

public enum UiScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

public enum UiDragEffect
{
    None,
    Momentum,
    MomentumAndSpring,
}

/// <summary>
/// Scrolls the content of the panel on its object by moving the panel and its clip offset together. Drags
/// move it, a release keeps the momentum, and with <see cref="RestrictWithinPanel"/> the content is kept
/// inside the clip region: clamped at once, or sprung back after the release with MomentumAndSpring.
/// </summary>
public sealed class UiScrollView : Objects.Behaviour, IUiPressHandler, IUiDragHandler, IUiScrollHandler
{
    private const float DefaultSpringStrength = 13f;
    private const float Damping = 9f;

    private Vector2 _momentum;
    private bool _dragging;
    private bool _springing;
    private Vector3 _springTarget;
    private float _springStrength = DefaultSpringStrength;
    private bool _updatingBars;
    private UiScrollBar? _hBar;
    private UiScrollBar? _vBar;

    public UiScrollMovement Movement { get; set; } = UiScrollMovement.Vertical;

    public UiDragEffect DragEffect { get; set; } = UiDragEffect.MomentumAndSpring;

    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Drags do nothing while the content fits the panel.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>Share of the drag speed kept as momentum on release, 0..1.</summary>
    public float MomentumAmount { get; set; } = 1f;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollWheelFactor { get; set; } = 40f;

    public UiScrollBar? HorizontalScrollBar
    {
        get => _hBar;
        set => SetBar(ref _hBar, value);
    }

    public UiScrollBar? VerticalScrollBar
    {
        get => _vBar;
        set => SetBar(ref _vBar, value);
    }

    public Action? OnMomentumMove { get; set; }

    public Action? OnDragStarted { get; set; }

    public Action? OnDragFinished { get; set; }

    /// <summary>Raised after every drag release, for helpers that add to what the one handler does.</summary>
    public event Action? DragFinished;

    /// <summary>Velocity in UI units per second; set it to zero to stop a glide.</summary>
    public Vector2 CurrentMomentum
    {
        get => _momentum;
        set => _momentum = value;
    }

    public bool IsDragging => _dragging;

    public bool IsSpringing => _springing;

    public UiPanel? Panel => GetComponent<UiPanel>();

    private bool CanMoveX => Movement != UiScrollMovement.Vertical;

    private bool CanMoveY => Movement != UiScrollMovement.Horizontal;

    private float Dt => (Loop ?? Frame.EngineLoop.Current).Time.UnscaledDeltaTime;

    /// <summary>Bounds of the content in the panel's space.</summary>
    public UiRect? Bounds => UiBounds.Relative(Transform, Transform);

    public bool ShouldMove
    {
        get
        {
            if (!DisableDragIfFits || Panel is not { } p || Bounds is not { } b)
            {
                return true;
            }

            var clip = p.LocalViewRect;
            return (CanMoveX && b.Width > clip.Width + 0.5f) || (CanMoveY && b.Height > clip.Height + 0.5f);
        }
    }

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            _dragging = true;
            _momentum = Vector2.Zero;
            _springing = false;
            OnDragStarted?.Invoke();
            return;
        }

        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        if (DragEffect == UiDragEffect.None)
        {
            _momentum = Vector2.Zero;
        }

        if (RestrictWithinPanel)
        {
            RestrictWithinBounds(DragEffect != UiDragEffect.MomentumAndSpring);
        }

        OnDragFinished?.Invoke();
        DragFinished?.Invoke();
    }

    public void OnDrag(Vector2 delta)
    {
        if (!ShouldMove)
        {
            return;
        }

        delta = Axis(delta);
        var spring = DragEffect == UiDragEffect.MomentumAndSpring;
        if (RestrictWithinPanel && spring && ConstrainOffset() != Vector2.Zero)
        {
            // Past the edge the content follows at half speed, then springs back on release.
            delta *= 0.5f;
        }

        MoveRelative(new Vector3(delta, 0));
        var dt = Dt;
        if (DragEffect != UiDragEffect.None && dt > 0)
        {
            _momentum = Vector2.Lerp(_momentum, delta / dt * MomentumAmount, 0.67f);
        }

        if (RestrictWithinPanel && !spring)
        {
            RestrictWithinBounds(true);
        }
    }

    public void OnScroll(float delta)
    {
        if (!ShouldMove || delta == 0)
        {
            return;
        }

        _springing = false;
        var d = CanMoveY ? new Vector2(0, -delta * ScrollWheelFactor) : new Vector2(delta * ScrollWheelFactor, 0);
        MoveRelative(new Vector3(d, 0));
        if (RestrictWithinPanel)
        {
            RestrictWithinBounds(true);
        }
    }

    protected internal override void Start() => UpdateScrollbars();

    protected internal override void LateUpdate()
    {
        var dt = Dt;
        if (_springing)
        {
            StepSpring(dt);
            return;
        }

        if (_dragging || _momentum == Vector2.Zero)
        {
            return;
        }

        MoveRelative(new Vector3(_momentum * dt, 0));
        _momentum *= MathF.Exp(-Damping * dt);
        if (_momentum.Length() < 1f)
        {
            _momentum = Vector2.Zero;
        }

        if (RestrictWithinPanel && ConstrainOffset() != Vector2.Zero)
        {
            _momentum = Vector2.Zero;
            RestrictWithinBounds(DragEffect != UiDragEffect.MomentumAndSpring);
        }

        OnMomentumMove?.Invoke();
    }

    /// <summary>Moves the content by <paramref name="delta"/> while the clip region stays where it is on screen.</summary>
    public void MoveRelative(Vector3 delta)
    {
        if (delta == Vector3.Zero)
        {
            return;
        }

        Transform.LocalPosition += delta;
        if (Panel is { } p)
        {
            p.ClipOffset -= new Vector2(delta.X, delta.Y);
        }

        UpdateScrollbars();
    }

    /// <summary>How far the content must move to lie inside the view (top-left aligned when it is smaller).</summary>
    public Vector2 ConstrainOffset()
    {
        if (Panel is not { } p || Bounds is not { } b)
        {
            return Vector2.Zero;
        }

        var clip = p.LocalViewRect;
        var off = Vector2.Zero;
        if (CanMoveX)
        {
            if (b.Width <= clip.Width)
            {
                off.X = clip.XMin - b.XMin;
            }
            else if (b.XMin > clip.XMin)
            {
                off.X = clip.XMin - b.XMin;
            }
            else if (b.XMax < clip.XMax)
            {
                off.X = clip.XMax - b.XMax;
            }
        }

        if (CanMoveY)
        {
            if (b.Height <= clip.Height)
            {
                off.Y = clip.YMax - b.YMax;
            }
            else if (b.YMax < clip.YMax)
            {
                off.Y = clip.YMax - b.YMax;
            }
            else if (b.YMin > clip.YMin)
            {
                off.Y = clip.YMin - b.YMin;
            }
        }

        if (MathF.Abs(off.X) < 0.001f)
        {
            off.X = 0;
        }

        if (MathF.Abs(off.Y) < 0.001f)
        {
            off.Y = 0;
        }

        return off;
    }

    /// <summary>Brings the content back inside the view, at once or by springing; false when it was inside.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var off = ConstrainOffset();
        if (off == Vector2.Zero)
        {
            return false;
        }

        if (instant)
        {
            _springing = false;
            MoveRelative(new Vector3(off, 0));
        }
        else
        {
            SpringTo(Transform.LocalPosition + new Vector3(off, 0));
        }

        return true;
    }

    /// <summary>Glides the view to <paramref name="localPosition"/> (its own local position), faster with a higher strength.</summary>
    public void SpringTo(Vector3 localPosition, float strength = DefaultSpringStrength)
    {
        _momentum = Vector2.Zero;
        _springing = true;
        _springTarget = localPosition;
        _springStrength = strength > 0 ? strength : DefaultSpringStrength;
    }

    /// <summary>Stops a spring that is bringing the content back.</summary>
    public void DisableSpring() => _springing = false;

    private void StepSpring(float dt)
    {
        var pos = Transform.LocalPosition;
        var next = Vector3.Lerp(pos, _springTarget, 1f - MathF.Exp(-_springStrength * dt));
        if (Vector3.Distance(next, _springTarget) < 0.5f)
        {
            next = _springTarget;
            _springing = false;
        }

        MoveRelative(next - pos);
    }

    /// <summary>Puts the content at its start: top left inside the view.</summary>
    public void ResetPosition()
    {
        _momentum = Vector2.Zero;
        _springing = false;
        if (Panel is not { } p || Bounds is not { } b)
        {
            return;
        }

        var clip = p.LocalViewRect;
        var off = new Vector2(CanMoveX ? clip.XMin - b.XMin : 0, CanMoveY ? clip.YMax - b.YMax : 0);
        MoveRelative(new Vector3(off, 0));
    }

    /// <summary>Places the content at fractions 0..1 of its scroll range (0 = left / top).</summary>
    public void SetDragAmount(float x, float y)
    {
        if (Panel is not { } p || Bounds is not { } b)
        {
            return;
        }

        var clip = p.LocalViewRect;
        var off = Vector2.Zero;
        if (CanMoveX)
        {
            var range = MathF.Max(0, b.Width - clip.Width);
            var wantXMin = clip.XMin - Math.Clamp(x, 0, 1) * range;
            off.X = wantXMin - b.XMin;
        }

        if (CanMoveY)
        {
            var range = MathF.Max(0, b.Height - clip.Height);
            var wantYMax = clip.YMax + Math.Clamp(y, 0, 1) * range;
            off.Y = wantYMax - b.YMax;
        }

        _momentum = Vector2.Zero;
        _springing = false;
        MoveRelative(new Vector3(off, 0));
    }

    /// <summary>Shows the position and the visible share on the scroll bars.</summary>
    public void UpdateScrollbars()
    {
        if ((_hBar is null && _vBar is null) || _updatingBars || Panel is not { } p || Bounds is not { } b)
        {
            return;
        }

        _updatingBars = true;
        try
        {
            var clip = p.LocalViewRect;
            if (_hBar is not null)
            {
                var range = b.Width - clip.Width;
                _hBar.BarSize = b.Width > 0 ? Math.Clamp(clip.Width / b.Width, 0, 1) : 1;
                _hBar.SetValue(range > 0 ? (clip.XMin - b.XMin) / range : 0, false);
            }

            if (_vBar is not null)
            {
                var range = b.Height - clip.Height;
                _vBar.BarSize = b.Height > 0 ? Math.Clamp(clip.Height / b.Height, 0, 1) : 1;
                _vBar.SetValue(range > 0 ? (b.YMax - clip.YMax) / range : 0, false);
            }
        }
        finally
        {
            _updatingBars = false;
        }
    }

    private void SetBar(ref UiScrollBar? field, UiScrollBar? bar)
    {
        if (field is not null)
        {
            field.Changed -= OnBarChanged;
        }

        field = bar;
        if (bar is not null)
        {
            bar.Changed += OnBarChanged;
        }
    }

    private void OnBarChanged(UiProgressBar bar, float value)
    {
        if (_updatingBars)
        {
            return;
        }

        _updatingBars = true;
        try
        {
            SetDragAmount(_hBar?.Value ?? 0, _vBar?.Value ?? 0);
        }
        finally
        {
            _updatingBars = false;
        }
    }

    private Vector2 Axis(Vector2 d) => Movement switch
    {
        UiScrollMovement.Horizontal => new Vector2(d.X, 0),
        UiScrollMovement.Vertical => new Vector2(0, d.Y),
        _ => d,
    };

    protected internal override void OnCloned(Objects.CloneMap map)
    {
        // Bars subscribe by event; the copy subscribes to its own copies.
        var h = _hBar;
        var v = _vBar;
        _hBar = _vBar = null;
        HorizontalScrollBar = h;
        VerticalScrollBar = v;
    }
}
