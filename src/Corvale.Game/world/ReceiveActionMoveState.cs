/*
 * Keeps the receiver on the asker while the pair walks: Enter looks up both transforms and turns
 * the receiver's own walk agent off, LateUpdate does the copying, and Exit drops the references so
 * a pooled state holds on to neither character.
 */
namespace Corvale.Game.World;

/// <summary>The receiver of a walking pair: carried along, copying the asker's place and turn every late frame.</summary>
public sealed class ReceiveActionMoveState : PlayerActionCardState
{
    public Transform? targetTrans { get; private set; }

    public Transform? ownerTrans { get; private set; }

    public override PlayerStateType State => PlayerStateType.ReceiveActionMove;

    protected override ActionCardPhase Phase => ActionCardPhase.Move;

    protected override ActionCardRole Role => ActionCardRole.Receiver;

    public override void Enter()
    {
        base.Enter();
        targetTrans = PlayerCtrl.ActionCardPartner?.EntityTransform;
        ownerTrans = PlayerCtrl.EntityTransform;
        if (PlayerCtrl.Agent is { } agent)
        {
            agent.Enabled = false;
        }

        if (ownerTrans is not null && targetTrans is not null)
        {
            ownerTrans.Rotation = targetTrans.Rotation;
        }
    }

    public override void LateUpdate()
    {
        // The scene updates its characters before any late update, so the asker's turn from this
        // frame is copied whichever is listed first. Without a partner the receiver stays put.
        if (ownerTrans is not null && targetTrans is not null)
        {
            (ownerTrans.Position, ownerTrans.Rotation) = (targetTrans.Position, targetTrans.Rotation);
        }
    }

    public override void Exit()
    {
        base.Exit();
        targetTrans = null;
        ownerTrans = null;
    }
}
