using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The receiver's start of a card: her prop shown; a Once card then ends, the others hold in the idle phase.</summary>
public sealed class ReceiveActionBeginState : PlayerActionCardState
{
    public const float fadeLength = 0.1f;

    public float endTime { get; private set; } = float.PositiveInfinity;

    public override PlayerStateType State => PlayerStateType.ReceiveActionBegin;

    protected override ActionCardPhase Phase => ActionCardPhase.Begin;

    protected override ActionCardRole Role => ActionCardRole.Receiver;

    public override void Enter()
    {
        base.Enter();
        endTime = Now + (AnimState?.Length ?? 0) - fadeLength;
        if (Card is { CardConfig.f_load_item_passive.Length: > 0 } card)
        {
            PlayerCtrl.LoadCardAnimationItem(card.CardItemAsset2, card.CardConfig.f_load_item_passive);
        }
    }

    public override void Update()
    {
        if (Now < endTime)
        {
            return;
        }

        endTime = float.PositiveInfinity;
        if (Card?.AnimType == ActionCardAnimType.Once)
        {
            PlayerCtrl.PlayIdleAnim(false);
        }
        else
        {
            PlayerCtrl.StateCtrl?.ChangeState(PlayerStateFactory.GetReceiveIdleState(Card));
        }
    }

    public override void Exit()
    {
        base.Exit();
        if (Card?.AnimType == ActionCardAnimType.Once)
        {
            PlayerCtrl.ClearActionCard();
        }
        endTime = float.PositiveInfinity;
    }
}
