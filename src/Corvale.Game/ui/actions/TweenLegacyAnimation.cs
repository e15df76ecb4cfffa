/*
 * Uses an animation clip as a pose source that the tween positions by hand. Prepare registers the
 * clip, the first Lerp starts and freezes it through GetReady, and later steps set its time and
 * sample the pose. isPrepared marks a run that holds the clip and is cleared when the run
 * finishes. Without a clip or player nothing is posed.
 */
namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Scrubs one clip of the object's clip player: the clip is held at speed 0 and its normalised time follows
/// the tween (clamped to the clip). Writing the time of an inactive object is an error.
/// </summary>
public sealed class TweenLegacyAnimation : TweenActionBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        BindBase(r.Register<TweenLegacyAnimation>("TweenLegacyAnimation"))
            .Clip("clip", c => c.clip, (c, v) => c.clip = v);

    public AnimationClip? clip;
    private float fromNormalizedTime;
    private float toNormalizedTime = 1;
    private bool isPrepared;
    private ClipPlayer? player;
    private AnimationState? state;

    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    private ClipPlayer? Player => player ??= GetComponent<ClipPlayer>();

    private AnimationState? State
    {
        get
        {
            // Looked up until found and then kept, so a clip assigned later does not replace the
            // cached state.
            if (state is null && clip is not null && Player is { } p)
            {
                state = p[clip.Name];
            }

            return state;
        }
    }

    /// <summary>
    /// The direction is chosen once from the sign of speed: the base clock grows for either sign,
    /// so backward play comes from swapping the range to 1..0.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        (fromNormalizedTime, toNormalizedTime) = speed < 0 ? (1f, 0f) : (0f, 1f);
    }

    public override void Prepare()
    {
        base.Prepare();
        if (clip is not null && Player is { } p && p.GetClip(clip.Name) is null)
        {
            // Play and the state lookup go by clip name, so the clip has to be registered under it
            // first.
            p.AddClip(clip, clip.Name);
        }
    }

    public void GetReady()
    {
        if (clip is null || Player is not { } p)
        {
            return;
        }

        p.Play(clip.Name);
        if (State is { } s)
        {
            // Speed 0 keeps the player from advancing the clip itself, leaving the tween in
            // control of its time.
            s.Speed = 0;
        }

        isPrepared = true;
    }

    /// <summary>
    /// Acts only when no run holds the clip. OnActionIsDone calls it before clearing isPrepared, so
    /// a finished clip stays held at its end pose.
    /// </summary>
    public void RequestToStopAnimation()
    {
        if (!isPrepared && clip is not null)
        {
            Player?.Stop(clip.Name);
        }
    }

    public void PauseAt(float normalizedTime)
    {
        if (clip is null || Player is not { } p)
        {
            return;
        }

        p.Play(clip.Name);
        if (State is { } s)
        {
            s.Speed = 0;
            s.NormalizedTime = normalizedTime;
            // Sampled before the stop request below, while the clip is still playing.
            p.Sample();
        }

        RequestToStopAnimation();
    }

    public override void Lerp(float normalizedTime)
    {
        if (!isPrepared)
        {
            GetReady();
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{Name} must be active in the hierarchy during playback.");
        }

        // The curve may leave 0..1, hence the clamp. In a backward run, time 0.25 gives 0.75.
        SetTime(fromNormalizedTime + (toNormalizedTime - fromNormalizedTime) * Math.Clamp(normalizedTime, 0, 1));
    }

    public override void OnActionIsDone()
    {
        if (!isPrepared)
        {
            GetReady();
        }

        SetTime(toNormalizedTime);
        RequestToStopAnimation();
        isPrepared = false;
        isRunning = false;
        CallOnActionDoneEvent();
    }

    public override void ResetStatus()
    {
        Prepare();
        // Shows the first pose of the run: time 0, or 1 when the range is reversed.
        PauseAt(fromNormalizedTime);
    }

    private void SetTime(float normalizedTime)
    {
        if (State is { } s)
        {
            s.NormalizedTime = normalizedTime;
            // A state is only ever found through Player, so Player is set here.
            Player!.Sample();
        }
    }
}
