/*
 * Resizes a widget vertically in whole units, turning the base tweener's progress into a rounded
 * height.
 */
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Tweens the height of the widget on its object.</summary>
public sealed class TweenHeight : UiTweener
{
    public int From { get; set; } = 100;

    public int To { get; set; } = 100;

    public int Value
    {
        // Without a widget the height reads 0 and writes are dropped.
        get => GetComponent<UiWidget>()?.Height ?? 0;
        set
        {
            if (GetComponent<UiWidget>() is { } w)
            {
                w.Height = value;
            }
        }
    }

    /// <summary>
    /// Rounding comes before the cast because the cast alone truncates: 100 to 110 at 0.99 is
    /// 109.9, which gives 110, not 109.
    /// </summary>
    protected override void OnUpdate(float value, bool isFinished) =>
        Value = (int)MathF.Round(From + (To - From) * value);

    public override void SetStartToCurrentValue() => From = Value;

    public static TweenHeight Begin(SceneObject obj, float duration, int height)
    {
        var t = Begin<TweenHeight>(obj, duration);
        t.To = height;
        return FinishIfInstant(t);
    }
}
