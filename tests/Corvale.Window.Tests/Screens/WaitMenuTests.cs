using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The wait room with the HUD's templates: its function menu in the top-right corner (the music button the
/// host's only, the menu's row shown by its switch), the dancing-or-watching button moving the player to the
/// audience row, and the invitation window opened from the room listing the server's entries, a bot invited
/// with a click.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class WaitMenuTests(WindowFixture fixture)
{
    // Where the layouts put them: the menu's switch and music button on the title bar, its row below.
    private static readonly (int X, int Y) MenuSwitch = (440, 325);
    private static readonly (int X, int Y) MenuMusic = (360, 325);
    private static readonly (int X, int Y) Invite = (-170, -285);
    private static readonly (int X, int Y) RoleType = (20, -285);

    private static RoomPlayerInfo Member(uint role, short pos, string name, bool host, byte state) =>
        new() { m_nRoleID = role, m_nRoomPos = pos, m_strRoleName = name, m_bHost = host, m_nRoleState = state, m_nRoleType = 1, m_nLevel = 12 };

    [Fact]
    public void The_wait_room_carries_the_hosts_menu_moves_the_player_to_the_audience_and_invites_a_bot()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        HudScreens.InstallPackage("ui_invitation");
        var kit = new RoomWindowKit(scene);
        var room = hub.CRoom;
        fixture.Invoke(() => room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 12,
                m_strName = "Evening",
                m_nCapacity = 8,
                m_listPosOpened = [.. Enumerable.Repeat(true, 8)],
                m_listPlayers = [Member(42, 0, "Mira", true, 2), Member(900_001, 1, "Bot1", false, 2), Member(7, 2, "Tom", false, 1)],
            },
        }));
        var wnd = scene.Open<UI_RoomWait>("ui_room_wait", "ui_room_wait");
        scene.Step(times: 3);

        var menu = Assert.IsType<Game.Screens.Main.UI_WaitMenu>(wnd.waitMenu);
        Assert.Equal(3, menu.UnitPrefs.Count);
        Assert.False(menu.ShowState);
        Assert.True(menu.btnMusic!.ActiveSelf);
        var host = scene.Capture("wait_menu_host");
        host.Drawn("the menu's switch", (MenuSwitch.X - 25, MenuSwitch.Y + 18), (MenuSwitch.X + 25, MenuSwitch.Y - 18));
        host.Drawn("the menu's music button", (MenuMusic.X - 35, MenuMusic.Y + 18), (MenuMusic.X + 35, MenuMusic.Y - 18));
        host.Plain("the menu's row before its switch is pressed", (100, 215), (380, 200));
        host.Drawn("the watch button", (RoleType.X - 80, RoleType.Y + 25), (RoleType.X + 80, RoleType.Y - 25));
        host.Drawn("the invite button", (Invite.X - 80, Invite.Y + 25), (Invite.X + 80, Invite.Y - 25));
        host.Plain("the audience row of an audience nobody sits in", (-540, -130), (540, -170));

        kit.GoLive();
        kit.Click(MenuSwitch.X, MenuSwitch.Y);
        Assert.True(menu.ShowState);
        scene.Capture("wait_menu_open").Drawn("the menu's row", (100, 215), (380, 200));
        kit.Click(MenuSwitch.X, MenuSwitch.Y);
        Assert.False(menu.ShowState);

        // The host hands the room over: the music button goes with the host role.
        fixture.Invoke(() => room.OnChangeRoomHost(new GameMsg_S2C_ChangeRoomHostSuc { m_nOldHostPos = 0, m_nOldHostState = 1, m_nNewHostPos = 2, m_nNewHostState = 2 }));
        scene.Pump(3);
        Assert.False(menu.btnMusic.ActiveSelf);
        scene.Capture("wait_menu_guest").Plain("the music button of a guest", (MenuMusic.X - 35, MenuMusic.Y + 18), (MenuMusic.X + 35, MenuMusic.Y - 18));

        // To the audience: asked once (the button waits for the answer), then the seat moves to the audience row.
        kit.Sent();
        kit.Click(RoleType.X, RoleType.Y);
        kit.Click(RoleType.X, RoleType.Y);
        var asked = Assert.IsType<GameMsg_C2S_ChangeRoomRoleType>(Assert.Single(kit.Sent()));
        Assert.False(asked.m_bDancer);
        fixture.Invoke(() => room.OnSyncRoleType(new GameMsg_S2C_ChangeRoomRoleTypeSuc { m_nOldPos = 0, m_nNewPos = 4, m_nRoomRoleType = (byte)ERoomRoleType.ERoomRoleType_Audience }));
        scene.Pump(3);
        Assert.Equal("Dance", wnd.lblRoleType!.Text);
        Assert.True(wnd.btnRoleType!.ActiveSelf);
        var watching = scene.Capture("wait_menu_watching");
        watching.Drawn("the own seat in the audience row", (-540, -135), (-300, -165));
        Assert.False(wnd.playerList!.playerArray[0]!.SceneObject.ActiveSelf);
        watching.Plain("a third dancer seat for two dancers left", (160, 170), (390, -115));

        // The invitation window: the server's list, a bot entry clicked.
        kit.Click(Invite.X, Invite.Y);
        scene.Pump(4);
        var invitation = Assert.IsType<UI_InvitationWnd>(UIManager.GetUIWnd(UIFlag.ui_invitation));
        Assert.IsType<GameMsg_C2S_GetInviteeList>(Assert.Single(kit.Sent()));
        fixture.Invoke(() => room.OnGetInviteeList(new GameMsg_S2C_GetInviteeListSuc
        {
            m_listPlayers =
            [
                new InviteeInfo { m_nRoleID = 55, m_strRoleName = "Lena", m_nLevel = 3, m_nSex = 1 },
                new InviteeInfo { m_nRoleID = UI_Cell_Invitee.BotEntryId, m_strRoleName = "Bot", m_nLevel = 10 },
            ],
        }));
        scene.Pump(3);
        Assert.Equal(2, invitation.cellList.Count(c => c.SceneObject.ActiveSelf));
        var list = scene.Capture("invitation_list");
        list.Drawn("the first entry", (-250, 185), (250, 155));
        list.Drawn("the second entry", (-250, 110), (250, 80));
        list.Plain("a third entry of a list of two", (-250, 30), (250, 5));

        kit.Click(0, 94);
        var invite = Assert.IsType<GameMsg_C2S_InvitePlayer>(Assert.Single(kit.Sent()));
        Assert.Equal([UI_Cell_Invitee.BotEntryId], invite.mInviteList);
        kit.Click(0, 170);
        Assert.Equal([55u], Assert.IsType<GameMsg_C2S_InvitePlayer>(Assert.Single(kit.Sent())).mInviteList);
        Assert.Equal("Invited", invitation.cellList[0].lblState!.Text);
        kit.Click(0, 170);
        Assert.Empty(kit.Sent());
    }
}
