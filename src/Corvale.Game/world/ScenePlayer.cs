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

    /// <summary>Walks to <paramref name="target"/>; false when the character cannot walk now.</summary>
    public bool MoveTo(Vector3 target)
    {
        if (!Player.IsLoadComplete)
        {
            return false;
        }

        Player.Move(target);
        return true;
    }

    public void StopMove()
    {
        if (Player.StateCtrl?.CurrState is PlayerMoveState)
        {
            Player.Stop();
        }
    }

    public void Destroy()
    {
        Player.Destroy();
        AppInterface.UIModule?.BillboardManager?.RecyclePlayerBillboard(RoleID);
    }
}
