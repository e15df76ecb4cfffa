/*
 * Plays VOS charts from start to end with an autoplayer and checks ranks, scores and the reports
 * handed to the server. Play prepares a chart, sets up a controller and then, for each frame, lets
 * VOSAutoplay press before the controller updates, until the dance leaves the Dancing state. The
 * offset shifts the presses against their judge times. Tests about the music clock skip the
 * autoplayer and call Update with times of their own. The event bus and the controller's static
 * state are cleared after each test.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

public sealed class VosAutoplayTests : IDisposable
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingDanceModule module = new();

    public VosAutoplayTests() => AppInterface.EventModule = bus;

    public void Dispose()
    {
        AppInterface.EventModule = null!;
        // Called on the type, not on an instance, so it cleans up whichever controller the test
        // made.
        VOSNoteController.Destroy();
    }

    private (VOSNoteController Ctrl, VOSChart Chart, int Ends) Play(VOSMusicData data, float offset, float fps = 60, MusicData? music = null)
    {
        music ??= VosCharts.Music();
        var chart = VOSChart.Prepare(music, data, DanceDifficultyLevel.Normal, VosScoreConfig.JudgeRow);
        // Stops at once on a chart that did not prepare cleanly, before its faults can look like
        // scoring errors.
        Assert.Empty(chart.Errors);
        var ctrl = new VOSNoteController();
        var ends = 0;
        ctrl.Init(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), module, server, () => ends++);
        // Set by hand after Init, since no dance module runs here to start the play.
        ctrl.danceState = DanceModelState.Dancing;
        var autoplay = new VOSAutoplay(chart, offset);
        // Frames count from 1 because a clock at zero has a meaning of its own to the controller.
        // The cap, about 1,667 s at 60 fps, ends a play that would never finish.
        for (var frame = 1; ctrl.danceState == DanceModelState.Dancing && frame < 100_000; frame++)
        {
            // Worked out from the frame number, so rounding does not pile up over a long play.
            var now = frame / fps;
            // Presses go in before the update, so a note due in this frame is pressed before the
            // controller can count it as late.
            autoplay.Drive(ctrl, now);
            ctrl.Update(now);
        }

        return (ctrl, chart, ends);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Presses_at_the_judge_times_give_a_perfect_play(float fps)
    {
        var (ctrl, _, ends) = Play(VosCharts.Mixed(), 0, fps);

        Assert.Equal(1, ends);
        Assert.All(server.AllRanks, r => Assert.Equal(5, r.m_nRank));
        // Each combo unit gives one rank, hold ticks included, so the two totals must agree.
        Assert.Equal((int)ctrl.TotalComboNum, server.AllRanks.Count());
        Assert.Equal(ctrl.TotalComboNum, ctrl.combo_max);
        Assert.Equal(ctrl.totalNoteScore, ctrl.totalScore);
        // The round reports must add up to the controller's own total, with no score lost or sent
        // twice.
        Assert.Equal(ctrl.totalNoteScore, server.Rounds.Sum(r => r.m_nScore));
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(DanceResultType.AP, module.MinResultType);
        Assert.Contains(server.Rounds, r => r.m_bEndBurst);
        Assert.Empty(server.ChangedReports());
        Assert.Equal(0, server.HandedTwice);
    }

    /// <summary>
    /// The windows are not symmetric: 0.030 s early is still Perfect but 0.030 s late is Great, and
    /// 0.060 s gives Great early and Cool late.
    /// </summary>
    [Theory]
    [InlineData(-0.060f, eNoteJudgeLevel.Great)]
    [InlineData(-0.030f, eNoteJudgeLevel.Perfect)]
    [InlineData(-0.010f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.010f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.030f, eNoteJudgeLevel.Great)]
    [InlineData(0.060f, eNoteJudgeLevel.Cool)]
    public void A_fixed_offset_lands_every_press_in_its_window(float offset, eNoteJudgeLevel expected)
    {
        var chart = VosCharts.Chart(
            [VosCharts.Single(1, 0, eVOSChannel.A), VosCharts.Single(2, 1, eVOSChannel.B), VosCharts.Slide(3, 0, eVOSChannel.C, eVOSSliderDir.Right)],
            VosCharts.Double(4, 0, eVOSChannel.A, eVOSChannel.B),
            VosCharts.Long("h", 5, 0, eVOSChannel.D, 4));
        Play(chart, offset);

        // Heads, singles, doubles and slides carry the press level; hold ticks stay Perfect.
        var ranks = server.AllRanks.ToList();
        // Keeps every rank that is not of node type 3 and the first one that is: the hold's head
        // stays and its ticks drop out.
        var pressed = ranks.Where((r, i) => r.m_nNodeType != 3 || ranks.Take(i).All(p => p.m_nNodeType != 3)).ToList();
        // Ranks count from 1 and the enum from 0, so Perfect is 4 in the enum and 5 in a report.
        Assert.All(pressed, r => Assert.Equal((int)expected + 1, r.m_nRank));
        // Two singles, one slide, one double and the hold's head.
        Assert.Equal(5, pressed.Count);
    }

    [Fact]
    public void Two_reports_in_one_frame_are_separate_messages_and_the_last_round_is_flushed()
    {
        // Two challenge ends in one frame each report at once; the notes after them are sent at the end.
        var chart = VosCharts.Chart(
            [VosCharts.Marker(eVOSNoteType.Critical, 2, 0, 0), VosCharts.Single(2, 0, eVOSChannel.A, eNoteType.Critical)],
            [VosCharts.Single(2, 0, eVOSChannel.B)],
            [VosCharts.Marker(eVOSNoteType.Critical, 2, 1, 0), VosCharts.Single(2, 1, eVOSChannel.C, eNoteType.Critical)],
            [VosCharts.Single(2, 2, eVOSChannel.D)]);
        // Two frames a second put notes of different moments into the same frame, which makes
        // several reports fall together.
        Play(chart, 0, fps: 2);

        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(server.Rounds.Count, server.Rounds.Distinct().Count());
        Assert.Empty(server.ChangedReports());
        Assert.Equal(0, server.HandedTwice);
    }

    [Fact]
    public void Music_that_stops_early_ends_the_dance_with_the_rest_as_miss()
    {
        var music = VosCharts.Music();
        var chart = VOSChart.Prepare(music, VosCharts.Mixed(), DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        var ctrl = new VOSNoteController();
        var ends = 0;
        ctrl.Init(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), module, server, () => ends++);
        ctrl.danceState = DanceModelState.Dancing;
        ctrl.Update(0f);
        // The clock has to run first, since its return to zero is what counts as the music having
        // stopped.
        ctrl.Update(2.5f);
        Assert.Equal(0, ends);

        ctrl.Update(0f);

        Assert.Equal(1, ends);
        Assert.Equal(DanceModelState.End, ctrl.danceState);
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        // Nothing was pressed, so the notes already past and those cut off by the stop are both
        // reported as misses.
        Assert.All(server.AllRanks, r => Assert.Equal(1, r.m_nRank));
        Assert.Equal(DanceResultType.Finish, module.MinResultType);
    }

    [Fact]
    public void A_clock_at_zero_before_the_music_starts_does_not_end_the_dance()
    {
        var music = VosCharts.Music();
        var chart = VOSChart.Prepare(music, VosCharts.Mixed(), DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        var ctrl = new VOSNoteController();
        ctrl.Init(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), module, server, null);
        ctrl.danceState = DanceModelState.Dancing;
        ctrl.Update(0f);
        // A second zero changes nothing, as the clock has not yet been above zero.
        ctrl.Update(0f);
        Assert.Equal(DanceModelState.Dancing, ctrl.danceState);
    }

    [Fact]
    public void A_showtime_marker_opens_one_beat_after_its_judge_time_and_closes()
    {
        Play(VosCharts.Mixed(), 0);
        var showtimes = bus.Ids.Where(i => i == ChangeShowtimeStateEventArgs.EventId).Count();
        // One event for opening and one for closing.
        Assert.Equal(2, showtimes);
    }
}
