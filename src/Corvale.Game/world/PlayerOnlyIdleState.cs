namespace Corvale.Game.World;

/// <summary>Standing on the plain "idle" clip: no rest clips, no costume idle.</summary>
public sealed class PlayerOnlyIdleState : PlayerState
{
    public override PlayerStateType State => PlayerStateType.OnlyIdle;

    public override void Enter()
    {
        base.Enter();
        PrepareAndPlay("idle");
    }
}
