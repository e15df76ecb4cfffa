/*
 * Shows whichever player the room data holds at this cell's position, and hides the cell when
 * there is none. Show does the full fill when a different player takes the seat and keeps that
 * player's record in roomPlayer. Later changes to the same player come through the Refresh
 * methods, which read the kept record again and rewrite one part of the cell. The two head
 * pictures are loaded by Show and given back by ClearAsset.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One seat of the wait room: the player at the seat's position with level, name, sex, host and ready marks and head pictures.</summary>
public sealed partial class UI_Cell_RoomWait_Player : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_RoomWait_Player>("UI_Cell_RoomWait_Player")
            .Int("pos", c => c.pos, (c, v) => c.pos = (short)v);

    public short pos;
    [Link(Optional = true)] public UiTexture? txHeadFrame { get; private set; }
    [Link(Optional = true)] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiSprite? spSex { get; private set; }
    [Link] public UiToggle? toggleReady { get; private set; }
    [Link] public SceneObject? houseOwnerObj { get; private set; }

    /// <summary>
    /// The record last shown here; null means the seat is empty, and the Refresh methods then do
    /// nothing.
    /// </summary>
    public RoomPlayerInfo? roomPlayer;

    private readonly WindowImage headFrameAsset = new();
    private readonly WindowImage iconAsset = new();

    public static string LevelText(ushort level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);

    public void Show(ClientRoomData room)
    {
        var player = room.GetPlayerByPos(pos);
        if (player is null)
        {
            roomPlayer = null;
            ClearAsset();
            SceneObject.SetActive(false);
            return;
        }

        // The same role is still seated, so the pictures are not loaded again; level, name, ready
        // and host marks are left to the Refresh methods.
        if (roomPlayer is { } shown && shown.m_nRoleID == player.m_nRoleID)
        {
            return;
        }

        roomPlayer = player;
        // Must come before the loads below: a player with head photo 0 loads no icon, and the
        // previous player's would otherwise stay.
        ClearAsset();
        WriteInfo();
        if (spSex is not null)
        {
            spSex.SpriteName = player.m_nSex == 0 ? "icon_man" : "icon_woman";
        }

        houseOwnerObj?.SetActive(player.m_bHost);
        toggleReady?.Set(player.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready, false);
        headFrameAsset.Load("ItemIcon/", Utility.GetHeadFrameName(player.m_nHeadFrame), txHeadFrame);
        if (player.m_nHeadPhoto != 0)
        {
            iconAsset.Load("HeadIcon/", Config_t_head_icon.Instance?.GetIconName(player.m_nHeadPhoto) ?? "", txIcon);
        }

        SceneObject.SetActive(true);
    }

    public void RefreshPlayerInfo(uint roleID)
    {
        // On an empty seat the left side is null, which equals no role id, so nothing is written.
        if (roomPlayer?.m_nRoleID == roleID)
        {
            WriteInfo();
        }
    }

    public void RefreshPlayerState(uint roleID)
    {
        if (roomPlayer is { } p && p.m_nRoleID == roleID)
        {
            toggleReady?.Set(p.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready, false);
        }
    }

    /// <summary>
    /// Takes no role id, because a change of host affects both the seat that loses the mark and the
    /// one that gains it.
    /// </summary>
    public void RefreshRoomHose()
    {
        if (roomPlayer is { } p)
        {
            houseOwnerObj?.SetActive(p.m_bHost);
        }
    }

    public void ClearAsset()
    {
        headFrameAsset.Release(txHeadFrame);
        iconAsset.Release(txIcon);
    }

    /// <summary>
    /// Covers a cell destroyed while a player is still seated, when Show had no chance to release
    /// the pictures.
    /// </summary>
    protected override void OnDestroy() => ClearAsset();

    private void WriteInfo()
    {
        if (roomPlayer is not { } p)
        {
            return;
        }

        if (lblLevel is not null)
        {
            lblLevel.Text = LevelText(p.m_nLevel);
        }

        UIPanelBase.SetPlayerText(lblName, p.m_strRoleName);
    }
}
