using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// The start of a card for either role: the role's prop shown, then, 0.1 s before the clip ends, a Once card
/// goes back to idle (and is cleared) and the others hold in the role's idle phase.
/// </summary>
public abstract class ActionCardBeginState : PlayerActionCardState
{
    public const float fadeLength = 0.1f;

    public float endTime { get; private set; } = float.PositiveInfinity;

    protected override ActionCardPhase Phase => ActionCardPhase.Begin;

    /// <summary>The role's prop and its model name (empty for none).</summary>
    protected abstract (ModelAssetItem? Item, string Name) Prop(PlayerActionCard card);

    protected abstract PlayerState IdlePhase(PlayerActionCard? card);

    public override void Enter()
    {
        base.Enter();
        endTime = Now + (AnimState?.Length ?? 0) - fadeLength;
        if (Card is { } card && Prop(card) is { Name.Length: > 0 } prop)
        {
            PlayerCtrl.LoadCardAnimationItem(prop.Item, prop.Name);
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
            PlayerCtrl.StateCtrl?.ChangeState(IdlePhase(Card));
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
