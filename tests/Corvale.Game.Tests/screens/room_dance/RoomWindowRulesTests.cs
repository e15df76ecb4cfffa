/*
 * Checks the lobby's paging and filters, the wait room's buttons and labels, and the path from a
 * server's DanceInfo to the start parameters of a dance. Rules that look up words, songs or stages
 * read static tables, which the constructor fills with a few rows before each test and Dispose
 * clears. The random song pool is a static hook too: it is replaced by a fixed list and put back
 * afterwards. Room, WaitRoom and Member build the small records the tests pass in.
 */
using Corvale.Engine.Render;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The rules of the lobby, the wait room and the song selection that need no window.</summary>
public sealed class RoomWindowRulesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the pool as it was before
    /// the replacement there.
    /// </summary>
    private readonly Func<DanceModeType, DanceDifficultyLevel, IReadOnlyList<uint>> _pool = WaitRoomDanceStart.RandomPool;

    public RoomWindowRulesTests()
    {
        Config_t_sensitive.Instance = Config_t_sensitive.FromRows(new Item_t_sensitive { f_key = "idiot" }, new Item_t_sensitive { f_key = "外挂" });
        // Song 1001 may be danced in modes 1 and 2, the other two in mode 1 only; the refusal
        // tests depend on this difference.
        Config_t_music.Instance = Config_t_music.FromRows(
            new Item_t_music { f_MusicId = 1001, f_Title = "Alpha", f_ModeLimit = "1|2" },
            new Item_t_music { f_MusicId = 1002, f_Title = "Beta", f_ModeLimit = "1" },
            new Item_t_music { f_MusicId = 1003, f_Title = "Gamma", f_ModeLimit = "1" });
        Config_t_scene.Instance = Config_t_scene.FromRows(new Item_t_scene { f_SceneID = 201, f_SceneType = 3, f_Resources = "Dance_01" });
        // Ignores mode and difficulty, so every random pick in these tests chooses among the same
        // three songs.
        WaitRoomDanceStart.RandomPool = (_, _) => [1001, 1002, 1003];
    }

    /// <summary>
    /// The tables and the pool are static and would otherwise reach into tests that run later.
    /// </summary>
    public void Dispose()
    {
        Config_t_sensitive.Instance = null;
        Config_t_music.Instance = null;
        Config_t_scene.Instance = null;
        WaitRoomDanceStart.RandomPool = _pool;
    }

    /// <summary>
    /// One byte per seat: 0 and 1 are seated players, 2 is a free seat.
    /// </summary>
    private static RoomBriefInfo Room(uint id, bool started, ushort count, ushort capacity, params byte[] seats) =>
        new() { m_nID = id, m_bStart = started, m_nCurCount = count, m_nCapacity = capacity, m_listPlayerSex = [.. seats] };

    /// <summary>
    /// Any started ten counts as a page: 11 rooms need 2 pages and 25 need 3, while no rooms give 0
    /// pages.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 1)]
    [InlineData(10u, 1)]
    [InlineData(11u, 2)]
    [InlineData(25u, 3)]
    public void Pages_are_the_total_over_ten_rounded_up(uint total, int pages) => Assert.Equal(pages, RoomListPage.TotalPages(total));

    /// <summary>
    /// The scroll value runs from 0 at the start to 1 at the end, and 0.05 still counts as the
    /// start. At a bound the page stays put but DragEnded still returns true, so the same page is
    /// asked for again.
    /// </summary>
    [Theory]
    // At the end a drag to the left turns the page on, never past the last page (25 rooms: page 3).
    [InlineData(2, 1.0f, -60f, true, 3)]
    [InlineData(3, 1.0f, -60f, true, 3)]
    // At the start a drag to the right turns it back, never below 0.
    [InlineData(2, 0.05f, 60f, true, 1)]
    [InlineData(0, 0.0f, 60f, true, 0)]
    // In the middle of the list, or a drag too short at the start, changes nothing.
    [InlineData(2, 0.5f, 60f, false, 2)]
    [InlineData(2, 0.0f, 0.1f, false, 2)]
    public void A_drag_at_either_end_turns_the_page_within_bounds(int page, float scroll, float dx, bool asks, int expected)
    {
        var p = new RoomListPage();
        p.Apply((ushort)page, 25, [], false);

        // DragEnded changes currPage itself, so it has to run before the two checks below.
        Assert.Equal(asks, p.DragEnded(scroll, dx));
        Assert.Equal(expected, p.currPage);
        Assert.Equal(expected, p.PageToAsk());
    }

    [Fact]
    public void The_free_place_filter_leaves_out_started_and_full_rooms_and_keeps_a_free_seat_byte()
    {
        // Room 1 has started and room 2 has every seat taken. Room 3 also reports 4 of 4 but has
        // two seat bytes of 2, so it stays, and room 5 stays with no seat bytes at all.
        var rooms = new List<RoomBriefInfo>
        {
            Room(1, started: true, 1, 4, 0, 2, 2, 2),
            Room(2, false, 4, 4, 0, 1, 0, 1),
            Room(3, false, 4, 4, 0, 1, 2, 2),
            Room(4, false, 2, 4, 0, 1),
            Room(5, false, 0, 4),
        };
        var page = new RoomListPage();

        page.Apply(0, 5, rooms, isFindEmptyRoom: true);
        Assert.Equal([3u, 4u, 5u], page.currRoomList.Select(r => r.m_nID));

        // Applying the same list without the filter brings back all five, so filtering must not
        // remove rooms from the list passed in.
        page.Apply(0, 5, rooms, isFindEmptyRoom: false);
        Assert.Equal([1u, 2u, 3u, 4u, 5u], page.currRoomList.Select(r => r.m_nID));
    }

    /// <summary>
    /// Seat bytes other than 2 are counted: 0, 1, 2, 2 gives 2. All four taken makes the cell full.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 2, 2 }, 2, 2, false)]
    [InlineData(new byte[] { 0, 1, 0, 1 }, 4, 4, true)]
    [InlineData(new byte[] { 0, 2, 2, 2 }, 1, 1, false)]
    public void A_cell_counts_its_lit_seats_and_is_full_only_with_every_place_taken(byte[] seats, ushort count, int counted, bool full) =>
        Assert.Equal((counted, full), UI_Cell_Room.CountSeats(Room(1, false, count, 4, seats)));

    /// <summary>
    /// For a seated player the seat byte picks the head and the random number is ignored. From 2
    /// upwards the seat is free and the random number picks the grey head, 1 for "gril_grey" and 2
    /// for "boy_grey".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "boy_light", true)]
    [InlineData(1, 2, "gril_light", true)]
    [InlineData(2, 1, "gril_grey", false)]
    [InlineData(2, 2, "boy_grey", false)]
    [InlineData(7, 1, "gril_grey", false)]
    public void A_seat_shows_a_lit_head_for_a_player_and_the_cells_own_grey_head_otherwise(byte seat, byte random, string sprite, bool player) =>
        Assert.Equal((sprite, player), UI_Cell_Room.SeatSprite(seat, random));

    [Fact]
    public void A_ready_or_cancel_click_within_half_a_second_of_the_last_taken_one_is_ignored()
    {
        // Starts from the window's own initial value, since that is what lets a click at 0.1
        // seconds through.
        var last = new UI_RoomWait().changeReadyTime;
        // An ignored click must not move the stored time. The click at 0.7 is 0.6 after the one
        // taken at 0.1, but only 0.4 after the ignored one at 0.3.
        var taken = new[] { 0.1, 0.3, 0.7, 0.9, 1.3 }.Select(t => UI_RoomWait.TakeReadyClick(ref last, t)).ToArray();

        // The very first click counts, however soon after the start it comes.
        Assert.Equal([true, false, true, false, true], taken);
    }

    /// <summary>
    /// State 1 offers a guest the ready button, and state 2 the cancel button. The host gets
    /// neither, even in state 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false, false)]
    [InlineData(false, 1, true, false)]
    [InlineData(false, 2, false, true)]
    public void The_host_sees_neither_ready_button_and_a_guest_exactly_one(bool host, byte state, bool ready, bool cancel) =>
        Assert.Equal((ready, cancel), UI_RoomWait.ReadyButtons(host, new RoomPlayerInfo { m_nRoleState = state }));

    [Fact]
    public void Other_states_leave_the_buttons_and_a_missing_seat_hides_both()
    {
        // Null means the buttons keep what they show, which differs from the pair of false values
        // that hides both.
        Assert.Null(UI_RoomWait.ReadyButtons(false, new RoomPlayerInfo { m_nRoleState = 3 }));
        Assert.Equal((false, false), UI_RoomWait.ReadyButtons(false, null));
    }

    /// <summary>
    /// Padding only fills up: 1234 keeps its four digits.
    /// </summary>
    [Theory]
    [InlineData(5u, "005")]
    [InlineData(7u, "007")]
    [InlineData(1234u, "1234")]
    public void The_room_number_shows_at_least_three_digits(uint number, string text) => Assert.Equal(text, UI_RoomWait.RoomNumberText(number));

    [Fact]
    public void The_setting_labels_of_the_wait_room()
    {
        // Song 0 is the random choice and has a label of its own; other ids read their title from
        // the table.
        Assert.Equal("随机", UI_RoomWait.MusicName(0));
        Assert.Equal("Beta", UI_RoomWait.MusicName(1002));
        Assert.Equal("diff_random", UI_RoomWait.DiffSprite(DanceDifficultyLevel.None));
        Assert.Equal("diff_hard", UI_RoomWait.DiffSprite(DanceDifficultyLevel.Hard));
        Assert.Equal(Color.FromBytes(118, 255, 195), UI_RoomWait.ModeColor(DanceModeType.VOS));
        Assert.Equal(Color.White, UI_RoomWait.ModeColor(DanceModeType.All));
        // A mode outside the known ones gives null instead of a fallback colour.
        Assert.Null(UI_RoomWait.ModeColor((DanceModeType)9));
    }

    /// <summary>
    /// Mode 0 has nothing to its left and mode 4 nothing to its right, so each end hides one arrow.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(4, true, false)]
    public void Mode_arrows_stop_at_the_first_and_the_fourth_mode(int mode, bool left, bool right) =>
        Assert.Equal((left, right), UI_CreateRoomWnd.ModeArrows(mode));

    /// <summary>
    /// The right arrow needs index &lt; count - 1, so a count of 0 or 1 shows neither.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(0, 3, false, true)]
    [InlineData(1, 3, true, true)]
    [InlineData(2, 3, true, false)]
    public void Stage_arrows_hide_with_one_stage_and_at_either_end(int index, int count, bool left, bool right) =>
        Assert.Equal((left, right), UI_CreateRoomWnd.SceneArrows(index, count));

    [Theory]
    [InlineData(DanceModeType.All, "RandomMode")]
    [InlineData(DanceModeType.Quellan, "QuellanMode")]
    [InlineData((DanceModeType)7, "")]
    public void Mode_icons_by_mode(DanceModeType mode, string icon) => Assert.Equal(icon, UI_SetStageCtrl.ModeIconName(mode));

    /// <summary>
    /// A value other than 0, 1 and 2 yields null for both tags, which is neither shown nor hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(3, null, null)]
    public void A_song_shows_the_new_or_hot_tag_by_its_row(byte isNew, bool? shownNew, bool? shownHot) =>
        Assert.Equal((shownNew, shownHot), UI_CellSelectSongItem.Tags(isNew));

    [Fact]
    public void Confirming_the_rooms_own_setting_sends_nothing_and_a_new_stage_alone_keeps_the_rest()
    {
        var dance = new ClientDance();
        dance.Init();
        (dance.CurrentMusicID, dance.CurrentDanceDiff, dance.CurrentDanceMode, dance.CurrentSceneID) = (1002u, DanceDifficultyLevel.Normal, DanceModeType.VOS, 201);

        Assert.True(UI_SelectRoomWnd.IsUnchanged(dance, 1002, DanceDifficultyLevel.Normal, DanceModeType.VOS, 201));
        // Only the stage differs here, which must be enough to count as a change.
        Assert.False(UI_SelectRoomWnd.IsUnchanged(dance, 1002, DanceDifficultyLevel.Normal, DanceModeType.VOS, 202));
        var info = UI_SelectRoomWnd.BuildDanceInfo(1002, DanceDifficultyLevel.Normal, DanceModeType.VOS, 202);
        // The enums go out as bytes: Normal as 2 and VOS as 1. The reverse key stays 0.
        Assert.Equal((1002u, (byte)2, (byte)1, 202, (byte)0), (info.m_nMusicID, info.m_nMusicLevel, info.m_nMusicMode, info.m_nScene, info.m_nReverseKey));
    }

    /// <summary>
    /// Masking puts one star for each character, five for "idiot" and two for the Chinese word, and
    /// leaves the text around it alone. An empty name becomes the default name.
    /// </summary>
    [Theory]
    [InlineData("you idiot", "you *****")]
    [InlineData("开外挂", "开**")]
    [InlineData("", "快来和我跳舞")]
    [InlineData("Friends", "Friends")]
    public void A_new_room_goes_out_with_its_name_masked_or_the_default_name(string typed, string sent)
    {
        var info = UI_CreateRoomWnd.BuildInfo(3, 101, typed, "pw1");

        Assert.Equal((sent, "pw1", 101, (byte)3), (info.m_strName, info.m_strPassword, info.m_nScene, info.m_nMusicMode));
    }

    /// <summary>
    /// Null means there is nothing to send. Otherwise name and password go out together even when
    /// only one differs, and clearing the password counts as a difference.
    /// </summary>
    [Fact]
    public void A_room_information_change_sends_only_a_difference_and_masks_the_name()
    {
        Assert.Null(UI_ChangeRoomInfoWnd.Change("Room", "pw", "Room", "pw"));
        Assert.Equal(("Room", ""), UI_ChangeRoomInfoWnd.Change("Room", "pw", "Room", ""));
        Assert.Equal(("**********", "pw"), UI_ChangeRoomInfoWnd.Change("Room", "pw", "idiotidiot", "pw"));
        Assert.Equal(("快来和我跳舞", "pw"), UI_ChangeRoomInfoWnd.Change("Room", "pw", "", "pw"));
    }

    private static ClientRoomData WaitRoom(params RoomPlayerInfo[] members) =>
        new(new RoomInfo { m_nType = 2, m_nID = 42, m_nCapacity = 4, m_listPlayers = [.. members] });

    /// <summary>
    /// Type 1, the default, is a dancer; type 2 is a watcher and is left out of the dance.
    /// </summary>
    private static RoomPlayerInfo Member(uint role, short pos, byte type = 1) => new() { m_nRoleID = role, m_nRoomPos = pos, m_nRoleType = type };

    [Fact]
    public void A_random_song_becomes_one_real_song_of_the_mode_the_same_on_every_client()
    {
        var room = WaitRoom(Member(1, 0), Member(2, 1, type: 2), Member(3, 2));
        var info = new DanceInfo { m_nMusicID = 0, m_nMusicMode = 1, m_nMusicLevel = 1, m_nScene = 201 };

        var a = WaitRoomDanceStart.Build(info, room, "check-code-1", out var refusal);
        // A different room but the same check code: the pick has to follow from the code, or
        // clients would load different songs.
        var b = WaitRoomDanceStart.Build(info, WaitRoom(Member(3, 2)), "check-code-1", out _);

        Assert.Null(refusal);
        Assert.Contains(a!.musicID, new uint[] { 1001, 1002, 1003 });
        Assert.Equal(a.musicID, b!.musicID);
        Assert.Equal(("Dance_01", DanceModeType.VOS, DanceDifficultyLevel.Easy), (a.stageAssetName, a.danceMode, a.diffLevel));
        // Audience members stay out of the dance; the room's order is kept.
        Assert.Equal([1u, 3u], a.dancerList.Select(d => d.m_nRoleID));
        // Thirty codes must hit at least two songs. This guards against a pick that agrees on
        // every client only because it is constant.
        var picks = Enumerable.Range(0, 30).Select(i => WaitRoomDanceStart.Build(info, room, "code" + i, out _)!.musicID).Distinct().Count();
        Assert.True(picks > 1, "every random pick lands on the same song");
    }

    /// <summary>
    /// Each case spoils one value: unknown song, mode 0, mode 5, level 0, unknown stage, and last
    /// song 1002 in mode 2, which its row does not list.
    /// </summary>
    [Theory]
    [InlineData(9999u, 1, 1, 201, "未找到该歌曲")]
    [InlineData(1001u, 0, 1, 201, "舞蹈设置无效")]
    [InlineData(1001u, 5, 1, 201, "舞蹈设置无效")]
    [InlineData(1001u, 1, 0, 201, "舞蹈设置无效")]
    [InlineData(1001u, 1, 1, 999, "舞蹈设置无效")]
    [InlineData(1002u, 2, 1, 201, "舞蹈设置无效")]
    public void A_dance_the_client_cannot_load_is_refused_with_a_tip(uint song, byte mode, byte diff, int stage, string tip)
    {
        var info = new DanceInfo { m_nMusicID = song, m_nMusicMode = mode, m_nMusicLevel = diff, m_nScene = stage };

        Assert.Null(WaitRoomDanceStart.Build(info, WaitRoom(Member(1, 0)), "c", out var refusal));
        Assert.Equal(tip, refusal);
    }

    /// <summary>
    /// The counterpart to the last refusal above: mode 2 is accepted for song 1001 because its row
    /// reads "1|2".
    /// </summary>
    [Fact]
    public void A_song_is_danced_in_a_mode_its_row_lists()
    {
        var info = new DanceInfo { m_nMusicID = 1001, m_nMusicMode = 2, m_nMusicLevel = 3, m_nScene = 201 };
        var param = WaitRoomDanceStart.Build(info, WaitRoom(Member(1, 0)), "c", out var refusal);
        Assert.Null(refusal);
        Assert.Equal((DanceModeType.Bubble, DanceDifficultyLevel.Hard), (param!.danceMode, param.diffLevel));
    }

    [Fact]
    public void A_random_song_of_a_mode_without_songs_is_refused()
    {
        // Overrides the constructor's pool for this test. With nothing to pick from, song 0 is
        // refused with the same tip as an unknown song.
        WaitRoomDanceStart.RandomPool = (_, _) => [];

        Assert.Null(WaitRoomDanceStart.Build(new DanceInfo { m_nMusicMode = 3, m_nMusicLevel = 1, m_nScene = 201 }, WaitRoom(Member(1, 0)), "c", out var refusal));
        Assert.Equal("未找到该歌曲", refusal);
    }

    [Fact]
    public void Only_the_track_page_carries_the_title_sprite()
    {
        Assert.Equal(EmojiType.TrackHelp, UI_ModeHelpWnd.PageFor(DanceModeType.Track).type);
        Assert.All(new[] { DanceModeType.VOS, DanceModeType.Bubble, DanceModeType.Quellan }, m => Assert.Equal(EmojiType.None, UI_ModeHelpWnd.PageFor(m).type));
    }

    [Fact]
    public void A_help_page_has_one_entry_per_picture_and_a_missing_text_stays_empty()
    {
        // Three pictures meet two texts. The pictures set the number of entries, and the third
        // gets an empty text instead of failing.
        Config_t_mode_help.Instance = Config_t_mode_help.FromRows(new Item_t_mode_help { f_functionID = 1, f_Thepicture = "a|b|c", f_text_old = "ta|tb" });

        Assert.Equal([("a", "ta"), ("b", "tb"), ("c", "")], UI_ModeHelpCellWnd.Entries(Config_t_mode_help.Instance.GetConfigByModeID(1)));
        Assert.Empty(UI_ModeHelpCellWnd.Entries(null));
        // Cleared here because Dispose does not cover this table.
        Config_t_mode_help.Instance = null;
    }
}
