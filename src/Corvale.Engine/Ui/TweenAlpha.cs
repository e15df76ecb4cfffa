/*
 * Fades a widget or panel by feeding each eased value from the base tweener through Value, which
 * picks the component.
 */
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the alpha of the widget on its object, or of its panel when there is no widget.</summary>
public sealed class TweenAlpha : UiTweener
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public float Value
    {
        // The widget wins when both exist; with neither, reading gives 1 and writing does nothing.
        get => GetComponent<UiWidget>()?.Alpha ?? GetComponent<UiPanel>()?.Alpha ?? 1f;
        set
        {
            if (GetComponent<UiWidget>() is { } w)
            {
                w.Alpha = value;
            }
            else if (GetComponent<UiPanel>() is { } p)
            {
                p.Alpha = value;
            }
        }
    }

    /// <summary>
    /// From 1 to 0 at 0.25 gives 0.75.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) => Value = From + (To - From) * value;

    public override void SetStartToCurrentValue() => From = Value;

    public static TweenAlpha Begin(SceneObject obj, float duration, float alpha)
    {
        var t = Begin<TweenAlpha>(obj, duration);
        t.To = alpha;
        return FinishIfInstant(t);
    }
}
