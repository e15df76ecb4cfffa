namespace Corvale.Game.World;

/// <summary>The asker holding a lasting card; a ridden vehicle plays its idle clip.</summary>
public sealed class AskerActionIdleState : PlayerActionCardState
{
    public override PlayerStateType State => PlayerStateType.AskerActionIdle;

    protected override ActionCardPhase Phase => ActionCardPhase.Idle;

    protected override ActionCardRole Role => ActionCardRole.Asker;

    public override void Enter()
    {
        base.Enter();
        PlayerCtrl.CurrentVehicle?.PlayIdleAnim();
    }
}
