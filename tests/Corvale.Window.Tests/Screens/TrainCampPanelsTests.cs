/*
 * Builds the training-camp dance's panels from their layouts, feeds them made-up scores and
 * results, and checks both the state of their objects and the pixels of a captured frame. Each
 * test owns a scene that it opens, steps and captures in that order, since the capture draws the
 * render list left by the last step. Comparisons with a known colour go through IsNear, which
 * allows a small difference.
 */
using Corvale.Engine.Render;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Window.Tests.Screens;

/// <summary>The training-camp dance's grade bar and results, built from their layouts and drawn.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class TrainCampPanelsTests(WindowFixture fixture)
{
    private static readonly Color Fill = Color.FromBytes(0x4F, 0xC3, 0xA1);

    [Fact]
    public void A_score_of_700_fills_seven_tenths_of_the_bar_and_lights_only_the_B_marker()
    {
        using var scene = new WindowScene(fixture);
        var bar = scene.Open<UI_Dance_TrainCamp>("ui_dance", "ui_dance_traincamp", new MusicData());
        // The highest threshold spans the whole 598-wide bar, so a marker stands at 598 *
        // threshold / 1000: 800 gives 478.4, 600 gives 358.8 and 400 gives 239.2.
        bar.SetThresholds(1000, 800, 600, 400);
        bar.OnSyncScore(300);
        // The score goes from below the lowest threshold straight past 400 to above 600, so the
        // marker at 400 must stay unlit although it was crossed.
        bar.OnSyncScore(700);
        scene.Step(times: 3);
        var picture = scene.Capture("traincamp_bar");

        // The bar runs from x -299 to 299 at y 262; its fill reaches 0.7 of it, x 119.6.
        Assert.True(IsNear(picture.At(100, 262), Fill), "the bar is not filled up to 70 %");
        // The two samples stand about 20 on either side of the fill's end, which leaves room for a
        // soft edge.
        Assert.False(IsNear(picture.At(140, 262), Fill), "the bar is filled past 70 %");
        var markers = bar.nodes.Select(n => n!.Transform.LocalPosition.X).ToArray();
        Assert.Equal([598f, 478.4f, 358.8f, 239.2f], markers.Select(x => MathF.Round(x, 1)));
        Assert.Equal([false, false, true, false], bar.nodes.Select(n => n!.SpriteName == UI_Dance_TrainCamp.MarkerLit));
        // Marker positions count from the bar's left end at -299, so 358.8 and 239.2 become
        // picture x 60 and -60.
        var (lit, unlit) = (picture.At(-299 + 359, 250), picture.At(-299 + 239, 250));
        Assert.True(lit.R > 200 && lit.G > 170, $"the B marker is not lit ({lit})");
        Assert.True(unlit.R < 160, $"the C marker is lit though the score jumped past it ({unlit})");
    }

    [Fact]
    public void The_camp_results_show_the_grade_the_score_and_a_row_for_the_local_player()
    {
        using var scene = new WindowScene(fixture);
        var result = new ClientDanceResult();
        result.playerList.Add(new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = "dancer" },
            new DancingResult { m_nRoleID = 7, m_nPlace = 1, m_nGrade = 2, m_nScore = 812, m_nPerfect = 9, m_nMiss = 1 }));
        var window = scene.Open<UI_DanceResult_TranCamp>("ui_dance_result", "ui_dance_result_traincamp", result);
        scene.Step(times: 3);
        var picture = scene.Capture("traincamp_results");

        Assert.Equal(("812", "A"), (window.lblScore!.Text, window.lblGrade!.Text));
        Assert.True(window.isWin);
        Assert.True(window.winRoot!.ActiveSelf);
        picture.Drawn("the score", (-100, 170), (100, 210));
        picture.Drawn("the local player's judgement counts", (-300, 80), (300, 100));
        Assert.Equal(("9", "1"), (window.cellResult[0]!.s_perfectLbl!.Text, window.cellResult[0]!.missLbl!.Text));
        Assert.False(window.cellResult[1]!.SceneObject.ActiveSelf);
        picture.Plain("a second row is drawn without a second dancer", (-300, 0), (300, 20));
    }

    [Fact]
    public void An_assisting_dancers_row_shows_her_sex_mark_and_name_and_no_judgement_counts()
    {
        using var scene = new WindowScene(fixture);
        var result = new ClientDanceResult();
        result.playerList.Add(new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = "dancer" }, new DancingResult { m_nRoleID = 7, m_nGrade = 2 }));
        result.playerList.Add(new ClientDanceResultPlayer(new PlayerBaseInfo { m_nRoleID = 8, m_strRoleName = "helper", m_nSex = 1 }, new DancingResult { m_nRoleID = 8 }));
        var window = scene.Open<UI_DanceResult_TranCamp>("ui_dance_result", "ui_dance_result_traincamp", result);
        scene.Step(times: 3);
        var picture = scene.Capture("traincamp_assisted");

        var row = window.cellResult[1]!;
        Assert.Equal(("icon_w2", "helper"), (row.spSex!.SpriteName, row.lblName!.Text));
        Assert.False(row.detailsRoot!.ActiveSelf);
        // The row stands at y 10; the woman's mark, pink, sits below the right edge of the head at (-236, -8).
        var mark = Enumerable.Range(-244, 17).SelectMany(x => Enumerable.Range(-16, 17).Select(y => picture.At(x, y)));
        // The search covers 17 by 17 points, x -244 to -228 and y -16 to 0, and one pink pixel is
        // enough, so the mark may shift a little.
        Assert.Contains(mark, c => IsNear(c, Color.FromBytes(0xFF, 0x7F, 0xB5)));
        picture.Drawn("the assisting dancer's name", (-200, 0), (0, 20));
    }

    /// <summary>
    /// Scales the expected colour's 0 to 1 channels to bytes and sums the three differences,
    /// leaving alpha out. Off by 13 in each channel gives 39 and passes; off by 14 gives 42 and
    /// fails.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) c, Color color) =>
        Math.Abs(c.R - (color.R * 255)) + Math.Abs(c.G - (color.G * 255)) + Math.Abs(c.B - (color.B * 255)) < 40;
}
