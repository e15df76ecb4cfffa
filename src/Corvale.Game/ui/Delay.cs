namespace Corvale.Game.Ui;

/// <summary>Hides its object before its first frame and shows it again after <c>delayTime</c> seconds of game time.</summary>
public sealed class Delay : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<Delay>("Delay").Float("delayTime", c => c.delayTime, (c, v) => c.delayTime = v);

    public float delayTime = 1;

    protected override void Start()
    {
        SceneObject.SetActive(false);
        UiDelayedCall.After(this, delayTime, () => SceneObject.SetActive(true));
    }
}
