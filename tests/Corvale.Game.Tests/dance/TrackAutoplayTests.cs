using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

public sealed class TrackAutoplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recorders start empty and
    /// counts do not carry over from one case to the next.
    /// </summary>
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingDanceModule module = new();
    private readonly RecordingTrackWindow window = new();

    public TrackAutoplayTests() => AppInterface.EventModule = bus;

    public void Dispose() => AppInterface.EventModule = null!;

    /// <summary>
    /// Returns the controller with the number of times its end callback ran. A chart with errors or
    /// warnings fails here, before the play, because a left-out note would upset the counts checked
    /// later.
    /// </summary>
    private (TrackNoteController Ctrl, int Ends) Play(MusicData music, TrackDanceEditorData paths, float offset, float fps = 60)
    {
        var chart = Prepare(music, paths);
        Assert.Empty(chart.Errors);
        Assert.Empty(chart.Warnings);
        var ends = 0;
        var ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), module, server, () => ends++, window) { danceState = DanceModelState.Dancing };
        var buttons = new TrackButtons(ctrl.uiPools);
        var autoplay = new TrackAutoplay(chart, offset);
        // Time starts at 1 / fps, not at 0. The cap keeps a dance that does not end from hanging
        // the test: even at 144 frames a second it allows about 694 s, far past the 30 s song.
        for (var frame = 1; ctrl.danceState == DanceModelState.Dancing && frame < 100_000; frame++)
        {
            var now = frame / fps;
            // Input goes in before the update, so a press made at this time is handled before the
            // controller moves on to it.
            autoplay.Drive(buttons, now);
            ctrl.Update(now);
        }

        return (ctrl, ends);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Presses_at_the_judge_times_give_a_perfect_play_scored_and_reported_as_the_perfect_total(float fps)
    {
        var (music, paths) = Mixed();
        var (ctrl, ends) = Play(music, paths, 0, fps);

        Assert.Equal(1, ends);
        // A reported rank is the judge level plus one: 5 is Perfect, and a missed note is reported
        // as 1.
        Assert.All(server.AllRanks, r => Assert.Equal(5, r.m_nRank));
        Assert.Equal(ctrl.Chart.TotalNotes.Count, server.AllRanks.Count());
        Assert.Equal((int)ctrl.TotalComboNum, server.AllRanks.Sum(r => r.m_nNoteLevel));
        Assert.Equal(ctrl.totalNoteScore, ctrl.currentTotalScore);
        Assert.Equal(ctrl.totalNoteScore, server.Score);
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(Enumerable.Range(1, server.Rounds.Count), server.Rounds.Select(r => (int)r.m_nRound));
        Assert.Equal(DanceResultType.AP, module.MinResultType);

        // The chain of three critical notes ends with its bonus; the held notes report their second head.
        Assert.Single(server.Rounds, r => r.m_bEndBurst);
        // The critical span starts at beat 22 and lasts 8 sixteenths, or two beats. It covers the
        // notes at 22/0, 22/2 and 23/0; the note at beat 24 lies on its end and is outside.
        Assert.Equal(3, server.AllRanks.Count(r => r.m_bBurst));
        // These are the held notes at beats 4 and 14. The count does not come from the show time
        // span at beat 12, which covers three notes.
        Assert.Equal(2, server.AllRanks.Count(r => r.m_bShowTime));
        Assert.Empty(server.ChangedReports());
        Assert.Equal(0, server.HandedTwice);
        // The window drops a line when it is destroyed, so an empty set means that the play left
        // no line strip behind.
        Assert.Empty(window.Lines);
    }

    [Theory]
    [InlineData(-0.22f, eNoteJudgeLevel.Bad)]
    [InlineData(-0.15f, eNoteJudgeLevel.Cool)]
    [InlineData(-0.1f, eNoteJudgeLevel.Great)]
    [InlineData(-0.05f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.05f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.1f, eNoteJudgeLevel.Great)]
    [InlineData(0.15f, eNoteJudgeLevel.Cool)]
    [InlineData(0.22f, eNoteJudgeLevel.Bad)]
    public void A_fixed_offset_lands_every_press_and_drag_in_its_window(float offset, eNoteJudgeLevel expected)
    {
        // Windows of a beat (half a second) around the judge time: Perfect within 62.5 ms, Great 125, Cool 187.5, Bad 250.
        var (music, paths) = Mixed();
        Play(music, paths, offset);

        Assert.All(server.AllRanks, r => Assert.Equal((int)expected + 1, r.m_nRank));
        // Even at 0.22 s off, a press is inside the 0.25 s window, so the full 15 notes are
        // reported with none lost.
        Assert.Equal(Mixed().Music.EasyTrackNotes.Count, server.AllRanks.Count());
    }

    [Fact]
    public void Music_that_stops_early_ends_the_dance_with_the_rest_missed_and_reported()
    {
        var (music, paths) = Mixed();
        var chart = Prepare(music, paths);
        var ends = 0;
        var ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), module, server, () => ends++, window) { danceState = DanceModelState.Dancing };
        ctrl.Update(0f);
        ctrl.Update(3f);
        Assert.Equal(0, ends);

        // Music time falling back from 3 s to 0 is what ends the dance. The first note, judged at
        // 2.58 s, had run out at 2.83 s; the later ones are closed as missed by the end itself.
        ctrl.Update(0f);

        Assert.Equal(1, ends);
        Assert.Equal(DanceModelState.End, ctrl.danceState);
        Assert.Equal(chart.TotalNotes.Count, server.AllRanks.Count());
        Assert.All(server.AllRanks, r => Assert.Equal(1, r.m_nRank));
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(DanceResultType.Finish, module.MinResultType);
    }

    [Fact]
    public void A_chart_without_notes_ends_at_the_song_end_and_one_with_notes_waits_for_them()
    {
        var ends = 0;
        var empty = new TrackNoteController(Prepare(Music(), Paths([Round(2, 0, 24)])), TrackScoreConfig.Scoring(), module, server, () => ends++)
        {
            danceState = DanceModelState.Dancing,
        };
        empty.Update(0f);
        // The same time twice is not a step back, so it does not end the dance.
        empty.Update(0f);
        Assert.Equal(0, ends);
        empty.Update(29.9f);
        Assert.Equal(0, ends);
        // The song ends at its LastBeatTime of 30000 ms, and reaching that time exactly is enough.
        empty.Update(30f);
        Assert.Equal(1, ends);
        Assert.Empty(server.Rounds);
    }

    [Fact]
    public void Time_points_due_together_come_one_a_frame_from_each_queue()
    {
        var music = Music();
        // The last of these four links ends at 5.33 s, so at 10 s they are all due, while the song
        // still runs to 30 s.
        var chart = Prepare(music, Paths([Round(20, 0, 24)], Link(2, 0, 4, eNoteType.Showtime), Link(3, 0, 4, eNoteType.Showtime),
            Link(6, 0, 4, eNoteType.Critical), Link(6, 2, 4, eNoteType.Critical)));
        var ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), module, server, null) { danceState = DanceModelState.Dancing };

        // Each frame: one challenge announcement, one show time begun, and ended at once as its end is due too.
        ctrl.Update(10f);
        bus.Drain();
        Assert.Equal((1, 2), (bus.Count(ShowDanceFontEventArgs.EventId), bus.Count(ChangeShowtimeStateEventArgs.EventId)));
        ctrl.Update(10f);
        bus.Drain();
        Assert.Equal((2, 4), (bus.Count(ShowDanceFontEventArgs.EventId), bus.Count(ChangeShowtimeStateEventArgs.EventId)));
        ctrl.Update(10f);
        bus.Drain();
        // The counts add up over the frames, so unchanged totals show that both queues are empty.
        Assert.Equal((2, 4), (bus.Count(ShowDanceFontEventArgs.EventId), bus.Count(ChangeShowtimeStateEventArgs.EventId)));
    }
}
