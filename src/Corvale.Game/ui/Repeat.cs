namespace Corvale.Game.Ui;

/// <summary>Hides its object, then shows it after <c>delayTime</c> and every <c>repeat</c> seconds, each time for <c>deadTime</c> seconds.</summary>
public sealed class Repeat : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<Repeat>("Repeat")
            .Float("delayTime", c => c.delayTime, (c, v) => c.delayTime = v)
            .Float("deadTime", c => c.deadTime, (c, v) => c.deadTime = v)
            .Float("repeat", c => c.repeat, (c, v) => c.repeat = v);

    public float delayTime;
    public float deadTime;
    public float repeat;

    protected override void Start()
    {
        SceneObject.SetActive(false);
        UiDelayedCall.Repeating(this, delayTime, repeat, Birth);
    }

    private void Birth()
    {
        SceneObject.SetActive(true);
        UiDelayedCall.After(this, deadTime, () => SceneObject.SetActive(false));
    }
}
