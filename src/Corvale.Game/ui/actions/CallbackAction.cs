namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Calls its designer callbacks once per run, on the first unpaused step at which its delay is used up. The
/// callbacks are names from the fixed callback registry; a layout can name nothing else.
/// </summary>
public class CallbackAction : IAction, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<CallbackAction>("CallbackAction")
            .String("description", c => c.description, (c, v) => c.description = v)
            .Float("delaySeconds", c => c.delaySeconds, (c, v) => c.delaySeconds = v)
            .Callbacks("callback", c => c.callback);

    protected readonly List<UiCallback> callback = [];
    protected bool isCalled;
    protected float timeElapsedDuringDelay;

    public List<UiCallback> Callback => callback;

    protected override void Awake() => myType = ActionType.Callback;

    public override void Prepare()
    {
        timeElapsedDuringDelay = 0;
        isCalled = false;
    }

    public override void ResetStatus()
    {
    }

    public override void OnStep(float deltaTime, bool shouldPause)
    {
        if (shouldPause)
        {
            return;
        }

        if (timeElapsedDuringDelay < delaySeconds)
        {
            timeElapsedDuringDelay += deltaTime;
        }
        else
        {
            FinalizeAction(false);
        }
    }

    public override void FinalizeAction(bool isFastforward)
    {
        isCalled = true;
        for (var i = 0; i < callback.Count; i++)
        {
            callback[i].Invoke(SceneObject);
        }

        CallOnActionDoneEvent();
    }

    public override bool IsDone() => isCalled;
}
