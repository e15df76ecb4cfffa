/*
 * Changes the Duration of a linked tweener step by step while this tweener runs. Start and
 * OnUpdate both disable the component when the link is missing or destroyed.
 */
namespace Corvale.Game.Ui;

/// <summary>Tweens another tweener's duration (speeding a tween up or slowing it down); switches itself off without one.</summary>
public sealed partial class TweenDuration : UiTweener, ILayoutBound
{
    /// <summary>
    /// Here "duration" is this tween's own running time; "from" and "to" are the durations given to
    /// the linked one.
    /// </summary>
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<TweenDuration>("TweenDuration")
            .Float("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Float("from", c => c.from, (c, v) => c.from = v)
            .Float("to", c => c.to, (c, v) => c.to = v);

    public float from = 1;
    public float to = 1;
    [Link] public UiTweener? mTween { get; private set; }

    public float value => mTween?.Duration ?? 0;

    protected override void Start()
    {
        if (mTween is null || mTween.IsDestroyed)
        {
            Enabled = false;
            return;
        }

        base.Start();
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (mTween is null || mTween.IsDestroyed)
        {
            Enabled = false;
            return;
        }

        // From 1 to 0.5, the linked duration is 0.75 at factor 0.5.
        mTween.Duration = (1 - factor) * from + factor * to;
    }

    public override void SetStartToCurrentValue() => from = value;
}
