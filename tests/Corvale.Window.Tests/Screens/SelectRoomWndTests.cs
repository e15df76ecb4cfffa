/*
 * Plays the host's whole visit to the song selection with a fake music player that records what is
 * asked of it. A lobby song is started and moved to 12.5 s first; entering the song tab must
 * remember that spot, and hiding the window must bring it back. In between, the wheel's previews
 * are read from the player's list of played resources, and the confirmed choice from the kit's
 * queued requests. The window gets its dance and music models before it is shown.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Ui;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The host's song selection: the stage tab at the room's setting, the song tab's wheel previewing the centred
/// song on a looping channel, a click on another song, the confirm sending the new setting, and the lobby song
/// back where it was when the window goes.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class SelectRoomWndTests(WindowFixture fixture)
{
    [Fact]
    public void The_selection_previews_the_centred_song_sends_the_choice_and_gives_the_lobby_song_back()
    {
        using var scene = new WindowScene(fixture);
        var kit = new RoomWindowKit(scene);
        // The third value lists the modes a song allows. Epsilon has mode 2 alone, so it must be
        // missing from the VOS list checked below, while the other four contain 1 and stay.
        Config_t_music.Instance = Config_t_music.FromRows(
            Song(1001, "Alpha", "1|2", 4),
            Song(1002, "Beta", "1", 1),
            Song(1003, "Gamma", "1|3", 2),
            Song(1004, "Delta", "1", 4),
            Song(1005, "Epsilon", "2", 4));
        Config_t_scene.Instance = Config_t_scene.FromRows(
            new Item_t_scene { f_SceneID = 201, f_SceneType = 3, f_SceneName_old = "Neon stage", f_Icon = "stage_dance_01" },
            new Item_t_scene { f_SceneID = 202, f_SceneType = 3, f_SceneName_old = "Beach stage", f_Icon = "stage_dance_02" });
        var player = new FakeBgm();
        var bgm = new ClientBGM { Player = player };
        bgm.RegisterMessage();
        // The fifth entry is Epsilon, played as s1005. It is not offered on the VOS wheel, so
        // finding it in the player at the end cannot be a leftover preview.
        bgm.PlaySelectSong(bgm.allBGMDataList[4]);
        // Set after the song starts, because the fake's Play puts Time back to 0.
        player.Time = 12.5f;
        var dance = new ClientDance();
        dance.Init();
        dance.InitAllSongData();
        (dance.CurrentMusicID, dance.CurrentDanceMode, dance.CurrentDanceDiff, dance.CurrentSceneID) = (1002u, DanceModeType.VOS, DanceDifficultyLevel.Normal, 201);

        var wnd = scene.Load("ui_select_room", "ui_select_room").GetComponent<UI_SelectRoomWnd>()!;
        (wnd.CDance, wnd.CBGM) = (dance, bgm);
        fixture.Invoke(() =>
        {
            wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
            wnd.OnReadShow();
        });
        scene.Step(0.05f, 2);

        var stage = scene.Capture("select_room_stage");
        Assert.Equal(("Neon stage", DanceModeType.VOS, DanceDifficultyLevel.Normal), (wnd.stageCtrl!.labStageName!.Text, wnd.stageCtrl.currModeType, wnd.stageCtrl.currDifficultyType));
        stage.Drawn("the stage name", (-100, 45), (100, 30));
        stage.Drawn("the mode name", (-30, -60), (150, -80));
        Assert.True(Orange(stage.At(-64, -190)), $"the normal difficulty is not checked ({stage.At(-64, -190)})");
        Assert.False(Orange(stage.At(-284, -190)), "the easy difficulty is checked");
        // Scene 201 is the first of two stages, so there is nothing to the left and one stage to
        // the right.
        Assert.False(wnd.stageCtrl.stageLeft!.ActiveSelf);
        Assert.True(wnd.stageCtrl.stageRight!.ActiveSelf);

        kit.GoLive();
        // Drops earlier requests, so the one read after the confirm stands alone.
        kit.Sent();
        kit.Click(110, 248);
        // The click on the song tab is what switches the music over: the lobby song's playing
        // state and its time of 12.5 s are recorded before previews replace it.
        Assert.True(bgm.isInRoomSelect);
        Assert.True(bgm.recordIsPlayingBGM);
        Assert.Equal(12.5f, bgm.recordTime);

        // The song wheel of the VOS songs, the random entry first; the centred song plays as a preview, looping.
        Assert.Equal([0u, 1001, 1002, 1003, 1004], wnd.currSongList.Select(s => s.isRandom ? 0 : s.musicId));
        // Gives the wheel time to settle and the centred song's preview time to start.
        scene.Pump(20);
        var centred = wnd.currSelectSong;
        Assert.NotEqual(0u, centred);
        Assert.Equal("s" + centred, player.Played[^1]);
        var songs = scene.Capture("select_room_songs");
        songs.Drawn("the language tabs", (-590, 180), (590, 160));
        songs.Drawn("the centred song", (-100, 30), (100, -160));

        // Clicking another song centres it and previews it; clicking it again does not restart the preview.
        var other = wnd.cellSelectSongList.First(c => c.SceneObject.ActiveSelf && c.MusicId != centred && c.MusicId != 0);
        var at = other.Transform.Position;
        // The click is aimed 100 units below the cell's own position, the same offset at which the
        // centred song is clicked later, at (0, -100).
        kit.Click((int)at.X, (int)at.Y - 100);
        Assert.Equal(other.MusicId, wnd.currSelectSong);
        // Counted after the first click has started its preview. Neither the wheel's settling nor
        // the second click on the same song may add a play.
        var plays = player.Played.Count;
        scene.Pump(20);
        kit.Click(0, -100);
        Assert.Equal(plays, player.Played.Count);
        Assert.Equal("s" + other.MusicId, player.Played[^1]);

        kit.Click(500, -300);
        var sent = Assert.IsType<GameMsg_C2S_ChangeDanceInfo>(Assert.Single(kit.Sent()));
        // The room was set to Normal and VOS, sent as level 2 and mode 1. Just the song differs
        // from the starting setting, so the stage stays 201.
        Assert.Equal((other.MusicId, (byte)2, (byte)1, 201), (sent.m_danceInfo.m_nMusicID, sent.m_danceInfo.m_nMusicLevel, sent.m_danceInfo.m_nMusicMode, sent.m_danceInfo.m_nScene));

        fixture.Invoke(wnd.OnHideWnd);
        Assert.False(bgm.isInRoomSelect);
        // All three must come back together: the lobby clip, its old position and the playing
        // state.
        Assert.Equal(("s1005", 12.5f, true), (player.Clip, player.Time, player.IsPlaying));
    }

    /// <summary>
    /// Id and resource name belong together, so song 1002 plays as s1002 and a preview can be
    /// matched to its song. f_IsNew follows the id's remainder by 3: 1001 gives 2, 1002 gives 0 and
    /// 1003 gives 1.
    /// </summary>
    private static Item_t_music Song(uint id, string title, string modes, byte language) =>
        new() { f_MusicId = id, f_Title = title, f_Artist = "Artist " + id, f_BPM = 120, f_ModeLimit = modes, f_Languages = language, f_Resources = "s" + id, f_Time = 90, f_IsNew = (byte)(id % 3), f_Star2 = "3|2|4|1" };


    /// <summary>
    /// Stands in for the music player without sound: it keeps the clip, flags and time in plain
    /// properties, and Played lists the resources in the order they were started.
    /// </summary>
    private sealed class FakeBgm : IBgmPlayer
    {
        public List<string> Played { get; } = [];

        public string? Clip { get; private set; }

        public bool HasClip => Clip is not null;

        public bool IsPlaying { get; private set; }

        public bool IsPaused { get; private set; }

        public float Time { get; set; }

        /// <summary>
        /// Starts from 0 each time, even for the clip already set, and does not call loaded. A
        /// restarted preview therefore shows up as one more entry in Played.
        /// </summary>
        public void Play(string resource, Action<IAudioAsset>? loaded)
        {
            Played.Add(resource);
            (Clip, IsPlaying, IsPaused, Time) = (resource, true, false, 0);
        }

        public void Stop() => IsPlaying = IsPaused = false;

        /// <summary>
        /// The right side is read before either property is set, so IsPaused takes the old
        /// IsPlaying. Pausing a stopped player leaves both false.
        /// </summary>
        public void Pause() => (IsPaused, IsPlaying) = (IsPlaying, false);

        /// <summary>
        /// Plays when a clip is set, and stays silent when none was ever given.
        /// </summary>
        public void Resume() => (IsPlaying, IsPaused) = (Clip is not null, false);

        /// <summary>
        /// Swaps the clip's name without touching time or flags and without an entry in Played.
        /// </summary>
        public void ChangeClip(string resource) => Clip = resource;

        public void Release(string resource)
        {
        }

        public void StopLooping()
        {
        }
    }
}
