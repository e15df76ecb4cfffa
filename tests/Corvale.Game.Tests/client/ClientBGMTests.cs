/*
 * Checks the lobby music manager and the room song lists, using five table rows and a fake player
 * whose load, time and playing state the tests set by hand. Most tests drive Bgm through
 * SetDataState and Update, then read from the fake which resources were played or released. The
 * constructor fills the static song table before InitAllSongData builds the lists, and Dispose
 * empties it again.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

public sealed class ClientBGMTests : IDisposable
{
    private readonly ClientScope _s;
    private readonly FakeBgmPlayer _bgm = new();

    public ClientBGMTests()
    {
        _s = new ClientScope();
        // Row 3 is hidden, so four songs remain, in the order 1, 2, 4, 5. Row 4's mode text has a
        // part that is no number and a repeated 1, yet the song must appear just once under mode
        // 1.
        Config_t_music.Instance = Config_t_music.FromRows(
            Song(1, "1|2", 4, "Alpha", "Ann"),
            Song(2, "2", 1, "Beta", "Bob"),
            new Item_t_music { f_MusicId = 3, f_ModeLimit = "1", f_Hide = true, f_Resources = "s3" },
            Song(4, "1|x|1", 4, "Gamma", "Ann"),
            Song(5, "3", 2, "Delta", "Dee"));
        Bgm.Player = _bgm;
        Bgm.RegisterMessage();
        _s.Hub.CDance.InitAllSongData();
    }

    public void Dispose()
    {
        Config_t_music.Instance = null;
        _s.Dispose();
    }

    private ClientBGM Bgm => _s.Hub.CBGM;

    private static Item_t_music Song(uint id, string modes, byte language, string title, string artist) =>
        new() { f_MusicId = id, f_ModeLimit = modes, f_Languages = language, f_Title = title, f_Artist = artist, f_Resources = "s" + id, f_Time = 100 };

    /// <summary>
    /// Each flag is one step, true meaning back. The first step gives song 1 whichever way it goes;
    /// from there a step back wraps to 5 and another gives 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, 1u)]
    [InlineData(new[] { true }, 1u)]
    [InlineData(new[] { false, false, false, false }, 5u)]
    [InlineData(new[] { false, false, false, false, false }, 1u)]
    [InlineData(new[] { false, true }, 5u)]
    [InlineData(new[] { false, true, true }, 4u)]
    public void Stepping_starts_at_the_first_song_and_wraps_both_ways(bool[] lefts, uint expected)
    {
        SongItemData? song = null;
        foreach (var left in lefts)
        {
            song = Bgm.SwitchBGMConfig(left);
        }

        Assert.Equal(expected, song!.musicId);
        Assert.Equal(4, Bgm.allBGMDataList.Count);
    }

    [Fact]
    public void Auto_play_starts_once_per_pending_load_and_switches_at_length_less_a_tenth()
    {
        Bgm.SetDataState(true);
        Bgm.Update();
        Bgm.Update();
        Assert.Equal(["s1"], _bgm.Played);

        _bgm.FinishLoad();
        // The length is 100, so the switch is due at 99.9 and 99.85 still waits.
        _bgm.Time = 99.85f;
        Bgm.Update();
        Assert.Equal(["s1"], _bgm.Played);
        _bgm.Time = 99.9f;
        Bgm.Update();
        Assert.Equal(["s1", "s2"], _bgm.Played);
    }

    [Fact]
    public void A_song_that_ends_short_of_its_table_length_moves_on_while_a_paused_or_restored_stopped_one_waits()
    {
        Bgm.SetDataState(true);
        Bgm.Update();
        _bgm.FinishLoad();
        Bgm.Update();

        _bgm.Pause();
        Bgm.Update();
        Bgm.Update();
        Assert.Equal(["s1"], _bgm.Played);

        // Paused through a song selection that played a preview: the lobby song comes back stopped and stays so.
        Bgm.EnterRoomSelect();
        Bgm.Update();
        Bgm.PlaySelectSong(Bgm.allBGMDataList[2]);
        _bgm.FinishLoad();
        // Played gains no second s1, so the paused song is restored without being played anew.
        Bgm.LeaveRoomSelect();
        Bgm.Update();
        Assert.Equal(["s1", "s4"], _bgm.Played);

        _bgm.Resume();
        Bgm.Update();
        // 98 lies below the 99.9 switch point, so only the stop can move on to s2. The frame after
        // Resume lets the manager see the song playing first.
        _bgm.Time = 98f;
        _bgm.IsPlaying = false;
        Bgm.Update();
        Assert.Equal(["s1", "s4", "s2"], _bgm.Played);
    }

    [Fact]
    public void The_first_lobby_song_starts_after_login_even_when_the_login_music_has_stopped()
    {
        _bgm.Play("login", null);
        _bgm.FinishLoad();
        _bgm.Stop();

        Bgm.SetDataState(true);
        Bgm.Update();

        Assert.Equal(["login", "s1"], _bgm.Played);
    }

    [Fact]
    public void A_seventh_preview_unloads_the_oldest_and_the_restore_resumes_only_what_was_playing()
    {
        Bgm.SetDataState(true);
        Bgm.Update();
        _bgm.FinishLoad();
        _bgm.Time = 30;
        Bgm.EnterRoomSelect();
        Assert.False(_bgm.IsPlaying);
        _bgm.AlwaysLoad = true;
        // The index runs 0, 1, 2, 3, 0, 1, 2, so the previews are songs 1, 2, 4, 5, 1, 2, 4.
        // Repeats take their own place in the list, and the seventh pushes out the first entry,
        // s1.
        for (int i = 0; i < 7; i++)
        {
            Bgm.PlaySelectSong(Bgm.allBGMDataList[i % 4]);
            _bgm.FinishLoad();
        }

        Assert.Equal(6, Bgm.listSetRoomAudionAsset.Count);
        Assert.Equal(["s1"], _bgm.Released);
        // The last preview was song 4, so 1 shows that previews leave the current lobby song
        // alone.
        Assert.Equal(1u, Bgm.currSongItemData!.musicId);

        Bgm.LeaveRoomSelect();
        Assert.Empty(Bgm.listSetRoomAudionAsset);
        Assert.Equal(30f, _bgm.Time);
        Assert.True(_bgm.IsPlaying);

        _bgm.IsPlaying = false;
        Bgm.EnterRoomSelect();
        Bgm.LeaveRoomSelect();
        Assert.False(_bgm.IsPlaying);
    }

    /// <summary>
    /// All puts a random entry with id 0 in front, even when no song fits the mode, as with Track.
    /// Collection is empty because no favourites are synced.
    /// </summary>
    [Theory]
    [InlineData(MusicLanguage.All, DanceModeType.VOS, new uint[] { 0, 1, 4 })]
    [InlineData(MusicLanguage.English, DanceModeType.VOS, new uint[] { 1, 4 })]
    [InlineData(MusicLanguage.Hindi, DanceModeType.Bubble, new uint[] { 2 })]
    [InlineData(MusicLanguage.Collection, DanceModeType.VOS, new uint[0])]
    [InlineData(MusicLanguage.All, DanceModeType.Track, new uint[] { 0 })]
    public void Room_song_lists_by_mode_and_language(MusicLanguage ml, DanceModeType mode, uint[] ids)
    {
        var list = _s.Hub.CDance.GetSetRoomSongListByLanguage(ml, mode, DanceDifficultyLevel.Easy);
        Assert.Equal(ids, list.Select(s => s.musicId));
        Assert.Equal(ml == MusicLanguage.All, list.Count > 0 && list[0].isRandom);
    }

    [Fact]
    public void Favourites_are_a_set_and_feed_the_collection_list()
    {
        _s.Manager.roomProgresser.syncCollectMusic!(new GameMsg_S2C_CollectMusic_Sync { m_setMusic = [4, 4] });
        Bgm.SendMsgChangeCollectMusic(4, true);
        // The answer built here names no song, so the manager has to apply the change it kept from
        // the request. Adding 4 again leaves one entry.
        _s.Manager.roomProgresser.collectMusicModifyRes!(new GameMsg_S2C_CollectMusic_ModifyRes());
        Assert.Equal([4u], Bgm.collectIDList);
        Assert.Equal([4u], _s.Hub.CDance.GetSetRoomSongListByLanguage(MusicLanguage.Collection, DanceModeType.VOS, 0).Select(s => s.musicId));

        Bgm.SendMsgChangeCollectMusic(4, false);
        _s.Manager.roomProgresser.collectMusicModifyRes!(new GameMsg_S2C_CollectMusic_ModifyRes());
        Assert.False(Bgm.IsInCollect(4));

        Bgm.SendMsgChangeCollectMusic(1, true);
        _s.Manager.roomProgresser.collectMusicModifyRes!(new GameMsg_S2C_CollectMusic_ModifyRes { m_nMsgCode = 9 });
        Assert.Empty(Bgm.collectIDList);
        Assert.Equal(["9"], _s.Tips);
    }

    [Fact]
    public void A_search_without_a_hit_tips_and_keeps_the_list()
    {
        var mine = new List<SongItemData> { Bgm.allBGMDataList[0] };
        Assert.Same(mine, Bgm.GetBGMListByName(mine, "zzz"));
        Assert.Single(mine);
        Assert.Equal([ClientBGM.NoSongFoundKey], _s.Tips);
        // The search goes beyond the passed list: mine holds only song 1, yet song 4 by the same
        // artist is found. On a hit the passed list is emptied and the result is another list.
        Assert.Equal([1u, 4u], Bgm.GetBGMListByName(mine, "Ann").Select(s => s.musicId));
        Assert.Empty(mine);
    }
}
