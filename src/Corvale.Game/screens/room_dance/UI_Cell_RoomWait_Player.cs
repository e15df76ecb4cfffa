using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One seat of the wait room: the player at the seat's position with level, name, sex, host and ready marks and head pictures.</summary>
public sealed class UI_Cell_RoomWait_Player : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_RoomWait_Player>("UI_Cell_RoomWait_Player")
            .Int("pos", c => c.pos, (c, v) => c.pos = (short)v)
            .Ref<UiTexture>("txHeadFrame", c => c.txHeadFrame, (c, v) => c.txHeadFrame = v)
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblLevel", c => c.lblLevel, (c, v) => c.lblLevel = v)
            .Ref<UiSprite>("spSex", c => c.spSex, (c, v) => c.spSex = v)
            .Ref<UiToggle>("toggleReady", c => c.toggleReady, (c, v) => c.toggleReady = v)
            .Ref<SceneObject>("houseOwnerObj", c => c.houseOwnerObj, (c, v) => c.houseOwnerObj = v)
            .Ref<SceneObject>("closedObj", c => c.closedObj, (c, v) => c.closedObj = v);

    public static readonly Color Man = Color.FromBytes(0x5A, 0xA9, 0xFF);
    public static readonly Color Woman = Color.FromBytes(0xFF, 0x7F, 0xB5);

    public short pos;
    public UiTexture? txHeadFrame;
    public UiTexture? txIcon;
    public UiLabel? lblName;
    public UiLabel? lblLevel;
    public UiSprite? spSex;
    public UiToggle? toggleReady;
    public SceneObject? houseOwnerObj;

    /// <summary>The closed-seat cover: a seat the host closed shows it instead of disappearing like a free one.</summary>
    public SceneObject? closedObj;

    public RoomPlayerInfo? roomPlayer;

    private readonly WindowImage headFrameAsset = new();
    private readonly WindowImage iconAsset = new();

    /// <summary>Whether the room's seat at <paramref name="pos"/> is closed; a position the room does not have is not.</summary>
    public static bool IsClosed(RoomInfo? room, short pos) =>
        room is not null && pos >= 0 && pos < room.m_listPosOpened.Count && !room.m_listPosOpened[pos];

    public static string LevelText(ushort level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);

    public void Show(ClientRoomData room)
    {
        var player = room.GetPlayerByPos(pos);
        if (player is null)
        {
            roomPlayer = null;
            ClearAsset();
            var closed = closedObj is not null && IsClosed(room.roomInfo, pos);
            closedObj?.SetActive(closed);
            SceneObject.SetActive(closed);
            return;
        }

        closedObj?.SetActive(false);

        if (roomPlayer is { } shown && shown.m_nRoleID == player.m_nRoleID)
        {
            return;
        }

        roomPlayer = player;
        ClearAsset();
        WriteInfo();
        if (spSex is not null)
        {
            spSex.SpriteName = player.m_nSex == 0 ? "icon_man" : "icon_woman";
            spSex.Color = player.m_nSex == 0 ? Man : Woman;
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
