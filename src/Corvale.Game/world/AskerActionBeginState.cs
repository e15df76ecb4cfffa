/*
 * Fills in the asker's choices for the shared begin state: the prop is the card's first item asset
 * under the configured load name, and holding continues in the asker's idle state.
 */
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>The asker's start of a card, with the asker's prop.</summary>
public sealed class AskerActionBeginState : ActionCardBeginState
{
    public override PlayerStateType State => PlayerStateType.AskerActionBegin;

    protected override ActionCardRole Role => ActionCardRole.Asker;

    protected override (ModelAssetItem? Item, string Name) Prop(PlayerActionCard card) => (card.CardItemAsset1, card.CardConfig.f_load_item);

    protected override PlayerState IdlePhase(PlayerActionCard? card) => PlayerStateFactory.GetAskerIdleState(card);
}
