namespace Corvale.Game.Ui.Actions;

/// <summary>
/// One step of an action runner's tree: a behaviour on the object it animates. The runner prepares it, steps it
/// once per frame until it is done, and counts its done reports.
/// </summary>
public abstract class IAction : Behaviour
{
    public enum ActionType
    {
        Tween = 0,
        LegacyAnimation = 1,
        Callback = 2,
    }

    public string description = "";
    public float delaySeconds;
    protected bool isRunning;
    protected ActionType myType;

    /// <summary>Raised each time the action finishes.</summary>
    public event Action? OnActionDone;

    public ActionType MyType => myType;

    public string Description
    {
        get => description;
        set => description = value;
    }

    public float DelaySeconds
    {
        get => delaySeconds;
        set => delaySeconds = value;
    }

    public bool IsRunning => isRunning;

    /// <summary>Jumps to the end state and reports done.</summary>
    public abstract void FinalizeAction(bool isFastforward);

    public abstract bool IsDone();

    public abstract void OnStep(float deltaTime, bool shouldPause);

    /// <summary>Puts the target back into the state it had when the object was created.</summary>
    public abstract void ResetStatus();

    /// <summary>Readies a fresh run: timers and counters reset, start values taken.</summary>
    public abstract void Prepare();

    public void CallOnActionDoneEvent() => OnActionDone?.Invoke();
}
