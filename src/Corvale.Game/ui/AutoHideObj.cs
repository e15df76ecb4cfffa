/*
 * Runs a one-shot timer: OnEnable records the start and re-arms it, and Update compares the
 * elapsed game time with lifeTime until the callback has been told.
 */
namespace Corvale.Game.Ui;

/// <summary>Tells <c>finishCallback</c> once, <c>lifeTime</c> seconds of game time after each enabling; hides nothing itself.</summary>
public sealed class AutoHideObj : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<AutoHideObj>("AutoHideObj").Float("lifeTime", c => c.lifeTime, (c, v) => c.lifeTime = v);

    public float lifeTime = 0.5f;
    public Action<SceneObject>? finishCallback;
    private double startTime;
    private bool isNotify;

    protected override void OnEnable()
    {
        startTime = GameTime.Time;
        isNotify = false;
    }

    protected override void Update()
    {
        if (!isNotify && GameTime.Time - startTime > lifeTime)
        {
            // Set before the call, so a callback that re-enables this component leaves the
            // re-armed state in place.
            isNotify = true;
            finishCallback?.Invoke(SceneObject);
        }
    }
}
