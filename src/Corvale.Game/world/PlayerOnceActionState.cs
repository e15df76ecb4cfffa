
/*
 * Plays the clip named in AnimName, then lets Update send the character to idle; the end time
 * stays infinite until the clip starts, so a slow load cannot end the state early.
 */
namespace Corvale.Game.World;

/// <summary>A clip played once; back to idle 0.3 s before its end.</summary>
public sealed class PlayerOnceActionState : PlayerState
{
    private AnimationState? animState;
    private float endTime = float.PositiveInfinity;

    public string AnimName { get; set; } = "";

    public override PlayerStateType State => PlayerStateType.OnceAction;

    public override void Enter()
    {
        base.Enter();
        endTime = float.PositiveInfinity;
        PrepareAndPlay(AnimName, state =>
        {
            animState = state;
            // A 2 s clip started at 10 ends the state at 11.7.
            endTime = Now + (state?.Length ?? 0) - 0.3f;
        });
    }

    public override void Update()
    {
        if (Now >= endTime)
        {
            PlayerCtrl.PlayIdleAnim(false);
        }
    }

    public override void Exit()
    {
        base.Exit();
        animState = null;
        endTime = float.PositiveInfinity;
    }
}
