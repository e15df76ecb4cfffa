/*
 * Opens the wait room on a made-up room of two members and checks what the local player sees as
 * host, guest or watcher. Open puts menu rows and HUD templates in place, feeds the room client a
 * room-created message and then shows the window, which takes its seats, buttons and menu from
 * that state. The last two tests cover a room without HUD templates and the back button, whose
 * target changes while the function menu is unfolded.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The wait room built from its layout with the HUD's templates: which controls and menu entries each member sees.</summary>
public sealed class WaitRoomMenuTests : HudTestScope
{
    private const uint Self = 42;

    /// <summary>
    /// Role 1 takes seat 0 and is host whenever the local player is not, so the room has exactly
    /// one host. The local player sits in seat 1 as a dancer (type 1) and in seat 4 otherwise.
    /// </summary>
    private UI_RoomWait Open(bool host, byte state, byte type = 1)
    {
        // The first three rows share the value 4, while hud_menu_room has 2. The menu test expects
        // just those three, so the fourth row proves the filtering.
        UseRows(Row("hud_menu_store", 4, 1, type: 1), Row("hud_menu_bag", 4, 2, type: 1), Row("hud_menu_social", 4, 3, type: 1), Row("hud_menu_room", 2, 1, type: 1));
        var load = Hub.CHUD.LoadAsset();
        // Runs the loading coroutine to its end at once, so the templates exist before the room
        // asks for its menu.
        while (load.MoveNext())
        {
        }

        // The room must know which member is the local player, and must hold its data, before the
        // window is shown.
        Hub.CRoom.SelfRoleId = () => Self;
        Hub.CRoom.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 3,
                m_listPosOpened = [.. Enumerable.Repeat(true, 8)],
                m_listPlayers =
                [
                    new RoomPlayerInfo { m_nRoleID = 1, m_nRoomPos = 0, m_bHost = !host, m_nRoleState = 2, m_nRoleType = 1 },
                    new RoomPlayerInfo { m_nRoleID = Self, m_nRoomPos = (short)(type == 1 ? 1 : 4), m_bHost = host, m_nRoleState = state, m_nRoleType = type },
                ],
            },
        });
        var obj = UiTools.AddChild(Panel.SceneObject, Template("ui_room_wait", "ui_room_wait")!);
        obj.SetActive(true);
        var wnd = obj.GetComponent<UI_RoomWait>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        return wnd;
    }

    private static bool Shown(SceneObject? obj) => obj?.ActiveSelf == true;

    /// <summary>
    /// A guest in state 1 gets the ready button and in state 2 the cancel button. The host is in
    /// state 2 as well but gets neither, so being host outranks the state.
    /// </summary>
    [Theory]
    [InlineData(true, (byte)2, true, false, false)]
    [InlineData(false, (byte)1, false, true, false)]
    [InlineData(false, (byte)2, false, false, true)]
    public void Only_the_host_sees_the_menus_music_button_start_and_room_information(bool host, byte state, bool hostOnly, bool ready, bool cancel)
    {
        var wnd = Open(host, state);
        var menu = Assert.IsType<UI_WaitMenu>(wnd.waitMenu);
        Assert.Same(wnd.menuRoot!.Transform, menu.Transform.Parent);
        Assert.Equal(UI_WaitMenu.MenuPos, menu.Transform.LocalPosition);
        Assert.Equal(["hud_menu_store", "hud_menu_bag", "hud_menu_social"], menu.UnitPrefs.Select(u => u.SceneObject.Name));
        Assert.False(menu.ShowState);
        Assert.Equal((hostOnly, hostOnly, hostOnly), (Shown(menu.btnMusic), Shown(wnd.btnStart), Shown(wnd.changeInfoBtn)));
        Assert.Equal((ready, cancel), (Shown(wnd.btnReady), Shown(wnd.btnCancel)));
    }

    [Fact]
    public void A_watcher_sits_in_the_audience_row()
    {
        var wnd = Open(false, 1, type: 2);
        var seats = wnd.playerList!.playerArray;
        // Seats 0 to 3 and 4 to 7 form two rows of four. The host fills seat 0 and the watcher
        // seat 4, the first of the second row.
        Assert.Equal([true, false, false, false, true, false, false, false], seats.Select(c => Shown(c!.SceneObject)));
        Assert.Equal(Self, seats[4]!.roomPlayer!.m_nRoleID);
    }

    [Fact]
    public void Without_the_hud_templates_the_room_opens_without_its_menu()
    {
        // Open is not used here, as it would load the templates; this test needs them gone.
        UseRows();
        Hub.CHUD.Clear();
        var obj = UiTools.AddChild(Panel.SceneObject, Template("ui_room_wait", "ui_room_wait")!);
        obj.SetActive(true);
        var wnd = obj.GetComponent<UI_RoomWait>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        Assert.Null(wnd.waitMenu);
        Assert.Empty(wnd.menuRoot!.Transform.Children);
    }

    [Fact]
    public void While_the_function_menu_is_open_the_back_key_folds_it_and_only_then_leaves_the_room()
    {
        var wnd = Open(true, 2);
        var menu = wnd.waitMenu!;
        Assert.Same(wnd.btnClose, wnd.BackButton);

        menu.mSwitch!.GetComponent<UiEventListener>()!.OnClick();
        Assert.True(menu.ShowState);
        // While the menu is unfolded the back button is the menu's own switch, so pressing back
        // clicks the switch and folds the menu instead of leaving.
        Assert.Same(menu.mSwitch, wnd.BackButton);

        wnd.BackButton!.GetComponent<UiEventListener>()!.OnClick();
        Assert.False(menu.ShowState);
        // Once folded, the back button is the close button again, so the next press would leave
        // the room.
        Assert.Same(wnd.btnClose, wnd.BackButton);
    }
}
