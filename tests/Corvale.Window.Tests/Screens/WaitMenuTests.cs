using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The wait room with the HUD's templates: its function menu in the top-right corner (the music button the
/// host's only, the menu's column shown by its switch at the right edge, clear of the room's bars and seats), no invite or watch button, and the seats following the
/// server's move of a player to the audience row.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class WaitMenuTests(WindowFixture fixture)
{
    // Where the layouts put them: the menu's switch and music button on the title bar, its column down the right edge
    // under the leave button, beside the info bar and the fourth seat.
    private static readonly (int X, int Y) MenuSwitch = (440, 325);
    private static readonly (int X, int Y) MenuMusic = (360, 325);
    private static readonly (int X, int Y) Invite = (-170, -285);
    private static readonly (int X, int Y) RoleType = (20, -285);

    private static RoomPlayerInfo Member(uint role, short pos, string name, bool host, byte state) =>
        new() { m_nRoleID = role, m_nRoomPos = pos, m_strRoleName = name, m_bHost = host, m_nRoleState = state, m_nRoleType = 1, m_nLevel = 12 };

    [Fact]
    public void The_wait_room_carries_the_hosts_menu_and_its_seats_follow_a_move_to_the_audience()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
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
        host.Plain("the menu's column before its switch is pressed", (555, 280), (630, 60));
        host.Plain("no watch button", (RoleType.X - 80, RoleType.Y + 25), (RoleType.X + 80, RoleType.Y - 25));
        host.Plain("no invite button", (Invite.X - 80, Invite.Y + 25), (Invite.X + 80, Invite.Y - 25));
        host.Plain("the audience row of an audience nobody sits in", (-540, -130), (540, -170));

        kit.GoLive();
        kit.Click(MenuSwitch.X, MenuSwitch.Y);
        Assert.True(menu.ShowState);
        var open = scene.Capture("wait_menu_open");
        foreach (var (name, y) in new[] { ("Store", 250), ("Bag", 170), ("Social", 90) })
        {
            open.Drawn($"the menu's {name} button", (560, y + 30), (625, y - 30));
        }

        open.Unchanged(host, "the open menu covers the info bar with the song's name", (-500, 278), (500, 222));
        open.Unchanged(host, "the open menu covers the seats", (-545, 200), (545, -120));
        kit.Click(MenuSwitch.X, MenuSwitch.Y);
        Assert.False(menu.ShowState);

        // The host hands the room over: the music button goes with the host role.
        fixture.Invoke(() => room.OnChangeRoomHost(new GameMsg_S2C_ChangeRoomHostSuc { m_nOldHostPos = 0, m_nOldHostState = 1, m_nNewHostPos = 2, m_nNewHostState = 2 }));
        scene.Pump(3);
        Assert.False(menu.btnMusic.ActiveSelf);
        scene.Capture("wait_menu_guest").Plain("the music button of a guest", (MenuMusic.X - 35, MenuMusic.Y + 18), (MenuMusic.X + 35, MenuMusic.Y - 18));

        // The server moves the player to the audience: his seat empties and the audience row shows him.
        fixture.Invoke(() => room.OnSyncRoleType(new GameMsg_S2C_ChangeRoomRoleTypeSuc { m_nOldPos = 0, m_nNewPos = 4, m_nRoomRoleType = (byte)ERoomRoleType.ERoomRoleType_Audience }));
        scene.Pump(3);
        var watching = scene.Capture("wait_menu_watching");
        watching.Drawn("the own seat in the audience row", (-540, -135), (-300, -165));
        Assert.False(wnd.playerList!.playerArray[0]!.SceneObject.ActiveSelf);
        // The two dancers left keep their seats' places: the first place stays empty, nothing moves into it.
        watching.Plain("the emptied first seat", (-520, 100), (-320, -60));
        watching.Drawn("the third seat in its own place", (40, 100), (240, -60));
        watching.Plain("a fourth dancer seat for two dancers left", (330, 150), (510, -110));
    }
}
