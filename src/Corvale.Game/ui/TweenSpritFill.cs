/*
 * Animates the fill amount of the sprite on its own object, through value, which reads 0 and
 * ignores writes when there is no sprite.
 */
namespace Corvale.Game.Ui;

/// <summary>Tweens a sprite's fill amount.</summary>
public sealed class TweenSpritFill : UiTweener, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<TweenSpritFill>("TweenSpritFill")
            .Float("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Float("from", c => c.from, (c, v) => c.from = v)
            .Float("to", c => c.to, (c, v) => c.to = v);

    public float from = 1;
    public float to = 1;
    private UiSprite? mSprite;

    /// <summary>
    /// Found on first use and kept; while none is found, each access looks again.
    /// </summary>
    private UiSprite? Sprite => mSprite ??= GetComponent<UiSprite>();

    public float value
    {
        get => Sprite?.FillAmount ?? 0;
        set
        {
            if (Sprite is { } s)
            {
                s.FillAmount = value;
            }
        }
    }

    /// <summary>
    /// The clamp stops a factor outside 0 to 1 from overshooting: 1.2 on a fill from 0 to 1 gives
    /// 1.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0, 1);

    public override void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    public static TweenSpritFill Begin(UiSprite sprite, float duration, int target)
    {
        var t = Begin<TweenSpritFill>(sprite.SceneObject, duration);
        // Starts from the sprite's present fill, so the bar does not jump.
        t.from = t.value;
        t.to = target;
        return FinishIfInstant(t);
    }
}
