namespace Corvale.Game.World;

/// <summary>The receiver's end of a lasting card.</summary>
public sealed class ReceiveActionEndState : ActionCardEndState
{
    public override PlayerStateType State => PlayerStateType.ReceiveActionEnd;

    protected override ActionCardRole Role => ActionCardRole.Receiver;
}
