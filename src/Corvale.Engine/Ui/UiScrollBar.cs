using System.Numerics;

namespace Corvale.Engine.Ui;

/// <summary>
/// A bar whose foreground (the handle) covers <see cref="BarSize"/> of the track and sits at
/// <see cref="UiProgressBar.Value"/> of the free space. Dragging it changes the value.
/// </summary>
public sealed class UiScrollBar : UiProgressBar, IUiDragHandler
{
    private float _barSize = 1f;

    /// <summary>The visible fraction of the content, 0..1.</summary>
    public float BarSize
    {
        get => _barSize;
        set
        {
            var v = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 1f);
            if (v != _barSize)
            {
                _barSize = v;
                Apply();
            }
        }
    }

    protected override void Apply()
    {
        if (Foreground is { } fg && GetComponent<UiWidget>() is { } track && track != fg)
        {
            PlaceAlong(fg, track.LocalRect, _barSize, (1 - _barSize) * Value);
        }

        PlaceThumb(Value);
    }

    public void OnDrag(Vector2 delta)
    {
        var t = Track();
        var free = (IsVertical ? t.Height : t.Width) * (1 - _barSize);
        if (free <= 0)
        {
            return;
        }

        var d = (IsVertical ? delta.Y : delta.X) / free;

        // An inverted bar (right to left, top to bottom) grows against the axis.
        if (IsInverted)
        {
            d = -d;
        }

        Value += d;
    }
}
