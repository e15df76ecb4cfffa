/*
 * Drives the training camp window, its song view and the album reward window, built from the real
 * content layouts and mostly real tables. The remembered theme, album and song live in the shared
 * Camp object, so a test sets them before opening the window, which then starts in the matching
 * view. Server answers are played by firing events by hand, and outgoing requests are read from
 * the network queue. Time moves only through the frame helpers, which is how the gathering of
 * assistants and its timeout are stepped.
 */
using Corvale.Engine.Layout;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.RoomDance;

public sealed class TrainCampWndTests : HudTestScope
{
    /// <summary>
    /// The tables are static instances the window reads, so they must be in place before a test
    /// opens it. The help flag is switched off here, so that the help window does not come up in
    /// tests that are not about it.
    /// </summary>
    public TrainCampWndTests()
    {
        Config_t_traincamp_theme.Instance = Config_t_traincamp_theme.FromJson(Table("t_traincamp_theme"));
        Config_t_traincamp_album.Instance = Config_t_traincamp_album.FromJson(Table("t_traincamp_album"));
        Config_t_traincamp_music.Instance = Config_t_traincamp_music.FromJson(Table("t_traincamp_music"));
        Config_t_traincamp_assist.Instance = Config_t_traincamp_assist.FromJson(Table("t_traincamp_assist"));
        SettingManager.Instance.IsFirstOpenTrainCampHelp = false;
    }

    private static ClientTrainCamp Camp => Hub.CTrainCamp;

    private static string Table(string name) => File.ReadAllText(Path.Combine(ContentDir, "tables", name + ".json"));

    /// <summary>
    /// Copies the queue into a new list, so a later request does not alter a result already taken.
    /// </summary>
    private static List<GameMsgBase> Sent() => [.. NetworkManager.Instance.net.QueuedRequests];

    /// <summary>
    /// Makes the show calls itself, in the order OnShowWnd then OnReadShow. Set the Camp choice
    /// first: it decides the view the window starts in.
    /// </summary>
    private UI_TrainCampWnd Open()
    {
        var wnd = LayoutLoader.Load(ContentLayout("ui_traincamp", "ui_traincamp"), Panel, "ui_traincamp")!.GetComponent<UI_TrainCampWnd>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
        wnd.OnReadShow();
        Drain();
        return wnd;
    }

    [Fact]
    public void Reopened_after_a_camp_dance_it_shows_the_last_album_without_the_preview_or_help()
    {
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 3);

        var wnd = Open();

        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.MusicList, wnd.viewType);
        Assert.False(wnd.uiPlayerRoot!.ActiveSelf);
        Assert.False(wnd.btnModeHelp!.ActiveSelf);
        // Cells that are not in use may remain in the list inactive, so the active ones are
        // counted.
        Assert.Equal(5, wnd.musicListView!.cellList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal("03", wnd.musicListView.cellList[2].lblNumb!.Text);

        // The album's card stands below the score card beside it, not over it.
        var card = wnd.musicListView.albumRoot!.GetComponent<Corvale.Engine.Ui.UiSprite>()!.WorldRect;
        var score = wnd.scoreRoot!.GetComponent<Corvale.Engine.Ui.UiSprite>()!.WorldRect;
        Assert.False(card.Overlaps(score), $"the album card {card} lies over the score card {score}");
    }

    [Fact]
    public void The_first_opening_shows_the_mode_help_once_and_the_help_button_opens_it_again()
    {
        // The help window is opened through UIManager and needs its own bundle; the camp window is
        // loaded straight from its layout.
        WriteUiBundle("ui_mode_help", ("ui_mode_help", ContentLayout("ui_mode_help", "ui_mode_help")));
        // Overrides the constructor's false and must come before Open, where the flag is read and
        // then cleared.
        SettingManager.Instance.IsFirstOpenTrainCampHelp = true;

        var wnd = Open();
        Seconds(0.3f);

        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_mode_help));
        Assert.False(SettingManager.Instance.IsFirstOpenTrainCampHelp);

        // Hides the help first, so that the later check proves the button opened it and not the
        // first showing.
        UIManager.HideUIWnd(UIFlag.ui_mode_help);
        Seconds(0.3f);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_mode_help));
        wnd.btnModeHelp!.GetComponent<Corvale.Engine.Ui.UiEventListener>()!.OnClick();
        Seconds(0.3f);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_mode_help));
    }

    [Fact]
    public void Reopened_after_a_camp_dance_the_score_area_comes_back_with_the_albums()
    {
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 3);
        var wnd = Open();
        // A score answer that arrives while the song list is up must not bring the score area
        // back.
        Events.FireNow(null, GetMyScoreRankResEventArgs.Create());
        Assert.False(wnd.scoreRoot!.ActiveSelf);

        wnd.OnClickClose();

        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.Album, wnd.viewType);
        Assert.True(wnd.scoreRoot.ActiveSelf);
        Assert.True(wnd.uiPlayerRoot!.ActiveSelf);
        // The second close goes on from the albums to the themes, and the score area must survive
        // that step as well.
        wnd.OnClickClose();
        Assert.True(wnd.scoreRoot.ActiveSelf);
    }

    [Fact]
    public void A_theme_without_the_remembered_album_selects_its_first_and_closing_from_the_themes_forgets_the_choice()
    {
        // Album 201 does not belong to theme 1, so choosing that theme has to fall back to its
        // first album, 101.
        Camp.ChooseAlbumID = 201;
        var wnd = Open();

        wnd.OnSelectedAlbum(1);
        Assert.Equal(101u, Camp.ChooseAlbumID);
        // Asking for 102 while 101 is the chosen album leaves the album view up; asking for 101
        // goes on to its songs.
        wnd.albumView!.EnterAlbum(102);
        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.Album, wnd.viewType);
        wnd.albumView.EnterAlbum(101);
        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.MusicList, wnd.viewType);

        // Each close steps back one view, from songs to albums and then to themes. The remembered
        // choice is cleared by the close after that, made from the themes.
        wnd.OnClickClose();
        wnd.OnClickClose();
        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.Theme, wnd.viewType);
        wnd.OnClickClose();
        Assert.Equal((0, 0u, 0), (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex));
    }

    [Fact]
    public void The_start_waits_for_the_slotted_assistant_only_and_sends_one_entry_per_assistant()
    {
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 2);
        var wnd = Open();
        // Masks are compared with this starting balance, because opening the window may leave it
        // at something other than zero.
        var before = WaitBalance;

        // Role 7 stands in two slots and one slot is empty, so a single record is awaited and a
        // single map entry sent.
        wnd.StartMusic([7, 0, 7]);
        Frame(0.05f);
        // Role 99 is in no slot. Its record must neither complete the gathering nor become a
        // dancer, so no start request may be queued after the next frame.
        Events.FireNow(null, GetPlayerInfoResEventArgs.Create(ClientPlayerData.Create(new PlayerInfo { m_nRoleID = 99 }, 0)));
        Frame(0.05f);
        Assert.DoesNotContain(Sent(), m => m is GameMsg_C2S_TrainCamp_StartMusic);

        Events.FireNow(null, GetPlayerInfoResEventArgs.Create(ClientPlayerData.Create(new PlayerInfo { m_nRoleID = 7 }, 0)));
        Frame(0.05f);

        var start = Assert.Single(Sent().OfType<GameMsg_C2S_TrainCamp_StartMusic>());
        // The album and the song's order number come from the remembered choice, narrowed to short
        // and byte for the message.
        Assert.Equal(((short)101, (byte)2), (start.m_nAlbumID, start.m_nOrderID));
        Assert.Equal(new Dictionary<uint, byte> { [7] = 1 }, start.m_mapAssistPlayer);
        Assert.Equal([7u], wnd.playerDataList.Select(p => p.m_nRoleID));

        // The gathering's mask is down again; only the start request's own is up.
        Assert.Equal(before + 1, WaitBalance);
    }

    [Fact]
    public void A_record_that_never_comes_ends_the_start_with_a_tip_and_the_mask_down()
    {
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 2);
        var wnd = Open();
        var tips = new List<string>();
        // Subscribed before the start, so that the timeout's tip cannot be missed.
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => tips.Add(((ShowMessageTipsEventArgs)e).Content));
        var before = WaitBalance;

        wnd.StartMusic([7, 0, 0]);
        // Runs one second past the limit without firing any record. That the list holds a single
        // tip shows the timeout is reported once and not again on later frames.
        Seconds(TrainCampAssistants.TimeoutSeconds + 1);

        Assert.DoesNotContain(Sent(), m => m is GameMsg_C2S_TrainCamp_StartMusic);
        Assert.Single(tips);
        // Unlike a successful start, no request follows, so the balance returns to exactly where
        // it was.
        Assert.Equal(before, WaitBalance);
    }

    /// <summary>
    /// Stands in for the song content. Each load calls back before it returns, so a test can check
    /// the view right after choosing a song. The data may be null, and the names asked for are
    /// noted when a list is given.
    /// </summary>
    private sealed class SongData(MusicData? data, List<string>? asked = null) : IDanceContent
    {
        public void LoadMusicData(string songName, Action<MusicData?> done)
        {
            asked?.Add(songName);
            done(data);
        }

        public void LoadVosChart(string songName, Action<VOSMusicData?> done) => done(null);


        public void Release()
        {
        }
    }

    [Fact]
    public void A_song_never_passed_offers_its_first_rewards_and_a_passed_one_its_ordinary_ones()
    {
        // The song view needs the chart and music tables as well, which the constructor does not
        // load.
        Config_t_dance_vos.Instance = Config_t_dance_vos.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_dance_vos.json")));
        Config_t_music.Instance = Config_t_music.FromJson(File.ReadAllText(Path.Combine(ContentDir, "tables", "t_music.json")));
        var asked = new List<string>();
        // The source is static and must be replaced before the song is chosen, as that is when the
        // view asks for its data.
        UI_TrainCamp_MusicInfoView.ContentSource = () => new SongData(new MusicData { TotalScoreVos = [999, 2000, 3000] }, asked);
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 1);
        var wnd = Open();
        wnd.ChooseAlbumMusic(2);
        var view = wnd.musicInfoView!;

        // The song data is asked for by the chart file's stem, as the dance and the content build name it, not by the audio name.
        var song = view.musicConfig!;
        Assert.NotEqual(song.f_Resources, song.SongDataName);
        // Cutting the last four characters removes the dot and the extension of the chart file.
        // The single entry also shows that the data was asked for once.
        Assert.Equal([song.f_NodeFile[..^4]], asked);

        // Song 2 of album 101 is a one-star Tarrow song: C is 50 % and S 90 % of 999, truncated.
        Assert.Equal((499, 899), (view.Target(eDanceGradeLevel.C), view.Target(eDanceGradeLevel.S)));
        Assert.Equal(("达到499分以上", "达到899分以上"), (view.lblPassTarget!.Text, view.lblSTarget!.Text));
        Assert.Equal(("暂无", "首次奖励："), (view.lblHighScore!.Text, view.lblReward!.Text));
        Assert.Equal(2, view.rewardItemList.Count(c => c.SceneObject.ActiveSelf));

        // The best score equals the C target of 499, so reaching the target exactly is enough for
        // the ordinary rewards.
        Camp.dicMusicInfo[101] = new() { [2] = new TrainCampMusicInfo { m_nOrderID = 2, m_nMaxScore = 499 } };
        // Leaves the song and chooses it again, so that the view reads the new record.
        wnd.OnClickClose();
        wnd.ChooseAlbumMusic(2);

        Assert.Equal(("499", "普通奖励："), (view.lblHighScore.Text, view.lblReward.Text));
        Assert.Equal(1, view.rewardItemList.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_slots_take_friends_who_have_not_assisted_and_show_the_bonus()
    {
        // The final bonus of +6% is 3 × 200, so the second row supplies the addition; the first
        // would give +3%.
        Config_t_traincamp_assist.Instance = Config_t_traincamp_assist.FromRows(new Item_t_traincamp_assist { f_ScoreAddition = 100 }, new Item_t_traincamp_assist { f_ScoreAddition = 200 });
        UI_TrainCamp_MusicInfoView.Friends = () => [new(5, "a", 1, 0, 1), new(6, "b", 1, 0, 0), new(7, "c", 1, 0, 1)];
        // Without song data the slots must still work, so the source answers null.
        UI_TrainCamp_MusicInfoView.ContentSource = () => new SongData(null);
        (Camp.ChooseThemeID, Camp.ChooseAlbumID, Camp.ChooseMusicIndex) = (1, 101, 1);
        var wnd = Open();
        wnd.ChooseAlbumMusic(1);
        var view = wnd.musicInfoView!;
        Assert.Equal("暂无", view.lblHelpBuff!.Text);

        // Role 7 goes into the last slot by hand. The automatic fill must leave it there and give
        // the two empty slots to 5 and 6, in list order.
        view.OnChooseAssistedCallback(7, 2);
        view.OnClickAutoInvite();

        Assert.Equal([5u, 6u, 7u], view.selectedAssistID);
        Assert.Equal("+6%", view.lblHelpBuff.Text);
        Assert.Equal([5u, 6u, 7u], view.assistedArray.Select(c => c!.nowRoleID));
        Assert.False(view.assistedArray[0]!.addObj!.ActiveSelf);
        var tips = new List<string>();
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => tips.Add(((ShowMessageTipsEventArgs)e).Content));
        // With 5, 6 and 7 all slotted no friend is left to offer, so a tip comes up asking the
        // player to add more friends.
        view.OnChooseAssistedRole(5, 0);
        Assert.Equal(["无助战玩家，请添加更多的好友。"], tips);
    }

    [Fact]
    public void The_reward_window_claims_the_first_reached_tier_and_moves_on_after_the_success()
    {
        // Three S grades reach the first two tiers but not the third, and nothing is claimed yet,
        // so tier 0 is the one to take.
        Camp.dicAlbumInfo[101] = new TrainCampAlbumInfo { m_nAlbumID = 101, m_nSCount = 3, m_gotReward = [] };
        var wnd = LayoutLoader.Load(ContentLayout("ui_traincamp", "ui_album_reward"), Panel, "ui_album_reward")!.GetComponent<UI_AlbumRewardWnd>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, 101u));

        Assert.Equal(3, wnd.rewardList.Count);
        Assert.Equal(0, wnd.canReceivedIndex);
        Assert.True(wnd.btnReceived!.ActiveSelf);

        // The claim is written to the shared record before the event fires. The event carries no
        // tier, so the window has to read the record again to find the next one.
        Camp.dicAlbumInfo[101].m_gotReward.Add(0);
        Events.FireNow(null, GetAlbumRewardSuccEventArgs.Create());
        Assert.Equal(1, wnd.canReceivedIndex);
        Assert.True(wnd.rewardList[0].receivedObj!.ActiveSelf);

        Camp.dicAlbumInfo[101].m_gotReward.Add(1);
        Events.FireNow(null, GetAlbumRewardSuccEventArgs.Create());
        // No reached tier is left, so the index becomes -1 and the grey button replaces the live
        // one.
        Assert.Equal(-1, wnd.canReceivedIndex);
        Assert.False(wnd.btnReceived.ActiveSelf);
        Assert.True(wnd.btnReceived_Grey!.ActiveSelf);
    }
}
