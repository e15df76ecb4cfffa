/*
 * Feeds server messages straight into a ClientRoom and checks that UI_RoomWait follows them, both
 * in its fields and in the captured picture. The room and dance models are filled and handed to
 * the window before OnShowWnd, so the first picture already shows their values. Later changes
 * reach the window through the room's handlers or a fired event, after which frames are pumped
 * before the next look. Clicks go through RoomWindowKit, whose unconnected network queues the
 * requests for the test to read.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The wait room of a guest drawn with its room, setting and seats; the ready button clicked twice in a row,
/// the server's answer turning it into cancel, and the host role handed over: start shown, refused while a
/// guest is not ready.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class RoomWaitTests(WindowFixture fixture)
{
    /// <summary>
    /// Builds one seat of the room. The level comes from the role id, so role 2 gets level 12 and
    /// members can be told apart. The type is 1 unless given; the Watcher is the one member made
    /// with type 2.
    /// </summary>
    private static RoomPlayerInfo Member(uint role, short pos, string name, byte sex, bool host, byte state, byte type = 1) =>
        new() { m_nRoleID = role, m_nRoomPos = pos, m_strRoleName = name, m_nSex = sex, m_bHost = host, m_nRoleState = state, m_nRoleType = type, m_nLevel = (ushort)(10 + role) };

    [Fact]
    public void A_guest_gets_ready_once_per_half_second_and_a_new_host_may_start_only_with_everyone_ready()
    {
        using var scene = new WindowScene(fixture);
        var kit = new RoomWindowKit(scene);
        Config_t_music.Instance = Config_t_music.FromRows(new Item_t_music { f_MusicId = 1002, f_Title = "Beta Song" });
        // Role 2 is the player's own, so the member called Me at position 1 is the seat that the
        // ready button acts for.
        var room = new ClientRoom { SelfRoleId = () => 2 };
        room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 5,
                m_strName = "Friday [b]night",
                m_bHasPwd = true,
                m_strPwd = "pw",
                m_nCapacity = 4,
                m_listPlayers = [Member(1, 0, "Hostess", 1, true, 2), Member(2, 1, "Me", 0, false, 1), Member(3, 2, "Watcher", 1, false, 1, type: 2)],
            },
        });
        var dance = new ClientDance();
        dance.Init();
        (dance.CurrentMusicID, dance.CurrentDanceMode, dance.CurrentDanceDiff) = (1002u, DanceModeType.VOS, DanceDifficultyLevel.Hard);

        var wnd = scene.Load("ui_room_wait", "ui_room_wait").GetComponent<UI_RoomWait>()!;
        (wnd.CRoom, wnd.CDance) = (room, dance);
        // CRoom and CDance must be set by now, since the texts checked below come from them.
        fixture.Invoke(() => wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null)));
        scene.Step();

        // Room id 5 is padded to 005, and the [b] in the room's name stays visible as plain
        // characters and is not taken as markup.
        Assert.Equal(("005", "Friday [b]night", "Beta Song", "diff_hard"), (wnd.lblRoomNumb!.Text, wnd.lblRoomName!.Text, wnd.lblMusicName!.Text, wnd.spriteDanceDiff!.SpriteName));
        var picture = scene.Capture("room_wait");
        picture.Drawn("the room number", (-590, 335), (-530, 310));
        picture.Drawn("the lock", (-486, 335), (-474, 305));
        picture.Drawn("the host's seat", (-520, 100), (-320, -60));
        picture.Drawn("the own seat's name", (-180, -30), (-100, -46));
        // The capacity is 4 and positions 0 to 2 are taken, so the fourth seat's place must show
        // bare background.
        picture.Plain("the empty fourth seat is drawn", (330, 150), (510, -110));
        Assert.True(Green(picture.At(370, -305)), $"the ready button is not shown ({picture.At(370, -305)})");
        picture.Plain("a guest sees the room information button", (-440, -270), (-280, -300));

        kit.GoLive();
        // Empties the queue's unread part, so that the Single below counts nothing but what the
        // clicks send.
        kit.Sent();
        // Two full clicks with no waiting between them, so the second falls within the half second
        // in which the button refuses a repeat. One request must come out of the pair.
        kit.Click(460, -285);
        kit.Click(460, -285);
        var ready = Assert.IsType<GameMsg_C2S_ChangeRoomRoleState>(Assert.Single(kit.Sent()));
        Assert.Equal(2, ready.m_nNewState);

        // The server's answer: the guest is ready, the button offers the cancel.
        fixture.Invoke(() => room.OnSyncRoleState(new GameMsg_S2C_ChangeRoomRoleStateSuc { m_nRolePos = 1, m_nNewState = 2 }));
        scene.Pump(3);
        var readyNow = scene.Capture("room_wait_ready");
        Assert.False(Green(readyNow.At(370, -305)), "the ready button still shows after the answer");
        readyNow.Drawn("the cancel button", (360, -270), (560, -300));
        Assert.True(wnd.playerList!.playerArray[1]!.toggleReady!.Value);

        // The host hands the room over: the old host waits, the new host sees start and the room controls.
        fixture.Invoke(() => room.OnChangeRoomHost(new GameMsg_S2C_ChangeRoomHostSuc { m_nOldHostPos = 0, m_nOldHostState = 1, m_nNewHostPos = 1, m_nNewHostState = 2, m_strPassword = "pw" }));
        scene.Pump(3);
        Assert.True(wnd.isHost);
        Assert.True(wnd.btnStart!.ActiveSelf);
        Assert.False(wnd.btnReady!.ActiveSelf || wnd.btnCancel!.ActiveSelf);
        // The same spot that held the ready button now holds start. With a guest still waiting,
        // the click must queue no request and raise a tip instead.
        kit.Click(460, -285);
        Assert.Empty(kit.Sent());
        // Tips collects from the kit's construction on, so Single also proves that the earlier
        // ready clicks raised no tip.
        Assert.Equal("有玩家未准备", Assert.Single(kit.Tips));

        var host = scene.Capture("room_wait_host");
        host.Drawn("the room information button", (-440, -270), (-280, -300));
        host.Plain("no invite button", (-250, -270), (-90, -300));
    }

    [Fact]
    public void The_difficulty_tag_follows_the_rooms_setting_and_free_seats_are_hidden()
    {
        using var scene = new WindowScene(fixture);
        // Built for what its constructor does: it turns hot patching off and installs the
        // unconnected network module. The test never clicks, so the instance itself is dropped.
        _ = new RoomWindowKit(scene);
        var room = new ClientRoom { SelfRoleId = () => 2 };
        // All the listed positions are open but two members sit in them, so positions 2 and 3 are
        // free seats within the capacity of 4.
        room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo
            {
                m_nType = 2,
                m_nID = 12,
                m_strName = "Seats",
                m_nCapacity = 4,
                m_listPosOpened = [true, true, true, true, true, true, true, true],
                m_listPlayers = [Member(1, 0, "Hostess", 1, true, 2), Member(2, 1, "Me", 0, false, 1)],
            },
        });
        var dance = new ClientDance();
        dance.Init();
        (dance.CurrentMusicID, dance.CurrentDanceMode, dance.CurrentDanceDiff) = (0u, DanceModeType.Bubble, DanceDifficultyLevel.Easy);

        var wnd = scene.Load("ui_room_wait", "ui_room_wait").GetComponent<UI_RoomWait>()!;
        (wnd.CRoom, wnd.CDance) = (room, dance);
        fixture.Invoke(() => wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null)));
        scene.Step();

        Assert.Equal("diff_easy", wnd.spriteDanceDiff!.SpriteName);
        var easy = scene.Capture("room_wait_easy");
        // The same pixel is read again after the change to hard, so the two colours are compared
        // at one place on the tag.
        var easyTag = easy.At(-172, 250);
        Assert.True(easyTag.G > easyTag.R + 40, $"the easy tag is not green ({easyTag})");
        easy.Drawn("the difficulty's stars", (-160, 262), (-80, 238));
        easy.Plain("a free seat is drawn", (40, 150), (240, -110));

        // The host raises the difficulty: the server's announcement reaches the window.
        dance.CurrentDanceDiff = DanceDifficultyLevel.Hard;
        // Changing the property on the model is followed by the event that the window listens to.
        // FireNow runs the handlers at once, and the pumped frames then let the new sprite be
        // drawn.
        fixture.Invoke(() => scene.Events.FireNow(this, SyncDanceInfoEventArgs.Create()));
        scene.Pump(3);
        Assert.Equal("diff_hard", wnd.spriteDanceDiff.SpriteName);
        var hardTag = scene.Capture("room_wait_hard").At(-172, 250);
        Assert.True(hardTag.R > hardTag.G + 60, $"the hard tag is not red ({hardTag})");
        // The two members hold positions 0 and 1, so the free seats start at index 2.
        Assert.All(wnd.playerList!.playerArray.Skip(2), seat => Assert.False(seat!.SceneObject.ActiveSelf, "a free seat is shown"));
    }

    /// <summary>
    /// Green must lead blue by more than 10 and red by more than 30. For example (60, 100, 80)
    /// passes, while (80, 100, 60) fails because 100 is not above 110.
    /// </summary>
    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > c.B + 10 && c.G > c.R + 30;
}
