/*
 * Hides the linked object on enabling and schedules its return through UiDelayedCall; without a
 * linked object it does nothing.
 */
namespace Corvale.Game.Ui;

/// <summary>Each time it is enabled, hides <c>target</c> and shows it <c>delayTime</c> seconds later.</summary>
public sealed partial class DelayEnable : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<DelayEnable>("DelayEnable")
            .Float("delayTime", c => c.delayTime, (c, v) => c.delayTime = v);

    [Link] public SceneObject? target { get; private set; }
    public float delayTime = 1;

    protected override void OnEnable()
    {
        if (target is null)
        {
            return;
        }

        // The local keeps the delayed call on the object hidden here, even if target changes while
        // the delay runs.
        var t = target;
        t.SetActive(false);
        UiDelayedCall.After(this, delayTime, () => t.SetActive(true));
    }
}
