/*
 * Plays a visit to the room lobby and checks it by sprites, pixels and the requests it sends. The
 * steps build on each other: rooms are shown, a free and a full one are clicked, a simulated
 * refusal opens the password panel, and a new room is made. RoomWindowKit supplies clicks, typing,
 * sent messages and tips, and one ClientRoom is shared by the lobby, its password panel and the
 * creation window.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The room lobby opened by the window manager from its own bundle, a page of rooms shown, and a player's
/// clicks: a free room, a full one, the password a locked room asks for, and a new room with a name to mask.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class ChooseRoomWndTests(WindowFixture fixture)
{
    /// <summary>
    /// One byte per seat: 0 shows a boy, 1 a girl and 2 a free seat. The count is passed separately
    /// and not worked out from the seats, so the caller keeps the two in step: 0, 1, 2, 2 goes with
    /// a count of 2.
    /// </summary>
    private static RoomBriefInfo Room(uint id, string name, bool started, ushort count, params byte[] seats) =>
        new() { m_nID = id, m_strName = name, m_bStart = started, m_nCurCount = count, m_nCapacity = 4, m_nExtend = (1u << 16) | 2, m_listPlayerSex = [.. seats] };

    [Fact]
    public void The_lobby_shows_its_rooms_enters_one_on_a_click_and_creates_a_room_with_its_name_masked()
    {
        using var scene = new WindowScene(fixture);
        var kit = new RoomWindowKit(scene);
        RoomWindowKit.WriteBundle("ui_choose_room", "ui_choose_room", "ui_create_room");
        RoomWindowKit.UseSensitiveTable();
        Config_t_scene.Instance = Config_t_scene.FromRows(
            new Item_t_scene { f_SceneID = 101, f_SceneType = 2, f_SceneName_old = "Garden", f_Icon = "stage_wait_01" },
            new Item_t_scene { f_SceneID = 102, f_SceneType = 2, f_SceneName_old = "Hall", f_Icon = "stage_wait_02" });
        var room = new ClientRoom();

        fixture.Invoke(UI_ChooseRoomWnd.Open);
        scene.Step(0.05f, 4);
        var lobby = Assert.IsType<UI_ChooseRoomWnd>(UIManager.GetUIWnd(UIFlag.ui_choose_room));
        // Both objects need the room before the first click, since the lobby and its password
        // panel each send through their own reference.
        lobby.CRoom = room;
        lobby.pwdPanel!.CRoom = room;
        fixture.Invoke(() => lobby.ShowRooms(0, 7,
        [
            Room(101, "Open floor", false, 2, 0, 1, 2, 2),
            Room(102, "Second", false, 1, 1, 2, 2, 2),
            Room(103, "Full house", false, 4, 0, 1, 0, 1),
            Room(104, "Dancing", true, 3, 0, 0, 1, 2),
            Room(105, "Fifth", false, 0, 2, 2, 2, 2),
            Room(106, "Sixth", false, 0, 2, 2, 2, 2),
            Room(107, "Seventh", false, 0, 2, 2, 2, 2),
        ]));
        scene.Step();

        var picture = scene.Capture("choose_room");
        picture.Drawn("the title bar", (-100, 340), (100, 312));
        picture.Drawn("the first room's number", (-530, 160), (-430, 140));
        picture.Drawn("the first room's count", (-530, -180), (-430, -200));
        Assert.Equal(["boy_light", "gril_light"], lobby.listRoomCell[0].spritePlayerHead.Take(2).Select(h => h!.SpriteName));
        Assert.EndsWith("_grey", lobby.listRoomCell[0].spritePlayerHead[2]!.SpriteName, StringComparison.Ordinal);
        // The heads are judged by hue, not by exact colour: blue beats red by more than 60 for the
        // boy, red beats green by more than 60 for the girl, and red and blue nearly match for a
        // free seat.
        var (boy, girl, free) = (picture.At(-528, -80), picture.At(-432, -80), picture.At(-528, -170));
        Assert.True(boy.B > boy.R + 60, $"the boy's head is not blue ({boy})");
        Assert.True(girl.R > girl.G + 60, $"the girl's head is not pink ({girl})");
        Assert.True(Math.Abs(free.R - free.B) < 30, $"the free seat's head is not grey ({free})");
        Assert.Equal("2/4", lobby.listRoomCell[0].lblCount!.Text);
        Assert.Equal("4/4", lobby.listRoomCell[2].lblCount!.Text);
        Assert.False(lobby.pwdPanel.SceneObject.ActiveSelf);

        kit.GoLive();
        // Sent hands over what has gone out since the last call, so this empties it and the next
        // check sees only what the click caused.
        kit.Sent();
        kit.Click(-240, 100);
        var enter = Assert.IsType<GameMsg_C2S_EnterRoom>(Assert.Single(kit.Sent()));
        Assert.Equal((102u, ""), (enter.m_nRoomID, enter.m_strPassword));

        // The third cell is room 103 with 4 of 4 seats taken. The client turns the click down
        // itself: a tip appears and no request goes out.
        kit.Click(0, 100);
        Assert.Empty(kit.Sent());
        Assert.Equal("房间人数已满", Assert.Single(kit.Tips));

        // The server wants a password for the room clicked last: the panel asks for it.
        fixture.Invoke(() => scene.Events.FireNow(this, EnterRoomFailEventArgs.Create(5, true)));
        scene.Pump();
        Assert.True(lobby.pwdPanel.SceneObject.ActiveSelf);
        kit.TypeInto(0, 20, "pw12");
        kit.Click(110, -90);
        var withPassword = Assert.IsType<GameMsg_C2S_EnterRoom>(Assert.Single(kit.Sent()));
        // The password goes to room 102, the last one a request was sent for; the click on the
        // full room 103 did not replace it.
        Assert.Equal((102u, "pw12"), (withPassword.m_nRoomID, withPassword.m_strPassword));
        var asked = scene.Capture("choose_room_password");
        asked.Drawn("the password box", (-240, 130), (240, 100));
        // Sending the password leaves the panel open, as the picture shows; this second button
        // closes it.
        kit.Click(-110, -90);
        Assert.False(lobby.pwdPanel.SceneObject.ActiveSelf);

        kit.Click(510, 245);
        scene.Pump(4);
        var create = Assert.IsType<UI_CreateRoomWnd>(UIManager.GetUIWnd(UIFlag.ui_create_room));
        create.CRoom = room;
        kit.Click(230, 105);
        kit.TypeInto(0, -95, "idiot party");
        kit.Click(120, -225);
        var made = Assert.IsType<GameMsg_C2S_CreateRoom>(Assert.Single(kit.Sent()));
        // The five letters of the masked word become five stars and the rest of the name is kept.
        // Stage 102 is the second row of the scene table set above.
        Assert.Equal(("***** party", 102, (byte)1), (made.m_info.m_strName, made.m_info.m_nScene, made.m_info.m_nMusicMode));

        var created = scene.Capture("create_room");
        created.Drawn("the creation box title", (-150, 235), (150, 205));
        created.Drawn("the stage name", (-100, 50), (100, 35));
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_choose_room));
    }

}
