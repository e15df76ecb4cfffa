using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

public enum UiBarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value 0..1 shown by a foreground widget. Listeners hear of every change while the bar is active, and
/// once when it first becomes active. A filled sprite shows the value as its fill amount; any other widget
/// is stretched along the bar's track (the widget on the bar's own object, or the foreground's full size).
/// </summary>
public class UiProgressBar : Behaviour
{
    private float _value = 1f;
    private bool _applied;
    private List<UiCallback> _changedCallbacks = [];

    /// <summary>The widget that shows the value.</summary>
    public UiWidget? Foreground { get; set; }

    /// <summary>Moved along the track to the value, when set.</summary>
    public Transform? Thumb { get; set; }

    public UiBarDirection Direction { get; set; }

    /// <summary>Number of distinct values (0 or 1 = continuous).</summary>
    public int Steps { get; set; }

    public Action<UiProgressBar, float>? ChangeHandler { get; set; }

    public event Action<UiProgressBar, float>? Changed;

    public List<UiCallback> ChangedCallbacks => _changedCallbacks;

    public float Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>Alpha of every widget of the bar.</summary>
    public float Alpha
    {
        get => GetComponent<UiWidget>()?.Alpha ?? Foreground?.Alpha ?? 1f;
        set
        {
            foreach (var w in SceneObject.GetComponentsInChildren<UiWidget>(true))
            {
                w.Alpha = value;
            }
        }
    }

    protected bool IsVertical => Direction is UiBarDirection.BottomToTop or UiBarDirection.TopToBottom;

    protected bool IsInverted => Direction is UiBarDirection.RightToLeft or UiBarDirection.TopToBottom;

    public void SetValue(float value, bool notify)
    {
        var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        if (Steps > 1)
        {
            v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
        }

        if (v == _value && _applied)
        {
            return;
        }

        _value = v;
        Apply();
        if (notify && IsActiveAndEnabled)
        {
            Notify();
        }
    }

    private void Notify()
    {
        ChangeHandler?.Invoke(this, _value);
        Changed?.Invoke(this, _value);
        for (var i = 0; i < _changedCallbacks.Count; i++)
        {
            _changedCallbacks[i].Invoke(SceneObject);
        }
    }

    /// <summary>Shows the value and tells the listeners once, when the bar first becomes active.</summary>
    protected internal override void Start()
    {
        Apply();
        Notify();
    }

    /// <summary>The track in the bar's own space.</summary>
    protected UiRect Track()
    {
        if (GetComponent<UiWidget>() is { } own && own != Foreground)
        {
            return own.LocalRect;
        }

        if (Foreground is { } fg)
        {
            var r = fg.LocalRect;
            var p = fg.Transform.LocalPosition;
            return new UiRect(r.XMin + p.X, r.YMin + p.Y, r.XMax + p.X, r.YMax + p.Y);
        }

        return new UiRect(0, 0, 0, 0);
    }

    /// <summary>Shows the value in the foreground and thumb.</summary>
    protected virtual void Apply()
    {
        _applied = true;
        if (Foreground is UiSprite { Type: UiSpriteType.Filled } filled)
        {
            filled.FillAmount = _value;
            filled.FillDirection = IsVertical ? UiFillDirection.Vertical : UiFillDirection.Horizontal;
            filled.InvertFill = IsInverted;
        }
        else if (Foreground is { } fg && GetComponent<UiWidget>() is { } track && track != fg)
        {
            PlaceAlong(fg, track.LocalRect, _value, 0);
        }

        PlaceThumb(_value);
    }

    protected void PlaceThumb(float at)
    {
        if (Thumb is null)
        {
            return;
        }

        var t = Track();
        var f = IsInverted ? 1 - at : at;
        var p = Thumb.LocalPosition;
        if (IsVertical)
        {
            p.Y = t.YMin + t.Height * f;
        }
        else
        {
            p.X = t.XMin + t.Width * f;
        }

        Thumb.LocalPosition = p;
    }

    /// <summary>Sizes and places <paramref name="w"/> (a child of the bar) over <paramref name="fraction"/> of the track, from <paramref name="start"/>.</summary>
    protected void PlaceAlong(UiWidget w, UiRect track, float fraction, float start)
    {
        // A widget keeps a minimum size, so an empty share is shown by hiding the widget.
        w.Enabled = fraction * (IsVertical ? track.Height : track.Width) >= 1f;
        float a, b;
        if (IsVertical)
        {
            var len = track.Height;
            (a, b) = IsInverted
                ? (track.YMax - (start + fraction) * len, track.YMax - start * len)
                : (track.YMin + start * len, track.YMin + (start + fraction) * len);
            w.Height = (int)MathF.Round(b - a);
            var p = w.Transform.LocalPosition;
            p.Y = a + w.Pivot.Y * (b - a);
            w.Transform.LocalPosition = p;
        }
        else
        {
            var len = track.Width;
            (a, b) = IsInverted
                ? (track.XMax - (start + fraction) * len, track.XMax - start * len)
                : (track.XMin + start * len, track.XMin + (start + fraction) * len);
            w.Width = (int)MathF.Round(b - a);
            var p = w.Transform.LocalPosition;
            p.X = a + w.Pivot.X * (b - a);
            w.Transform.LocalPosition = p;
        }
    }

    /// <summary>The value under a UI world point, along the track.</summary>
    protected float ValueAt(System.Numerics.Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var t = Track();
        var f = IsVertical
            ? (t.Height > 0 ? (local.Y - t.YMin) / t.Height : 0)
            : (t.Width > 0 ? (local.X - t.XMin) / t.Width : 0);
        return IsInverted ? 1 - f : f;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _changedCallbacks = [.. _changedCallbacks];
        Changed = null;
    }
}
