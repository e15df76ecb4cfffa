/*
 * Runs the lobby, wait room and room information windows on their real layouts and watches what
 * leaves them: messages, tips, loading events and started dances. The constructor first sets up
 * the UI root, the hooks and the tables, because the windows find these through static members.
 * Tests then load a window with Load or WaitRoom, fire an event or click, and read the recorders.
 * Reading the sent messages also empties them, so several tests do it once before the step they
 * check.
 */
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Tests.Client;
using Corvale.Game.Tests.Resources;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>
/// The room windows built from their layouts over the client hub: the lobby's search by number, and the wait
/// room turning the server's dance-preparing notice into a dance, or refusing it before the scene is left.
/// </summary>
public sealed class RoomWindowRoadTests : IDisposable
{
    private readonly ClientScope _s = new();
    /// <summary>
    /// Stands in for the real dance module: it accepts what it is given and keeps the start
    /// parameters in Started.
    /// </summary>
    private readonly RecordingDanceModule _dance = new() { Accepts = true };
    /// <summary>
    /// Counts how often the wait room asks to leave the scene; together with the loading rates
    /// below it shows how far a start has got.
    /// </summary>
    private int _leftScene;
    private readonly List<float> _loading = [];

    public RoomWindowRoadTests()
    {
        GameUi.RegisterTypes();
        // The root has to exist before any window is loaded, since Load looks up the panel in it
        // and does not expect null.
        GameUi.EnsureRoot();
        AppInterface.DanceModule = _dance;
        // Replaces the real scene change by a counter, so the window survives the test and can be
        // examined.
        UI_RoomWait.LeaveScene = () => _leftScene++;
        _s.Events.Subscribe(ShowLoadingEventArgs.EventId, (_, e) => _loading.Add(((ShowLoadingEventArgs)e).Rate));
        // Both songs list mode 3, so a random pick in that mode may be either; mode 1 belongs to
        // song 1001 alone.
        Config_t_music.Instance = Config_t_music.FromRows(
            new Item_t_music { f_MusicId = 1001, f_Title = "Alpha", f_ModeLimit = "1|2|3" },
            new Item_t_music { f_MusicId = 1002, f_Title = "Beta", f_ModeLimit = "2|3" });
        Config_t_scene.Instance = Config_t_scene.FromRows(new Item_t_scene { f_SceneID = 201, f_SceneType = 3, f_Resources = "Dance_01" });
        // Comes after the tables are filled, so that the song data is set up with these rows in
        // place.
        _s.Hub.CDance.InitAllSongData();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Fails with an exception when the template or the component is missing, so a broken layout
    /// stops the test at once.
    /// </summary>
    private static T Load<T>(string package, string template) where T : Component
    {
        var json = File.ReadAllText(Path.Combine(TableFixtures.RepoRoot, "content", "layouts", package, template + ".json"));
        return LayoutLoader.Load(json, SceneObject.FindByName(GameUi.PanelPath)!.Transform, template)!.GetComponent<T>()!;
    }

    /// <summary>
    /// Gives a room of three, all in state 2: role 1 is the host, role 2 the local player and role
    /// 3 a member of type 2, who watches. The room data must be in the hub before the window is
    /// shown.
    /// </summary>
    private UI_RoomWait WaitRoom()
    {
        var room = _s.Hub.CRoom;
        room.SelfRoleId = () => 2;
        room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = ClientScope.Room(2, ClientScope.Member(1, 0, host: true, state: 2), ClientScope.Member(2, 1, state: 2), ClientScope.Member(3, 2, state: 2, type: 2)),
        });
        var wnd = Load<UI_RoomWait>("ui_room_wait", "ui_room_wait");
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        _s.Hub.CDance.danceData.CheckKey = "0123456789abcdef";
        return wnd;
    }

    [Fact]
    public void A_random_song_starts_a_real_one_after_the_loading_window_and_the_scene_are_done_with()
    {
        WaitRoom();

        // Song 0 asks for a random one. Mode 3 and level 3 come out as Quellan and Hard, and stage
        // 201 as its resource name, "Dance_01".
        _s.Events.FireNow(this, DancePreparingEventArgs.Create(new DanceInfo { m_nMusicID = 0, m_nMusicMode = 3, m_nMusicLevel = 3, m_nScene = 201 }));

        var param = Assert.Single(_dance.Started);
        Assert.Contains(param.musicID, new uint[] { 1001, 1002 });
        Assert.Equal(("Dance_01", DanceModeType.Quellan, DanceDifficultyLevel.Hard), (param.stageAssetName, param.danceMode, param.diffLevel));
        // Role 3 is missing because watchers do not dance.
        Assert.Equal([1u, 2u], param.dancerList.Select(d => d.m_nRoleID));
        // The scene is left once, and a single loading event goes out, with rate 0.
        Assert.Equal((1, 0f), (_leftScene, Assert.Single(_loading)));

        // Everybody waits again for the next dance, the host excepted.
        Assert.Equal([2, 1, 1], _s.Hub.CRoom.CurrRoomData.AllPlayer.Select(p => (int)p.m_nRoleState));
    }

    [Fact]
    public void A_seat_keeps_its_place_when_a_seat_before_it_is_empty()
    {
        // The dancers of seats 2 and 3 stand in their own spots; their cards stay above those spots, not one to the left.
        var room = _s.Hub.CRoom;
        room.SelfRoleId = () => 2;
        // Takes positions 0, 2 and 3, which leaves position 1 as the gap.
        room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = ClientScope.Room(2, ClientScope.Member(1, 0, host: true, state: 2), ClientScope.Member(2, 2, state: 2), ClientScope.Member(3, 3, state: 2)),
        });
        var wnd = Load<UI_RoomWait>("ui_room_wait", "ui_room_wait");
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        var seats = wnd.playerList!;
        // Lays the grid out now, so the positions can be read without running a frame.
        seats.cellGrid!.Reposition();

        Assert.False(seats.playerArray[1]!.SceneObject.ActiveSelf);
        var width = seats.cellGrid.CellWidth;
        // The card at index 2 stands at twice the width although card 1 is inactive. A grid that
        // skipped inactive cells would put it at one width.
        Assert.Equal([0f, width, 2 * width, 3 * width], seats.playerArray.Take(4).Select(c => c!.Transform.LocalPosition.X));
    }

    /// <summary>
    /// Song 4242 has no row in the table. Modes 0 and 5 lie outside the modes that can be danced,
    /// so the song is found but the setting is refused.
    /// </summary>
    [Theory]
    [InlineData(4242u, 1, "未找到该歌曲")]
    [InlineData(1001u, 0, "舞蹈设置无效")]
    [InlineData(1001u, 5, "舞蹈设置无效")]
    public void A_dance_the_client_cannot_load_keeps_the_room_and_tips(uint song, byte mode, string tip)
    {
        WaitRoom();

        _s.Events.FireNow(this, DancePreparingEventArgs.Create(new DanceInfo { m_nMusicID = song, m_nMusicMode = mode, m_nMusicLevel = 1, m_nScene = 201 }));

        // Nothing may have begun when the tip appears: a refusal after leaving the scene would
        // strand the player outside the room.
        Assert.Empty(_dance.Started);
        Assert.Equal(0, _leftScene);
        Assert.Empty(_loading);
        Assert.Equal(tip, Assert.Single(_s.Tips));
    }

    /// <summary>
    /// Empty input has a tip of its own. A negative number and one beyond the 32-bit range,
    /// 99999999999, count as wrong numbers, and only 42 leads to a message.
    /// </summary>
    [Theory]
    [InlineData("", "您还未输入任何内容", null)]
    [InlineData("-5", "请输入正确的房间号!", null)]
    [InlineData("99999999999", "请输入正确的房间号!", null)]
    [InlineData("42", null, 42u)]
    public void Finding_a_room_by_number_sends_only_a_number_and_clears_the_input(string typed, string? tip, uint? entered)
    {
        var lobby = Load<UI_ChooseRoomWnd>("ui_choose_room", "ui_choose_room");
        // Drops whatever loading the window has sent, so that only the click is measured.
        _s.Sent();
        lobby.inputRoomNumber!.Value = typed;

        lobby.OnFindClick();

        var sent = _s.Sent();
        if (entered is { } id)
        {
            var enter = Assert.IsType<GameMsg_C2S_EnterRoom>(Assert.Single(sent));
            Assert.Equal((id, ""), (enter.m_nRoomID, enter.m_strPassword));
            Assert.Equal("", lobby.inputRoomNumber.Value);
            Assert.Empty(_s.Tips);
        }
        else
        {
            Assert.Empty(sent);
            Assert.Equal(tip, Assert.Single(_s.Tips));
        }
    }

    public static TheoryData<string, string> RoomsAsTheServerKeepsThem()
    {
        var rooms = new TheoryData<string, string>
        {
            { new string('n', RoomService.MaxNameLength), new string('p', RoomService.MaxPasswordLength) },
        };

        // The name a room gets when its host leaves the box empty, in each language the client sends it.
        var texts = Corvale.Engine.Ui.Localization.CsvRows(File.ReadAllText(Path.Combine(TableFixtures.RepoRoot, "content", "texts", "localization.csv")));
        // The first column is the key and is skipped. Languages sharing one text would repeat a
        // case, hence Distinct.
        foreach (var name in texts.Single(row => row[0] == RoomNameRules.DefaultNameKey).Skip(1).Distinct())
        {
            rooms.Add(name, "");
        }

        return rooms;
    }

    [Theory]
    [MemberData(nameof(RoomsAsTheServerKeepsThem))]
    public void The_host_confirming_the_room_information_unchanged_sends_nothing(string name, string password)
    {
        var room = WaitRoom();
        // Written straight into the room data before the window opens, because OnShowWnd copies
        // them into the inputs.
        _s.Hub.CRoom.CurrRoomData.roomInfo!.m_strName = name;
        _s.Hub.CRoom.CurrRoomData.roomInfo!.m_strPwd = password;
        var change = Load<UI_ChangeRoomInfoWnd>("ui_room_wait", "ui_change_room_info");
        change.CRoom = _s.Hub.CRoom;
        change.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        _s.Sent();

        change.OnOKClick();

        // An input that cut the longest allowed name or password would show here, and would also
        // turn an untouched form into a change.
        Assert.Equal((name, password), (change.inputName!.Value, change.inputPassword!.Value));
        Assert.Empty(_s.Sent());
    }

    [Fact]
    public void The_free_place_box_asks_for_the_list_again_from_its_start()
    {
        var lobby = Load<UI_ChooseRoomWnd>("ui_choose_room", "ui_choose_room");
        lobby.page.Apply(2, 40, [], false);
        _s.Sent();

        lobby.toggleEmptyRoom!.Set(true);

        var ask = Assert.IsType<GameMsg_C2S_GetRoomList>(Assert.Single(_s.Sent()));
        // The page asked for stays 2, the one applied above, and m_bAll goes out as true with the
        // box ticked.
        Assert.Equal(((ushort)2, true, (byte)2), (ask.m_nPage, ask.m_bAll, ask.m_nRoomType));
        Assert.True(lobby.isFindEmptyRoom && lobby.isRestPanel);
    }

    [Fact]
    public void The_lobby_asks_for_its_page_on_its_first_frame_and_then_every_fifteen_seconds()
    {
        var lobby = Load<UI_ChooseRoomWnd>("ui_choose_room", "ui_choose_room");
        lobby.CRoom = _s.Hub.CRoom;
        _s.Sent();

        _s.Step(1, 0.1f);
        Assert.IsType<GameMsg_C2S_GetRoomList>(Assert.Single(_s.Sent()));
        // These 148 frames bring the time since the first request to 14.8 seconds, and the next
        // three to 15.1. The gap on both sides of 15 absorbs rounding from adding 0.1 again and
        // again.
        _s.Step(148, 0.1f);
        Assert.Empty(_s.Sent());
        _s.Step(3, 0.1f);
        Assert.IsType<GameMsg_C2S_GetRoomList>(Assert.Single(_s.Sent()));
    }
}
