namespace Corvale.Game.World;

/// <summary>The receiver's end of a lasting card; then idle, the card cleared.</summary>
public sealed class ReceiveActionEndState : PlayerActionCardState
{
    public const float fadeLength = 0.1f;

    public float endTime { get; private set; } = float.PositiveInfinity;

    public override PlayerStateType State => PlayerStateType.ReceiveActionEnd;

    protected override ActionCardPhase Phase => ActionCardPhase.End;

    protected override ActionCardRole Role => ActionCardRole.Receiver;

    public override void Enter()
    {
        base.Enter();
        endTime = Now + (AnimState?.Length ?? 0) - fadeLength;
    }

    public override void Update()
    {
        if (Now < endTime)
        {
            return;
        }

        endTime = float.PositiveInfinity;
        PlayerCtrl.PlayIdleAnim(false);
    }

    public override void Exit()
    {
        base.Exit();
        PlayerCtrl.ClearActionCard();
        endTime = float.PositiveInfinity;
    }
}
