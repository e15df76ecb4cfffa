/*
 * Shows the linked object on enabling and schedules its hiding through UiDelayedCall; without a
 * linked object it does nothing.
 */
namespace Corvale.Game.Ui;

/// <summary>Each time it is enabled, shows <c>target02</c> and hides it <c>delayTime02</c> seconds later.</summary>
public sealed partial class DelayDisabled : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<DelayDisabled>("DelayDisabled")
            .Float("delayTime02", c => c.delayTime02, (c, v) => c.delayTime02 = v);

    [Link] public SceneObject? target02 { get; private set; }
    public float delayTime02 = 1;

    protected override void OnEnable()
    {
        if (target02 is null)
        {
            return;
        }

        // The lambda captures this local, so the object hidden later is the one shown here, even
        // if target02 has changed.
        var target = target02;
        target.SetActive(true);
        UiDelayedCall.After(this, delayTime02, () => target.SetActive(false));
    }
}
