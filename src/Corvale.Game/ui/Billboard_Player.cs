using System.Numerics;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Ui;

/// <summary>A player's name plate over the head: the name label, kept over the followed bone by its follower.</summary>
public sealed class Billboard_Player : Behaviour
{
    /// <summary>How far above the followed bone the plate sits.</summary>
    public static readonly Vector3 HeadOffset = new(0, 1.15f, 0);

    public UiLabel? lbl_Name;
    public UiLabel? lbl_Ready;
    public SceneObject? obj_Title;

    private SceneObject? m_Obj;
    private UIFollow3DPosition? followPos;

    public uint RoleID { get; private set; }

    public UIFollow3DPosition FollowPos => followPos ??= GetComponent<UIFollow3DPosition>() ?? SceneObject.AddComponent<UIFollow3DPosition>();

    /// <summary>Fills the plate for a member and hangs it over <paramref name="bone"/> as seen by <paramref name="lookAt"/>.</summary>
    public void Show(RoomPlayerInfo playerInfo, Transform? bone, Camera? lookAt)
    {
        m_Obj ??= SceneObject;
        m_Obj.SetActive(true);
        RoleID = playerInfo.m_nRoleID;
        // A name is the player's own text: brackets in it print as they stand, never as colours.
        UIPanelBase.SetPlayerText(lbl_Name, playerInfo.m_strRoleName);

        var follow = FollowPos;
        follow.targetTrans = bone;
        follow.targetCa = lookAt;
        follow.offsetPos = HeadOffset;
        follow.is2DOffset = false;
        follow.isAutoScale = true;
        follow.UiCamera ??= UiCamera.First;
        follow.QuickUpdate();
    }

    public void Hide()
    {
        m_Obj ??= SceneObject;
        m_Obj.SetActive(false);
        var follow = FollowPos;
        follow.targetTrans = null;
        follow.targetCa = null;
    }
}
