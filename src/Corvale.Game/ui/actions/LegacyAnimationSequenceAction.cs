namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Plays clips one after the other on the object's clip player, cross-fading at fixed switch times; done when
/// the time since the first clip reaches the total length. The pause flag is not used: a sequence keeps
/// playing while its runner is paused.
/// </summary>
public sealed class LegacyAnimationSequenceAction : IAction
{
    public List<LegacyAnimationSequenceMember> members = [];
    private ClipPlayer? animationComponent;
    private float timeElapsedDuringDelay;
    private float totalLength = -1;
    private bool isPlayed;
    private float timeElapsedInSec;
    private readonly List<float> playForList = [];
    private int currentPlayingIndex;

    public IReadOnlyList<float> PlayForList => playForList;

    public int CurrentPlayingIndex => currentPlayingIndex;

    private ClipPlayer AnimationComponent => animationComponent ??= GetComponent<ClipPlayer>() ?? SceneObject.AddComponent<ClipPlayer>();

    /// <summary>Every member's play time but the last's, plus the last clip's whole length; computed once.</summary>
    public float TotalLength
    {
        get
        {
            if (totalLength < 0)
            {
                var sum = 0f;
                for (var i = 0; i < members.Count - 1; i++)
                {
                    sum += members[i].PlayFor;
                }

                if (members.Count > 0)
                {
                    sum += members[^1].Duration;
                }

                totalLength = sum;
            }

            return totalLength;
        }
    }

    public AnimationState? AnimationStateFor(string clipname)
    {
        foreach (var s in AnimationComponent.States)
        {
            if (s.Name == clipname)
            {
                return s;
            }
        }

        return null;
    }

    public override void Prepare()
    {
        if (members.Count == 0)
        {
            throw new InvalidOperationException("Memebers cannot be empty");
        }

        var p = AnimationComponent;
        foreach (var m in members)
        {
            if (m.clip is not null && p.GetClip(m.clip.Name) is null)
            {
                p.AddClip(m.clip, m.clip.Name);
            }
        }

        playForList.Clear();
        var sum = 0f;
        for (var i = 0; i < members.Count - 1; i++)
        {
            sum += members[i].PlayFor;
            playForList.Add(sum);
        }

        timeElapsedDuringDelay = 0;
        timeElapsedInSec = 0;
        currentPlayingIndex = 0;
        isPlayed = false;
        p.Stop();
    }

    public override void ResetStatus() => Prepare();

    public override void OnStep(float deltaTime, bool shouldPause)
    {
        if (timeElapsedDuringDelay < delaySeconds)
        {
            timeElapsedDuringDelay += deltaTime;
            return;
        }

        if (!isPlayed)
        {
            Play(members[0]);
            currentPlayingIndex = 0;
            isPlayed = true;
        }

        if (currentPlayingIndex < playForList.Count && timeElapsedInSec >= playForList[currentPlayingIndex])
        {
            if (members[currentPlayingIndex + 1].clip is { } next)
            {
                AnimationComponent.CrossFade(next.Name, members[currentPlayingIndex].crossFadeLength);
            }

            currentPlayingIndex++;
        }

        // The time moves before the done test: a runner stops stepping an action once it is done, so a test
        // made before the advance would never see the last step and done would never be reported.
        timeElapsedInSec += deltaTime;
        if (IsDone())
        {
            FinalizeAction(false);
        }
    }

    public override bool IsDone() => timeElapsedInSec >= TotalLength;

    public override void FinalizeAction(bool isFastforward)
    {
        if (members.Count > 0 && members[^1].clip is { } last)
        {
            AnimationComponent.Play(last.Name);
            if (AnimationStateFor(last.Name) is { } s)
            {
                s.NormalizedTime = 1;
            }
        }

        CallOnActionDoneEvent();
    }

    private void Play(LegacyAnimationSequenceMember m)
    {
        if (m.clip is not null)
        {
            AnimationComponent.Play(m.clip.Name);
        }
    }
}
