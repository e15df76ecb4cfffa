
/*
 * Plays the standing clip and, for a character on foot, swaps in a rest clip once enough unscaled
 * time has passed. Enter starts the idle clip and draws a wait; the idle callback decides whether
 * Update may count, and the rest callback sets when the rest clip is over. Each return from rest
 * to idle draws a fresh wait.
 */
namespace Corvale.Game.World;

/// <summary>Standing: the idle clip, and now and then a rest clip after a wait of 10 to 19 whole seconds.</summary>
public sealed class PlayerIdleState : PlayerState
{
    private string idleAnim = "";
    private float elapseTime;
    private float timePoint;
    private float endTime;
    private bool canPlayIdleShow;
    private bool isPlayIdleShow;
    private AnimationState? idleShowAnimState;

    /// <summary>
    /// Built once per state object, so replaying a clip passes the same delegate instead of
    /// allocating one.
    /// </summary>
    private readonly Action<AnimationState?> onIdlePlaying;
    private readonly Action<AnimationState?> onRestPlaying;

    static PlayerIdleState() => ResettableState.Register(() => Random = new Random());

    public PlayerIdleState()
    {
        onIdlePlaying = OnIdlePlaying;
        onRestPlaying = OnRestPlaying;
    }

    /// <summary>Where the rest waits are drawn from.</summary>
    public static Random Random { get; set; } = new();

    public override PlayerStateType State => PlayerStateType.Idle;

    public bool IsPlayingRest => isPlayIdleShow;

    public float RestWait => timePoint;

    public override void Enter()
    {
        base.Enter();
        idleAnim = PlayerCtrl.GetIdleAnimName();
        PlayIdle();
        ResetRest();
    }

    private void PlayIdle() => PrepareAndPlay(idleAnim, onIdlePlaying);

    private void OnIdlePlaying(AnimationState? _)
    {
        if (PlayerCtrl.CurrentVehicle is { } vehicle)
        {
            // The vehicle plays its own idle, and the rest count in Update stays off while
            // mounted.
            vehicle.PlayIdleAnim();
            canPlayIdleShow = false;
        }
        else
        {
            canPlayIdleShow = true;
        }
    }

    private void OnRestPlaying(AnimationState? state)
    {
        idleShowAnimState = state;
        // A null state counts as length 0, so the rest ends on the next Update.
        endTime = Now + (state?.Length ?? 0);
    }

    private void ResetRest()
    {
        isPlayIdleShow = false;
        idleShowAnimState = null;
        elapseTime = 0;
        timePoint = Random.Next(10, 20);
    }

    public override void Update()
    {
        if (PlayerCtrl.NeedCheckAnim)
        {
            PlayerCtrl.NeedCheckAnim = false;
            var name = PlayerCtrl.GetIdleAnimName();
            if (name != idleAnim)
            {
                idleAnim = name;
                PlayIdle();
            }
        }

        if (canPlayIdleShow && !isPlayIdleShow)
        {
            elapseTime += UnscaledDelta;
            if (elapseTime >= timePoint)
            {
                var rest = PlayerCtrl.GetRandomXiuxianAnimName();
                // With an empty name elapseTime stays past the wait, so a name is asked for again
                // on the next Update.
                if (rest.Length > 0)
                {
                    isPlayIdleShow = true;
                    // Must come before the play call: it holds the rest open while the clip loads,
                    // until OnRestPlaying sets the real end.
                    endTime = float.PositiveInfinity;
                    PrepareAndPlay(rest, onRestPlaying);
                }
            }
        }
        else if (isPlayIdleShow && Now >= endTime)
        {
            PlayIdle();
            ResetRest();
        }
    }

    public override void Exit()
    {
        base.Exit();
        idleShowAnimState = null;
        canPlayIdleShow = false;
        isPlayIdleShow = false;
        elapseTime = 0;
        timePoint = 0;
        endTime = 0;
    }
}
