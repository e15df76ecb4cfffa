using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The one-line chat panel in the main window and in the wait room: empty at first, then showing a line the
/// server pushed, the sender's name and the text after it, player markup printed as typed.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class HudChatLineTests(WindowFixture fixture)
{
    private static GameMsg_S2C_ChatRes Line(string from, string text) => new()
    {
        m_nChannel = (byte)EChatChannel.Current,
        m_strText = text,
        m_aSendPlayerInfo = new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = from, m_nSex = 1 },
    };

    // Both screens put the panel's root at x = -420 and the panel puts its cell 196 further left.
    private static int TextStart(HUDChatUnit unit) => -420 - 196 + (int)unit.Context!.SceneObject.Transform.LocalPosition.X;

    [Fact]
    public void The_main_windows_chat_panel_shows_a_received_line_after_the_senders_name()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        var wnd = scene.Open<UI_MainWnd>("ui_main", "ui_main");
        scene.Step(times: 3);
        var chat = Assert.IsType<HUDChat>(wnd.ChatPanel);

        // The panel spans (-630, -260) to (-70, -340), its music button at its right end; the line runs along y = -300.
        var empty = scene.Capture("chat_line_empty");
        empty.Drawn("the chat panel's music button", (-140, -300), (-80, -300));
        empty.Plain("the empty chat line shows something", (-600, -290), (-150, -310));

        fixture.Invoke(() => hub.CChat.OnChatResponse(Line("Olek", "see you at [FF0000]the fountain")));
        scene.Step(times: 2);
        var unit = Assert.IsType<HUDChatUnit>(chat.ChatUnit);
        Assert.Equal("Olek", unit.Sender!.Text);
        Assert.Equal(": see you at [FF0000]the fountain", unit.Context!.PrintedText);

        var shown = scene.Capture("chat_line");
        var textStart = TextStart(unit);
        shown.Drawn("the sender's name", (-578, -292), (textStart - 4, -308));
        shown.Drawn("the line's text", (textStart + 4, -292), (textStart + 200, -308));
        shown.Plain("the line runs past its panel", (-60, -290), (0, -310));
    }

    [Fact]
    public void The_wait_room_places_its_own_chat_panel_which_shows_the_next_line()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        HudScreens.Role(hub, "Mira", 4);
        var room = new ClientRoom { SelfRoleId = () => 42 };
        room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 5,
                m_strName = "Chat room",
                m_nCapacity = 4,
                m_listPlayers = [new RoomPlayerInfo { m_nRoleID = 42, m_nRoomPos = 0, m_strRoleName = "Mira", m_bHost = true, m_nRoleState = 1, m_nRoleType = 1 }],
            },
        });
        var dance = new ClientDance();
        dance.Init();
        var wnd = scene.Load("ui_room_wait", "ui_room_wait").GetComponent<UI_RoomWait>()!;
        (wnd.CRoom, wnd.CDance) = (room, dance);
        fixture.Invoke(() => wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null)));
        scene.Step(times: 3);
        var chat = Assert.IsType<HUDChat>(wnd.ChatPanel);

        // Between the seats and the bottom buttons: the line runs along y = -205.
        scene.Capture("room_wait_chat_empty").Plain("the empty chat line shows something", (-600, -207), (-150, -223));
        fixture.Invoke(() => hub.CChat.OnChatResponse(Line("Olek", "ready when you are")));
        scene.Step(times: 2);
        var unit = Assert.IsType<HUDChatUnit>(chat.ChatUnit);
        var textStart = TextStart(unit);
        var shown = scene.Capture("room_wait_chat");
        shown.Drawn("the sender's name", (-578, -207), (textStart - 4, -223));
        shown.Drawn("the line's text", (textStart + 4, -207), (textStart + 160, -223));
    }
}
