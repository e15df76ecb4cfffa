using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>The action cards of a character: starting one as the asker, walking, stopping and ending it, and its prop.</summary>
public sealed partial class Player
{
    public PlayerActionCard? ActionCard { get; private set; }

    public Player? ActionCardPartner { get; private set; }

    public bool ActionAsker { get; private set; }

    public SceneObject? CardItemObj { get; private set; }

    /// <summary>Starts a card with this character as the asker, once the card's clips and props are loaded.</summary>
    public void PlayActionCard(PlayerActionCard card, Player? partner)
    {
        card.LoadAnimation(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            ActionCard = card;
            ActionCardPartner = partner;
            card.AddAnimClips(this, partner);
            var vehicle = card.CardType == ActionCardType.Vehicle;
            ActionAsker = true;
            if (!vehicle)
            {
                CurrentVehicle?.SwitchOptimize(false);
            }

            StateCtrl?.ChangeState(vehicle ? PlayerStateFactory.GetAskerIdleState(card) : PlayerStateFactory.GetAskerBeginState(card));
            if (partner is null || partner.IsDestroyed)
            {
                return;
            }

            (partner.ActionCard, partner.ActionCardPartner, partner.ActionAsker) = (card, this, false);
            if (EntityTransform is { } own && partner.EntityTransform is { } other)
            {
                (own.Position, own.Rotation) = (other.Position, other.Rotation);
            }

            partner.CurrentVehicle?.SwitchOptimize(false);
            partner.StateCtrl?.ChangeState(vehicle ? PlayerStateFactory.GetReceiveIdleState(card) : PlayerStateFactory.GetReceiveBeginState(card));
        });
    }

    /// <summary>Ends the card this character plays: at once for a Once or vehicle card, through the end phase otherwise.</summary>
    public void EndActionCard()
    {
        if (ActionCard is not { } card)
        {
            return;
        }

        if (card.AnimType == ActionCardAnimType.Once || card.CardType == ActionCardType.Vehicle)
        {
            ClearActionCard();
            PlayIdleAnim(false);
            return;
        }

        StateCtrl?.ChangeState(ActionAsker ? PlayerStateFactory.GetAskerEndState(card) : PlayerStateFactory.GetReceiveEndState(card));
    }

    public void ClearActionCard()
    {
        CurrentVehicle?.SwitchOptimize(true);
        DestroyCardAnimationItem();
        ActionCard = null;
        ActionCardPartner = null;
        ActionAsker = false;
    }

    /// <summary>Shows a card's prop: on the bone named after its "@", else on the character's root.</summary>
    public void LoadCardAnimationItem(ModelAssetItem? item, string modelName)
    {
        DestroyCardAnimationItem();
        if (item?.Prefab is not ModelAsset { Template: { } template } || EntityTransform is not { } root)
        {
            return;
        }

        var parent = root;
        var parts = modelName.Split('@');
        if (parts.Length >= 2 && GetBone(parts[^1]) is { } bone)
        {
            parent = bone;
        }

        var prop = template.Instantiate(parent);
        prop.Transform.LocalPosition = Vector3.Zero;
        prop.Transform.LocalRotation = Quaternion.Identity;
        prop.Transform.LocalScale = Vector3.One;
        prop.SetActive(true);
        SceneObjectExtensionMethods.SetLayer(prop, root.SceneObject.Layer);
        CardItemObj = prop;
    }

    public void DestroyCardAnimationItem()
    {
        if (CardItemObj is { IsDestroyed: false } prop)
        {
            SceneObject.Destroy(prop);
        }

        CardItemObj = null;
    }

    // The walk of a movable card's pair; true when the card took the move.
    private bool MoveWithCard(Vector3 pos)
    {
        if (ActionCard is not { } card)
        {
            return false;
        }

        if (!ActionAsker || card.AnimType != ActionCardAnimType.Movable)
        {
            return true;
        }

        if (StateCtrl?.CurrState is AskerActionMoveState walking)
        {
            walking.ResetTargetPos(pos);
        }
        else
        {
            StateCtrl?.ChangeState(PlayerStateFactory.GetAskerMoveState(card, pos));
        }

        if (ActionCardPartner is { StateCtrl.CurrState: not ReceiveActionMoveState } partner)
        {
            partner.StateCtrl?.ChangeState(PlayerStateFactory.GetReceiveMoveState(card));
        }

        return true;
    }

    // A stop during a card: the asker and the partner hold again; the receiver does nothing.
    private bool StopWithCard()
    {
        if (ActionCard is not { } card)
        {
            return false;
        }

        if (ActionAsker)
        {
            StateCtrl?.ChangeState(PlayerStateFactory.GetAskerIdleState(card));
            ActionCardPartner?.StateCtrl?.ChangeState(PlayerStateFactory.GetReceiveIdleState(card));
        }

        return true;
    }
}
