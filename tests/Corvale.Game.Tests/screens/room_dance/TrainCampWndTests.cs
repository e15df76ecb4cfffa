using Corvale.Engine.Layout;
using Corvale.Game.Client;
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

    private static List<GameMsgBase> Sent() => [.. NetworkManager.Instance.net.QueuedRequests];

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
        Assert.Equal(5, wnd.musicListView!.cellList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal("03", wnd.musicListView.cellList[2].lblNumb!.Text);
    }

    [Fact]
    public void A_theme_without_the_remembered_album_selects_its_first_and_closing_from_the_themes_forgets_the_choice()
    {
        Camp.ChooseAlbumID = 201;
        var wnd = Open();

        wnd.OnSelectedAlbum(1);
        Assert.Equal(101u, Camp.ChooseAlbumID);
        wnd.albumView!.EnterAlbum(102);
        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.Album, wnd.viewType);
        wnd.albumView.EnterAlbum(101);
        Assert.Equal(UI_TrainCampWnd.TrainCampViewType.MusicList, wnd.viewType);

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
        var before = WaitBalance;

        wnd.StartMusic([7, 0, 7]);
        Frame(0.05f);
        Events.FireNow(null, GetPlayerInfoResEventArgs.Create(ClientPlayerData.Create(new PlayerInfo { m_nRoleID = 99 }, 0)));
        Frame(0.05f);
        Assert.DoesNotContain(Sent(), m => m is GameMsg_C2S_TrainCamp_StartMusic);

        Events.FireNow(null, GetPlayerInfoResEventArgs.Create(ClientPlayerData.Create(new PlayerInfo { m_nRoleID = 7 }, 0)));
        Frame(0.05f);

        var start = Assert.Single(Sent().OfType<GameMsg_C2S_TrainCamp_StartMusic>());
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
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => tips.Add(((ShowMessageTipsEventArgs)e).Content));
        var before = WaitBalance;

        wnd.StartMusic([7, 0, 0]);
        Seconds(TrainCampAssistants.TimeoutSeconds + 1);

        Assert.DoesNotContain(Sent(), m => m is GameMsg_C2S_TrainCamp_StartMusic);
        Assert.Single(tips);
        Assert.Equal(before, WaitBalance);
    }

    [Fact]
    public void The_reward_window_claims_the_first_reached_tier_and_moves_on_after_the_success()
    {
        Camp.dicAlbumInfo[101] = new TrainCampAlbumInfo { m_nAlbumID = 101, m_nSCount = 3, m_gotReward = [] };
        var wnd = LayoutLoader.Load(ContentLayout("ui_traincamp", "ui_album_reward"), Panel, "ui_album_reward")!.GetComponent<UI_AlbumRewardWnd>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, 101u));

        Assert.Equal(3, wnd.rewardList.Count);
        Assert.Equal(0, wnd.canReceivedIndex);
        Assert.True(wnd.btnReceived!.ActiveSelf);

        Camp.dicAlbumInfo[101].m_gotReward.Add(0);
        Events.FireNow(null, GetAlbumRewardSuccEventArgs.Create());
        Assert.Equal(1, wnd.canReceivedIndex);
        Assert.True(wnd.rewardList[0].receivedObj!.ActiveSelf);

        Camp.dicAlbumInfo[101].m_gotReward.Add(1);
        Events.FireNow(null, GetAlbumRewardSuccEventArgs.Create());
        Assert.Equal(-1, wnd.canReceivedIndex);
        Assert.False(wnd.btnReceived.ActiveSelf);
        Assert.True(wnd.btnReceived_Grey!.ActiveSelf);
    }
}
