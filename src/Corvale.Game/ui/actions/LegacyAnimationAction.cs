/*
 * Drives a ClipPlayer on the same object as one action of an ActionRunner. Awake needs a clip and
 * registers it with the player under its name, which later calls use to find it. The runner then
 * calls Prepare, which restarts the clip, and OnStep each frame until IsDone, when the finished
 * action is reported through FinalizeAction.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Plays one clip on the object's clip player; done once the player has stopped playing it. Reset and prepare
/// restart the clip at once (from its end for a speed of 0 or below). The delay counts even while paused and
/// only until it has once been used up.
/// </summary>
public sealed class LegacyAnimationAction : IAction
{
    public AnimationClip? clip;
    public float speed = 1f;
    private float timeElapsedDuringDelay;
    private ClipPlayer? animationComponent;
    private AnimationState? animationState;
    private bool isDone;

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public float TimeElapsedDuringDelay => timeElapsedDuringDelay;

    public ClipPlayer? AnimationComponent => animationComponent ??= GetComponent<ClipPlayer>();

    public WrapMode ClipWrapMode
    {
        get => clip?.WrapMode ?? WrapMode.Once;
        set
        {
            // The mode is stored on the clip object itself, so whatever else holds that clip sees
            // the change.
            if (clip is not null)
            {
                clip.WrapMode = value;
            }
        }
    }

    private AnimationState? State
    {
        get
        {
            // A failed lookup is tried again on the next access; a found state is kept.
            if (animationState is null && clip is not null && AnimationComponent is { } p)
            {
                animationState = p[clip.Name];
            }

            return animationState;
        }
    }

    protected override void Awake()
    {
        myType = ActionType.LegacyAnimation;
        if (clip is null)
        {
            throw new InvalidOperationException("No LegacyAnimation is assigned for LegacyAnimationAction");
        }

        (AnimationComponent ?? SceneObject.AddComponent<ClipPlayer>()).AddClip(clip, clip.Name);
        // If the player was only just added, the getter's earlier lookup left this field null.
        animationComponent = GetComponent<ClipPlayer>();
    }

    public override void ResetStatus()
    {
        if (clip is null || AnimationComponent is not { } p)
        {
            return;
        }

        p.Stop(clip.Name);
        if (State is { } s)
        {
            s.Speed = speed;
            s.Time = speed > 0 ? 0 : clip.Length;
        }

        p.Play(clip.Name);
        // Makes the entry playable again, so the runner steps the action on its next run.
        isDone = false;
    }

    public override void Prepare() => ResetStatus();

    public override void OnStep(float deltaTime, bool shouldPause)
    {
        // The step that uses up the delay still returns here: with a delay of 0.05 and steps of
        // 0.02, the fourth step is the first to go on.
        if (timeElapsedDuringDelay < delaySeconds)
        {
            timeElapsedDuringDelay += deltaTime;
            return;
        }

        if (State is { } s)
        {
            // Pausing sets the speed to 0 rather than stopping the clip; each step writes it anew,
            // so a changed Speed applies from the next one.
            s.Speed = shouldPause ? 0 : speed;
        }

        if (clip is not null && AnimationComponent is { } p && p.IsPlaying(clip.Name))
        {
            return;
        }

        // Set before the report, so handlers of the done event already see IsDone as true.
        isDone = true;
        FinalizeAction(false);
    }

    public override void FinalizeAction(bool isFastforward)
    {
        if (State is { } s)
        {
            s.NormalizedTime = 1;
        }

        CallOnActionDoneEvent();
    }

    public override bool IsDone() => isDone;
}
