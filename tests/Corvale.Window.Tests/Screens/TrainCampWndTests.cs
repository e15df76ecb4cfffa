/*
 * Checks the training camp's windows against state the tests place in the hub's CTrainCamp, so no
 * server takes part. HudScreens.Start supplies that hub, after the scene is built and before a
 * window opens. The camp window is opened, told OnReadShow and, where a test needs it, given a
 * choice of album or song; the frames stepped afterwards bring the result into the captured
 * picture. The song test also puts in a content source that answers at once.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>The training camp from its layouts with the sample camp tables: its themes, an album, and an album's rewards.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class TrainCampWndTests(WindowFixture fixture)
{
    [Fact]
    public void The_camp_opens_on_its_themes_and_a_theme_shows_its_albums()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        var wnd = scene.Open<UI_TrainCampWnd>("ui_traincamp", "ui_traincamp");
        wnd.OnReadShow();
        scene.Step(times: 2);

        var themes = scene.Capture("traincamp_themes");
        themes.Drawn("the first theme", (-300, 130), (-180, -130));
        themes.Drawn("the second theme", (-80, 130), (40, -130));
        themes.Plain("a theme without a row is shown", (390, 130), (550, -130));
        themes.Drawn("the character area", (-590, 180), (-350, -270));

        // The theme's albums come from the server; here they are known already.
        hub.CTrainCamp.dicAlbumInfo[101] = new TrainCampAlbumInfo { m_nAlbumID = 101, m_nPassedCount = 2, m_nSCount = 1, m_gotReward = [] };
        hub.CTrainCamp.reqThemeID.Add(1);
        wnd.OnSelectedAlbum(1);
        scene.Step(times: 2);

        // Choosing theme 1 is expected to pick its first album too: ChooseAlbumID becomes 101
        // without the test setting it.
        Assert.Equal(101u, hub.CTrainCamp.ChooseAlbumID);
        var view = wnd.albumView!;
        // The first two numerators are the seeded m_nPassedCount and m_nSCount; the third is 0
        // because the record sets no further count.
        Assert.Equal(("2/5", "1/5", "0/5"), (view.lblMuiscNumb!.Text, view.lblSNumb!.Text, view.lblACNumb!.Text));
        Assert.Equal(("1/1", "box_1"), (view.lblBoxProgress!.Text, view.spBox!.SpriteName));
        Assert.True(view.albumArray[0]!.selectedObj!.ActiveSelf);
        // Theme 1 has two albums, so the slot at index 2 must be inactive, not merely empty.
        Assert.False(view.albumArray[2]!.SceneObject.ActiveSelf);
        var albums = scene.Capture("traincamp_albums");
        albums.Drawn("the first album", (-300, 180), (60, 100));
        albums.Plain("a third album is shown for a theme of two", (-300, -110), (60, -170));
        albums.Plain("the theme cards are still shown", (-300, -150), (-180, -250));
    }

    [Fact]
    public void The_score_area_shows_the_total_score_and_not_ranked_in_both_rank_labels()
    {
        using var scene = new WindowScene(fixture);
        HudScreens.Start(scene);
        var wnd = scene.Open<UI_TrainCampWnd>("ui_traincamp", "ui_traincamp");
        wnd.OnReadShow();
        // The event is raised on the window thread through Invoke, and before the step, so the
        // frames that follow can show its effect.
        fixture.Invoke(() => scene.Events.FireNow(this, Corvale.Game.Kernel.Events.GetMyScoreRankResEventArgs.Create()));
        scene.Step(times: 2);

        Assert.Equal([Localization.Get(UI_TrainCampWnd.NotRankedKey), Localization.Get(UI_TrainCampWnd.NotRankedKey)], [wnd.lblFriendRank!.Text, wnd.lblServerRank!.Text]);
        var picture = scene.Capture("traincamp_ranks");
        picture.Drawn("the total score and places", (-590, 300), (-350, 200));
        picture.Drawn("the friend rank's caption", (-580, 244), (-490, 238));
        picture.Drawn("the server rank's caption", (-450, 244), (-360, 238));
        picture.Plain("no server ranking below the themes", (-300, -290), (600, -330));
        picture.Drawn("the character area", (-590, 180), (-350, -270));
    }

    private sealed class SongData : IDanceContent
    {
        /// <summary>
        /// Calls back before returning, so the song's data is there as soon as it is asked for and
        /// the test needs no waiting.
        /// </summary>
        public void LoadMusicData(string songName, Action<MusicData?> done) => done(new MusicData { TotalScoreVos = [1000, 2000, 3000] });

        /// <summary>
        /// Reports that there is no chart: the callback still runs, with null, so a caller that
        /// waits for it is not left hanging.
        /// </summary>
        public void LoadVosChart(string songName, Action<VOSMusicData?> done) => done(null);


        public void Release()
        {
        }
    }

    [Fact]
    public void A_song_shows_its_targets_rewards_and_assistant_slots()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        // The song table is a static instance, filled here from the content folder before the
        // window that shows the song is opened.
        Config_t_dance_vos.Instance = Config_t_dance_vos.FromJson(File.ReadAllText(WindowScene.ContentPath("tables", "t_dance_vos.json")));
        UI_TrainCamp_MusicInfoView.ContentSource = static () => new SongData();
        (hub.CTrainCamp.ChooseThemeID, hub.CTrainCamp.ChooseAlbumID, hub.CTrainCamp.ChooseMusicIndex) = (1, 101, 1);
        var wnd = scene.Open<UI_TrainCampWnd>("ui_traincamp", "ui_traincamp");
        wnd.OnReadShow();
        wnd.ChooseAlbumMusic(1);
        scene.Step(times: 2);

        var view = wnd.musicInfoView!;
        // Gold, gems and a social prop.
        Assert.Equal(3, view.rewardItemList.Count);
        var picture = scene.Capture("traincamp_song");
        picture.Drawn("the song's targets", (-20, 70), (200, 10));
        picture.Drawn("the first-time rewards", (-100, -30), (110, -110));
        picture.Drawn("the assistant slots", (-230, -140), (20, -230));
        var start = picture.At(270, -250);
        Assert.True(start.G > start.R + 40, $"the start button is not drawn ({start})");
    }

    [Fact]
    public void The_album_rewards_show_three_tiers_with_the_claim_button()
    {
        using var scene = new WindowScene(fixture);
        var hub = HudScreens.Start(scene);
        // Reward indices count from 0: with tier 0 already claimed and an S count of 3, the next
        // one to claim is index 1, the middle tier.
        hub.CTrainCamp.dicAlbumInfo[101] = new TrainCampAlbumInfo { m_nAlbumID = 101, m_nSCount = 3, m_gotReward = [0] };
        // The payload travels as object, so the u suffix matters: a boxed int does not unbox to
        // uint.
        var wnd = scene.Open<UI_AlbumRewardWnd>("ui_traincamp", "ui_album_reward", 101u);
        scene.Step(times: 2);

        Assert.Equal(1, wnd.canReceivedIndex);
        var picture = scene.Capture("album_reward");
        picture.Drawn("the first tier", (-230, 100), (-110, -50));
        picture.Drawn("the middle tier", (-60, 100), (60, -50));
        picture.Drawn("the last tier", (110, 100), (230, -50));
        var claim = picture.At(-60, -160);
        Assert.True(claim.G > claim.R + 40, $"the claim button is not lit ({claim})");
    }
}
