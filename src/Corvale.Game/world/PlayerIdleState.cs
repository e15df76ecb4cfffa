using AnimationState = Corvale.Engine.Anim.AnimationState;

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

    static PlayerIdleState() => ResettableState.Register(() => Random = new Random());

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

    private void PlayIdle() => PrepareAndPlay(idleAnim, _ =>
    {
        if (PlayerCtrl.CurrentVehicle is { } vehicle)
        {
            vehicle.PlayIdleAnim();
            canPlayIdleShow = false;
        }
        else
        {
            canPlayIdleShow = true;
        }
    });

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
                if (rest.Length > 0)
                {
                    isPlayIdleShow = true;
                    endTime = float.PositiveInfinity;
                    PrepareAndPlay(rest, state =>
                    {
                        idleShowAnimState = state;
                        endTime = Now + (state?.Length ?? 0);
                    });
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
