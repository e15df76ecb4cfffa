using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The asker's start of a card: its prop shown; a Once card then ends, the others hold in the idle phase.</summary>
public sealed class AskerActionBeginState : PlayerActionCardState
{
    public const float fadeLength = 0.1f;

    public float endTime { get; private set; } = float.PositiveInfinity;

    public override PlayerStateType State => PlayerStateType.AskerActionBegin;

    protected override ActionCardPhase Phase => ActionCardPhase.Begin;

    protected override ActionCardRole Role => ActionCardRole.Asker;

    public override void Enter()
    {
        base.Enter();
        endTime = Now + (AnimState?.Length ?? 0) - fadeLength;
        if (Card is { CardConfig.f_load_item.Length: > 0 } card)
        {
            PlayerCtrl.LoadCardAnimationItem(card.CardItemAsset1, card.CardConfig.f_load_item);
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
            PlayerCtrl.StateCtrl?.ChangeState(PlayerStateFactory.GetAskerIdleState(Card));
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
