using System.Numerics;
using Corvale.Engine.Nav;
using Corvale.Engine.Physics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

/// <summary>One room member's character in a scene: placed with a capsule, on the scene-player layer, with a walk agent.</summary>
public sealed class ScenePlayer(Player player, RoomPlayerInfo member)
{
    public Player Player { get; private set; } = player;

    public RoomPlayerInfo Member { get; } = member;

    public uint RoleID => Member.m_nRoleID;

    public WalkAgent? Agent { get; private set; }

    /// <summary>
    /// The creation record of a member: sex, default items, face values and worn items, each list the record's own
    /// copy so later pushes that change the member's lists do not reach into the character.
    /// </summary>
    public static PlayerData GetCharacterPlayerData(RoomPlayerInfo member) => new()
    {
        sex = (SexType)member.m_nSex,
        defaultCloths = [.. member.m_listModelItems],
        putonCloths = [.. member.m_listClothes],
        defaultFacialValues = new Dictionary<byte, float>(member.m_mapFaceData),
    };

    /// <summary>Places the loaded character under the scene root at the member's position.</summary>
    public void OnLoadComplete(Transform sceneRoot, WalkArea? area)
    {
        if (Player.EntityObject is not { } body)
        {
            return;
        }

        body.Transform.SetParent(sceneRoot, false);
        body.Transform.LocalPosition = Member.PlayerPosition;
        body.Transform.Rotation = Member.PlayerRotation;
        body.Name = RoleID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.82f, 0);
        capsule.Radius = 0.41f;
        capsule.Height = 1.64f;
        SceneObjectExtensionMethods.SetLayer(body, Utility.CameraLayer.ScenePlayer);
        body.AddComponent<SceneFlagBase>().FlagType = SceneFlagType.Player;
        Agent = body.GetComponent<WalkAgent>() ?? body.AddComponent<WalkAgent>();
        Agent.Acceleration = 40;
        Agent.Area = area;
        Agent.Enabled = false;
        Agent.Warp(Member.PlayerPosition);
        AppInterface.UIModule?.BillboardManager?.ShowPlayerBillboard(Member, Player.GetBone("Bip001"));
    }

    /// <summary>
    /// Walks to <paramref name="target"/>; false when the character cannot walk now: not loaded, or held by an action
    /// card it does not lead (only the asker of a movable card walks, and takes the partner along).
    /// </summary>
    public bool MoveTo(Vector3 target)
    {
        if (!Player.IsLoadComplete || (IsPlayingActionCard && !LeadsMovableCard))
        {
            return false;
        }

        Player.Move(target);
        return true;
    }

    /// <summary>Ends a walk: of the character alone, or of the pair the character leads; a card held in place goes on.</summary>
    public void StopMove()
    {
        if (Player.ActionCard is null ? Player.StateCtrl?.CurrState is PlayerMoveState : LeadsMovableCard && Player.StateCtrl?.CurrState is AskerActionMoveState)
        {
            Player.Stop();
        }
    }

    /// <summary>Whether the character plays an action card now, as asker or as receiver.</summary>
    public bool IsPlayingActionCard => Player is { IsDestroyed: false, ActionCard: not null };

    private bool LeadsMovableCard => Player is { ActionAsker: true, ActionCard.AnimType: ActionCardAnimType.Movable };

    /// <summary>Plays a card with this character as the asker and <paramref name="partner"/>'s as the receiver, or alone.</summary>
    public void PlayActionCard(PlayerActionCard card, ScenePlayer? partner) => Player.PlayActionCard(card, partner?.Player);

    public void EndActionCard() => Player.EndActionCard();

    /// <summary>Puts on the member's worn items as his record holds them now.</summary>
    public void RefreshEquipedCloth()
    {
        if (Player.EntityObject is not null)
        {
            Player.ChangeAllCostume(Member.m_listClothes);
        }
    }

    /// <summary>Shows the member's face values and puts on his skin and face parts, as his record holds them now.</summary>
    public void RefreshFaceData()
    {
        if (Player.EntityObject is null)
        {
            return;
        }

        foreach (var (part, value) in Member.m_mapFaceData)
        {
            Player.SetFacialValue((FacialGroupType)part, (byte)Math.Clamp((int)(value * 100), 0, 255));
        }

        var faceParts = new List<uint>();
        foreach (var id in Member.m_listModelItems)
        {
            if (Resources.Config_t_item.Instance?.GetConfig(id) is { } item && IsFacePart((ItemCoustum_2rdType)item.f_Type2))
            {
                faceParts.Add(id);
            }
        }

        Player.LoadAndPutOnCostume(faceParts);
    }

    private static bool IsFacePart(ItemCoustum_2rdType type) => type is ItemCoustum_2rdType.Skin or (>= ItemCoustum_2rdType.Face and <= ItemCoustum_2rdType.Lip);

    /// <summary>Destroys the character; a partner in a card with it ends his side of the card first.</summary>
    public void Destroy()
    {
        if (Player.ActionCardPartner is { IsDestroyed: false } partner && partner.ActionCardPartner == Player)
        {
            partner.EndActionCard();
        }

        Player.Destroy();
        AppInterface.UIModule?.BillboardManager?.RecyclePlayerBillboard(RoleID);
    }
}
