/*
 * Exercises the music window together with the hub's song list, using a fake player that records
 * what is played and finishes a load on demand. The constructor loads the song table, attaches the
 * fake, registers the hub and writes the window's bundle; Open then goes through the chat line's
 * music button, as a user would. The tests call the window's handlers directly and compare its
 * labels, rows and sprites with the fake's state. The song table is a static instance, so it is
 * set for each test and cleared in Dispose.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The lobby music player over the sample song table, on a recording music channel.</summary>
public sealed class MusicPlayerWndTests : HudTestScope, IDisposable
{
    private readonly FakeBgmPlayer _bgm = new();
    private readonly List<string> _tips = [];

    public MusicPlayerWndTests()
    {
        // Must come before RegisterMessage, which makes the hub's song list from the table in
        // place at that moment.
        Config_t_music.Instance = Config_t_music.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_music.json")));
        Hub.CBGM.Player = _bgm;
        Hub.CBGM.RegisterMessage();
        WriteUiBundle("ui_music_player", ("ui_music_player", ContentLayout("ui_music_player", "ui_music_player")),
            (UI_MusicPlayerWnd.RowTemplate, ContentLayout("ui_music_player", UI_MusicPlayerWnd.RowTemplate)));
        // Collects the tips' texts, so a test can check what the user was told without a tip
        // window.
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
    }

    /// <summary>
    /// Naming IDisposable again on this class makes the interface call land here and not on the
    /// hidden base method. The static table is cleared first, then the base tears down the rest.
    /// </summary>
    public new void Dispose()
    {
        Config_t_music.Instance = null;
        base.Dispose();
    }

    private UI_MusicPlayerWnd Open()
    {
        HUDChat.OnBGMClick();
        Frame(0.01f);
        return Assert.IsType<UI_MusicPlayerWnd>(UIManager.GetUIWnd(UIFlag.ui_music_player));
    }

    [Theory]
    [InlineData(125f, 0f, "02:05", "00:00/02:05")]
    [InlineData(125f, 61.9f, "02:05", "01:01/02:05")]
    [InlineData(200f, 100f, "03:20", "01:40/03:20")]
    [InlineData(3600f, 3599f, "60:00", "59:59/60:00")]
    public void Times_are_whole_minutes_and_seconds_of_two_digits(float length, float elapsed, string cell, string header)
    {
        // Fractions are cut, not rounded, and minutes run on past an hour: 61.9 s gives 01:01 and
        // 3600 s gives 60:00.
        Assert.Equal(cell, UI_MusicPlayerWnd.Clock(length));
        Assert.Equal(header, UI_MusicPlayerWnd.HeaderTime(elapsed, length));
    }

    [Fact]
    public void The_chat_line_s_music_button_lists_every_song_and_a_click_plays_one_then_pause_and_play_steer_it()
    {
        var wnd = Open();
        var songs = Hub.CBGM.allBGMDataList;
        Assert.Equal(songs.Count, wnd.listMusicPlayerItem.Count(c => c.SceneObject.ActiveInHierarchy));

        wnd.listMusicPlayerItem[1].OnClick();
        // The fake holds the load open until this call; Drain then lets the work waiting on it run
        // before the window is checked.
        _bgm.FinishLoad();
        Drain();

        Assert.Equal([songs[1].musicConfig!.f_Resources], _bgm.Played);
        Assert.Equal(songs[1].musicConfig!.f_Title, wnd.labSongName!.Text);
        Assert.True(wnd.listMusicPlayerItem[1].isSelect);
        Assert.Equal("btn_suspend", wnd.btnPlay!.SpriteName);

        // The song marked already is not played again.
        wnd.listMusicPlayerItem[1].OnClick();
        Assert.Single(_bgm.Played);

        // The sprite shows what the next click will do: btn_suspend while music plays, btn_play
        // while it is paused.
        wnd.OnPlayClick();
        Assert.False(_bgm.IsPlaying);
        Assert.Equal("btn_play", wnd.btnPlay.SpriteName);
        wnd.OnPlayClick();
        Assert.True(_bgm.IsPlaying);
    }

    [Fact]
    public void Next_on_the_last_song_plays_the_first_and_previous_on_the_first_plays_the_last()
    {
        var wnd = Open();
        var songs = Hub.CBGM.allBGMDataList;
        wnd.RefreshSongItemData(songs[^1]);

        // False asks for the next song and true for the previous one, counted from the current
        // song. Starting on the last, the first call wraps to the first song and the second wraps
        // back.
        wnd.PlayPreNextSong(Hub.CBGM.SwitchBGMConfig(false));
        wnd.PlayPreNextSong(Hub.CBGM.SwitchBGMConfig(true));

        // Played holds resource names, so each is mapped back to its song; Single would throw if
        // two songs shared a resource. Requests are recorded without FinishLoad.
        Assert.Equal([songs[^1], songs[0], songs[^1]], _bgm.Played.Select(r => songs.Single(s => s.musicConfig!.f_Resources == r)));
    }

    [Fact]
    public void A_search_lists_the_matches_keeps_the_list_without_any_and_asks_for_text_when_empty()
    {
        var wnd = Open();
        var all = wnd.currBGMList.Count;
        var artist = Hub.CBGM.allBGMDataList[0].musicConfig!.f_Artist;

        wnd.OnFindSongClick();
        Assert.Equal([Localization.Get(UI_MusicPlayerWnd.EmptySearchKey)], _tips);

        // A text that matches nothing leaves the full list standing, so the count stays as it was
        // before the search.
        wnd.inputSong!.Value = "zzzz";
        wnd.OnFindSongClick();
        Assert.Equal(all, wnd.currBGMList.Count);

        wnd.inputSong.Value = artist;
        wnd.OnFindSongClick();
        // Artist and title are joined because a match in either counts; Ordinal makes the check
        // case-sensitive.
        Assert.All(wnd.currBGMList, s => Assert.Contains(artist, s.musicConfig!.f_Artist + s.musicConfig.f_Title, StringComparison.Ordinal));
        Assert.Equal(wnd.currBGMList.Count, wnd.listMusicPlayerItem.Count(c => c.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Releasing_the_seek_bar_halfway_moves_the_music_to_half_the_song()
    {
        var wnd = Open();
        wnd.RefreshSongItemData(Hub.CBGM.allBGMDataList[0]);
        _bgm.FinishLoad();
        Drain();

        wnd.songSlider!.Value = 0.5f;
        // False means the bar was let go. The slider value is set first because the release turns
        // it into a time: 0.5 of a 200 s song gives 100 s, shown as 01:40/03:20.
        wnd.OnPressSlider(false);

        var length = Hub.CBGM.allBGMDataList[0].musicConfig!.f_Time;
        Assert.Equal(length / 2f, _bgm.Time, 3);
        Assert.Equal(UI_MusicPlayerWnd.HeaderTime(length / 2f, length), wnd.labSongTime!.Text);
    }

    [Fact]
    public void A_long_song_list_scrolls_through_a_pool_of_rows_each_cell_showing_the_song_of_its_place()
    {
        var sample = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_music.json")))!.AsArray()[0]!;
        var rows = new System.Text.Json.Nodes.JsonArray();
        for (var i = 1; i <= 40; i++)
        {
            // A JSON node can have one parent, and the sample already sits in the parsed array, so
            // adding it without cloning would throw.
            var row = sample.DeepClone();
            row["f_MusicId"] = 2000 + i;
            row["f_Title"] = $"Song {i}";
            rows.Add(row);
        }

        Config_t_music.Instance = Config_t_music.FromJson(rows.ToJsonString());
        // Registering again replaces the list built in the constructor; without it the window
        // would still show the sample songs.
        Hub.CBGM.RegisterMessage();

        var wnd = Open();

        Assert.Equal(40, wnd.currBGMList.Count);
        // Nine row objects serve all 40 songs; before any scrolling they hold songs 1 to 9.
        Assert.Equal(9, wnd.listMusicPlayerItem.Count);
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"Song {i}"), wnd.listMusicPlayerItem.Select(c => c.labSongName!.Text));
        Assert.All(wnd.listMusicPlayerItem, c => Assert.Equal(c.labSongName!.Text, c.songItemData!.musicConfig!.f_Title));
    }

    [Theory]
    [InlineData("Kavya S", false)]
    [InlineData("The Lanterns and the Harbour Dawn Orchestra with Friends", true)]
    public void An_artist_longer_than_its_place_scrolls_and_a_short_one_stands(string artist, bool scrolls)
    {
        // Changed before the window opens, so that the row at the same index is filled with the
        // new artist as well as the header.
        var song = Hub.CBGM.allBGMDataList[2];
        song.musicConfig!.f_Artist = artist;

        var wnd = Open();
        wnd.RefreshSongItemData(song);

        foreach (var roll in new[] { wnd.labSingerName!, wnd.listMusicPlayerItem[2].labSinger! })
        {
            Assert.Equal(artist, roll.label!.Text);
            // A missing tween and a disabled one both count as standing still.
            Assert.Equal(scrolls, roll.label.GetComponent<TweenPosition>() is { Enabled: true });
        }
    }
}
