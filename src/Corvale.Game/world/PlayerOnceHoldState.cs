namespace Corvale.Game.World;

/// <summary>A clip played once that slows to a standstill in the second after 0.3 s before its end, holding its pose.</summary>
public sealed class PlayerOnceHoldState : PlayerState
{
    private AnimationState? animState;
    private float endTime = float.PositiveInfinity;

    public string AnimName { get; set; } = "";

    public override PlayerStateType State => PlayerStateType.OnceHold;

    public override void Enter()
    {
        base.Enter();
        PrepareAndPlay(AnimName, state =>
        {
            animState = state;
            if (state is not null)
            {
                state.Speed = 1;
                state.WrapMode = WrapMode.ClampForever;
            }

            endTime = Now + (state?.Length ?? 0) - 0.3f;
        });
    }

    public override void Update()
    {
        if (animState is not null && Now >= endTime)
        {
            animState.Speed = 1 - Math.Clamp(Now - endTime, 0, 1);
        }
    }

    public override void Exit()
    {
        base.Exit();
        animState = null;
    }
}
