/*
 * Judges presses, releases and drags on small Track charts, with the test giving the moment of
 * each input. Start builds a one-round chart, a controller and the TrackButtons that feed its
 * pools, then runs frames up to the wanted time. After that a test mixes Press and Release with
 * Frames: inputs carry their own time, while notes run on, expire and get reported through
 * updates. Results are read from the recording window, server, sounds and bus, where server rank 1
 * is a Miss and 5 a Perfect.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

/// <summary>Presses, releases and drags against one note at a time: only the oldest note whose circle runs is judged.</summary>
public sealed class TrackJudgeTests : IDisposable
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingDanceModule module = new();
    private readonly RecordingTrackWindow window = new();
    private readonly RecordingSounds sounds = new();
    private TrackNoteController ctrl = null!;
    private TrackButtons buttons = null!;

    public TrackJudgeTests() => AppInterface.EventModule = bus;

    public void Dispose() => AppInterface.EventModule = null!;

    /// <summary>The notes on one round; the controller moved on to <paramref name="t"/>.</summary>
    private TrackChart Start(float t, params TrackNote[] notes)
    {
        var chart = Prepare(Music(notes), Paths([Round(2, 0, 32)]));
        ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), module, server, null, window, sounds) { danceState = DanceModelState.Dancing };
        // Built on this controller's own pools, which is how a press reaches it; Start must
        // therefore run before Press or Release.
        buttons = new TrackButtons(ctrl.uiPools);
        // Walks up from 1.5 s, before the round begins at 2.58 s, instead of jumping to t, so
        // circles start in the course of ordinary frames.
        Frames(1.5f, t);
        return chart;
    }

    private void Frames(float from, float to)
    {
        for (var t = from; t < to; t += 1 / 60f)
        {
            ctrl.Update(t);
        }

        // The loop stops short of the end, so this last update lands exactly on it, free of the
        // rounding the steps add up.
        ctrl.Update(to);
    }

    private void Press(eTrackDirection side, float t) => buttons.OnSide(side, true, t);

    private void Release(eTrackDirection side, float t) => buttons.OnSide(side, false, t);

    // Notes of beat 3: judged at 3.08 s, their circle starts one second before, their windows close at 3.33 s.
    private const float Judge = 3.08f;

    [Fact]
    public void A_press_on_the_right_side_outside_the_windows_is_a_miss_yet_bursts_and_sounds()
    {
        Start(Judge - 0.6f, Note(3, 0, dir: eTrackDirection.Left));

        // 0.3 s early: the circle has been running since 2.08 s, so the note takes the press, but
        // no window covers it.
        Press(eTrackDirection.Left, Judge - 0.3f);

        Assert.Equal(1, server.Rounds[^1].m_vectRanks[0].m_nRank);
        Assert.Equal([eTrackBoomType.Blue], window.Bursts);
        Assert.Equal(["track_single"], sounds.Heard);
        Assert.Equal([eNoteJudgeLevel.Miss], window.Ranks);
    }

    [Fact]
    public void A_press_on_the_wrong_side_of_a_single_is_a_miss_at_once_and_the_next_note_is_judged()
    {
        // The second number counts quarter beats, 0.125 s each here, so the right note is judged
        // at 3.205 s.
        Start(Judge - 0.1f, Note(3, 0, dir: eTrackDirection.Left), Note(3, 1, dir: eTrackDirection.Right));

        Press(eTrackDirection.Right, Judge);
        Assert.Equal([eNoteJudgeLevel.Miss], window.Ranks);
        Assert.Empty(window.Bursts);

        // Right is let go first so that the next press is a new one, made exactly at the second
        // note's judge time.
        Release(eTrackDirection.Right, Judge + 0.05f);
        Press(eTrackDirection.Right, Judge + 0.125f);
        Frames(Judge + 0.13f, 5f);
        Assert.Equal([1, 5], server.AllRanks.Select(r => (int)r.m_nRank));
    }

    [Fact]
    public void A_single_press_on_a_note_of_both_sides_does_nothing_and_both_together_judge_it()
    {
        // Judge times passed below step back from -0.01 to -0.1: each press stands on the time it
        // is given, not on the frame clock.
        Start(Judge - 0.1f, Note(3, 0, eTrackChannelType.Both, eTrackDirection.None));

        Press(eTrackDirection.Left, Judge - 0.02f);
        Release(eTrackDirection.Left, Judge - 0.01f);
        Assert.Empty(window.Ranks);

        // Left held, right pressed 0.19 s later: both together.
        Press(eTrackDirection.Left, Judge - 0.1f);
        Press(eTrackDirection.Right, Judge + 0.09f);
        Assert.Equal([eNoteJudgeLevel.Great], window.Ranks);
        Assert.Equal([eTrackBoomType.Yellow], window.Bursts);
    }

    [Fact]
    public void A_press_before_the_notes_circle_starts_does_nothing()
    {
        // Stops at 1.88 s, and the press follows at 1.98 s, 0.1 s before the circle starts at 2.08
        // s.
        Start(Judge - 1.2f, Note(3, 0, dir: eTrackDirection.Left));

        Press(eTrackDirection.Left, Judge - 1.1f);
        Release(eTrackDirection.Left, Judge - 1.05f);
        Assert.Empty(window.Ranks);

        Frames(Judge - 1.05f, Judge);
        // A Perfect here shows that the early press did not use the note up.
        Press(eTrackDirection.Left, Judge);
        Assert.Equal([eNoteJudgeLevel.Perfect], window.Ranks);
    }

    /// <summary>
    /// Eight quarter beats make four half-beat steps, and two heads bring a full hold to 6 units.
    /// The second head comes 1 s after the first. Let go 0.45 s before it, the hold has lasted 0.55
    /// s: steps at 0.25 and 0.5 plus the first head give 3. Let go 0.15 s before it, the step at
    /// 0.75 counts too, giving 4.
    /// </summary>
    public static TheoryData<string, float?, int, bool, int> Holds => new()
    {
        // what, release (seconds after the second head's judge time; null: held on), rank, second head hit, units
        { "held through its second head", null, 5, true, 8 / 2 + 2 },
        { "let go in the second head's Perfect window", -0.05f, 5, true, 6 },
        { "let go in its Great window", -0.1f, 5, true, 6 },
        { "let go in its Cool window", -0.15f, 5, false, 4 },
        { "let go half way", -0.45f, 5, false, 3 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_held_note_hits_its_second_head_when_held_through_it_or_let_go_in_its_great_or_perfect_windows(string what, float? release, int rank, bool hit, int units)
    {
        // The single on beat 10 keeps the hold from being the round's last note. It is judged at
        // 6.58 s, well after the frames stop, so it adds no rank.
        var chart = Start(Judge - 0.1f, Note(3, 0, eTrackChannelType.LongSingle, eTrackDirection.Right, 8), Note(10, 0, dir: eTrackDirection.Left));
        var second = chart.TotalNotes[0].secondJudgeTime;
        Press(eTrackDirection.Right, Judge);
        Assert.Equal(eTrackBoomType.RedLoop, window.Hold);
        // Stops 0.01 s before the release so the hold is still running when it comes. With no
        // release, it runs on to 0.09 s past the second head.
        Frames(Judge, second + (release ?? 0.1f) - 0.01f);
        if (release is { } r)
        {
            Release(eTrackDirection.Right, second + r);
        }

        Frames(second + (release ?? 0.1f), second + 0.3f);
        var report = Assert.Single(server.AllRanks);
        // In a held note's report m_bShowTime tells whether the second head was hit, and
        // m_nNoteLevel carries the units.
        Assert.True((rank, hit, units) == (report.m_nRank, report.m_bShowTime, report.m_nNoteLevel), $"{what}: {(report.m_nRank, report.m_bShowTime, report.m_nNoteLevel)}");

        // A hold given up early scores what it held, then breaks the combo.
        Assert.Equal(hit ? (uint)units : 0u, ctrl.currentCombo);
        Assert.True(server.Score > 0);
        // The body turns grey in just the cases where the second head is lost.
        Assert.Equal(!hit, window.Log.Contains("grey 0"));
    }

    [Fact]
    public void A_held_note_whose_head_was_missed_runs_its_steps_as_misses_and_ends_at_its_second_head()
    {
        var chart = Start(Judge - 0.1f, Note(3, 0, eTrackChannelType.LongSingle, eTrackDirection.Right, 8));
        var second = chart.TotalNotes[0].secondJudgeTime;

        // Nothing is pressed, so the head's window closes at 3.33 s and the note runs on by itself
        // to just before its second head.
        Frames(Judge, second - 0.01f);
        Assert.Contains("grey 0", window.Log);
        Assert.Empty(server.Rounds);
        // Four is the head plus the half-beat steps 0.25, 0.5 and 0.75 s after it. They show as
        // misses on the window while the server has heard nothing yet.
        Assert.True(window.Ranks.Count >= 4 && window.Ranks.All(r => r == eNoteJudgeLevel.Miss), string.Join(",", window.Ranks));
        Frames(second, second + 0.01f);

        // The whole hold makes one report, sent once the second head has passed, with no units to
        // its name.
        var report = Assert.Single(server.AllRanks);
        Assert.Equal((1, false, 0), (report.m_nRank, report.m_bShowTime, report.m_nNoteLevel));
        Assert.Equal(0, server.Score);
        Assert.Equal(0u, ctrl.currentCombo);
    }

    [Fact]
    public void The_last_note_of_a_round_hides_the_judge_circle_bursts_at_its_end_and_hides_the_side_hints()
    {
        Start(Judge - 0.1f, Note(3, 0, dir: eTrackDirection.Left));
        // Forgets what Start put on the bus, so the event found below must come from the press.
        bus.Ids.Clear();
        Press(eTrackDirection.Left, Judge);

        Assert.Contains("judge circle off", window.Log);
        Assert.Contains("end burst", window.Log);
        Assert.Contains(TrackShowButtonEventArgs.EventId, bus.Ids);
        Assert.False(ctrl.isOpenJudgePos);
    }

    [Fact]
    public void The_pools_report_through_the_bus_and_a_controller_hears_only_its_own_pools_until_it_is_destroyed()
    {
        var chart = Start(Judge - 0.1f, Note(3, 0, eTrackChannelType.LongSingle, eTrackDirection.Right, 8));
        var otherServer = new RecordingDanceServer();
        // Shares the chart and the bus with the first controller but has its own pools, so the
        // events' sender is what tells the two apart.
        var other = new TrackNoteController(chart, TrackScoreConfig.Scoring(), new RecordingDanceModule(), otherServer, null);
        bus.Ids.Clear();

        // A missed head: greyed, its steps scored as it runs, and the note scored and the circle closed at its end.
        Frames(Judge, chart.TotalNotes[0].secondJudgeTime + 0.3f);

        int[] four = [TrackLongNoteMissEventArgs.EventId, TrackCalculeHodeScoreEventArgs.EventId, TrackCalculeNoteScoreEventArgs.EventId, TrackCloseJudgeCircleEventArgs.EventId];
        Assert.All(four, id => Assert.Contains(id, bus.Ids));
        Assert.Single(server.AllRanks);
        Assert.False(ctrl.isOpenJudgePos);
        // The other controller was never updated, so an event taken from the wrong pools would
        // show here or in its server's ranks.
        Assert.True(other.isOpenJudgePos);
        Assert.Empty(otherServer.AllRanks);

        ctrl.Destroy();
        // Fired by hand with the destroyed controller's pools as sender: a handler still
        // subscribed would add a second rank.
        bus.FireNow(ctrl.uiPools, TrackCalculeNoteScoreEventArgs.Create(0));
        Assert.Single(server.AllRanks);
        other.Destroy();
    }

    [Fact]
    public void A_slider_is_judged_by_a_drag_its_way_and_not_by_a_press()
    {
        // The second slider lies two quarter beats on and is judged at 3.33 s.
        Start(Judge - 0.1f, Note(3, 0, eTrackChannelType.Slider, eTrackDirection.Up), Note(3, 2, eTrackChannelType.Slider, eTrackDirection.Left));

        Press(eTrackDirection.Left, Judge);
        Assert.Empty(window.Ranks);
        buttons.OnDragBtn(new(0, 0), Judge);

        // A press on the left half at (100, 300), dragged up 25 pixels: Up, judged Perfect; the second slider dragged the wrong way.
        Release(eTrackDirection.Left, Judge + 0.01f);
        buttons.OnSide(eTrackDirection.Left, true, Judge + 0.02f, new(100, 300));
        buttons.OnDragBtn(new(100, 290), Judge + 0.03f);
        // Ten pixels up are too short to count as a drag, so the slider is still waiting.
        Assert.Empty(window.Ranks);
        buttons.OnDragBtn(new(100, 275), Judge + 0.04f);
        // The same press dragged further gives no second rank, so one drag judges one slider.
        buttons.OnDragBtn(new(100, 200), Judge + 0.05f);
        Assert.Equal([eNoteJudgeLevel.Perfect], window.Ranks);
        // Comes exactly at the second slider's judge time and still misses, because the direction
        // decides before the timing does.
        buttons.OnKey(5, true, Judge + 0.25f);

        Assert.Equal([eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Miss], window.Ranks);
    }
}
