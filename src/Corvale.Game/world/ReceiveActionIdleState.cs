namespace Corvale.Game.World;

/// <summary>The receiver holding a lasting card, placed where the asker stands and turned as he is.</summary>
public sealed class ReceiveActionIdleState : PlayerActionCardState
{
    public override PlayerStateType State => PlayerStateType.ReceiveActionIdle;

    protected override ActionCardPhase Phase => ActionCardPhase.Idle;

    protected override ActionCardRole Role => ActionCardRole.Receiver;

    public override void Enter()
    {
        base.Enter();
        if (PlayerCtrl.EntityTransform is { } own && PlayerCtrl.ActionCardPartner?.EntityTransform is { } asker)
        {
            (own.Position, own.Rotation) = (asker.Position, asker.Rotation);
        }
    }
}
