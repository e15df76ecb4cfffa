/*
 * Spawns short-lived copies of a linked template on a timer. Start hides the template and
 * schedules Birth, and each Birth clones it beside the original and schedules that clone's
 * removal.
 */
namespace Corvale.Game.Ui;

/// <summary>Hides its template, then makes an active copy of it after <c>delayTime</c> and every <c>repeat</c> seconds; each copy lives <c>deadTime</c> seconds.</summary>
public sealed partial class RepeatNew : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<RepeatNew>("RepeatNew")
            .Float("delayTime", c => c.delayTime, (c, v) => c.delayTime = v)
            .Float("deadTime", c => c.deadTime, (c, v) => c.deadTime = v)
            .Float("repeat", c => c.repeat, (c, v) => c.repeat = v);

    public float delayTime;
    public float deadTime;
    public float repeat;
    [Link] public SceneObject? obj { get; private set; }

    protected override void Start()
    {
        if (obj is null)
        {
            return;
        }

        obj.SetActive(false);
        UiDelayedCall.Repeating(this, delayTime, repeat, Birth);
    }

    private void Birth()
    {
        // The template may be destroyed while the timer still runs, so it is checked again on each
        // tick.
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        var copy = SceneObject.Instantiate(obj, obj.Transform.Parent);
        copy.SetActive(true);
        // Each call captures its own copy, so copies overlap when deadTime exceeds repeat: 3 and 1
        // keep about three alive.
        UiDelayedCall.After(this, deadTime, () => SceneObject.Destroy(copy));
    }
}
