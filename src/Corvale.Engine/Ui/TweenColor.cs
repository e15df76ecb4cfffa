/*
 * Blends a widget's colour, alpha channel included, by passing the base tweener's progress through
 * Lerp into Value.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the colour of the widget on its object.</summary>
public sealed class TweenColor : UiTweener
{
    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    public Color Value
    {
        // Without a widget this reads white, and the setter does nothing.
        get => GetComponent<UiWidget>()?.Color ?? Color.White;
        set
        {
            if (GetComponent<UiWidget>() is { } w)
            {
                w.Color = value;
            }
        }
    }

    protected override void OnUpdate(float value, bool isFinished) => Value = Lerp(From, To, value);

    public override void SetStartToCurrentValue() => From = Value;

    /// <summary>
    /// Works channel by channel and does not clamp t: 0.2 to 0.6 gives 0.4 at 0.5, and 0.64 at 1.1.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static TweenColor Begin(SceneObject obj, float duration, Color color)
    {
        var t = Begin<TweenColor>(obj, duration);
        t.To = color;
        return FinishIfInstant(t);
    }
}
