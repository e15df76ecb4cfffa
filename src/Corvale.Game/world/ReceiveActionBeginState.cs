/*
 * Fills in the shared card start for the receiver: the prop is the card's second item asset under
 * its passive item name, and the phase that follows is the receiver's idle state.
 */
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>The receiver's start of a card, with the receiver's prop.</summary>
public sealed class ReceiveActionBeginState : ActionCardBeginState
{
    public override PlayerStateType State => PlayerStateType.ReceiveActionBegin;

    protected override ActionCardRole Role => ActionCardRole.Receiver;

    protected override (ModelAssetItem? Item, string Name) Prop(PlayerActionCard card) => (card.CardItemAsset2, card.CardConfig.f_load_item_passive);

    protected override PlayerState IdlePhase(PlayerActionCard? card) => PlayerStateFactory.GetReceiveIdleState(card);
}
