/*
 * Plays short charts from scripted mouse and key steps and compares the ranks sent to the server
 * with the expected ones. A case builds its steps with Down, MoveTo, Up and Key at times from At;
 * Ranks prepares the chart, runs Play and flattens the reported ranks into one list. In these
 * lists 5 is Perfect, 4 Great, 3 Cool and 1 Miss. Without steps, Play lets the autoplay do the
 * input. The event module is a global that the constructor sets and Dispose clears around each
 * test.
 */
using Corvale.Engine.Input;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;
using static Corvale.TestSupport.VosInputPlay;

namespace Corvale.Game.Tests.Dance;

/// <summary>
/// The VOS lanes played through the real input path: keys and mouse stamped in scripted feeds, drained each frame,
/// turned into presses, drags and turns at their own moments. The slide and turn cases use the mouse and the key
/// chords that stand in for it.
/// </summary>
public sealed class VosLaneInputTests : IDisposable
{
    private readonly RecordingEventBus bus = new();

    public VosLaneInputTests() => AppInterface.EventModule = bus;

    public void Dispose() => AppInterface.EventModule = null!;

    // BPM 120, first beat at 2 s: beat b, note n is judged at 2.08 + 0.5 (b - 1 + n / 4).
    private static float At(int beat, int note = 0) => 2.08f + (0.5f * (beat - 1 + (note / 4f)));

    /// <summary>
    /// Runs at 60 frames a second, the rate behind the slide and turn cases.
    /// </summary>
    private static List<int> Ranks(VOSMusicData data, params DanceInputStep[] steps) => Ranks(data, 60, steps);

    private static List<int> Ranks(VOSMusicData data, float fps, params DanceInputStep[] steps)
    {
        var music = VosCharts.Music(lastBeat: 12000);
        var chart = VOSChart.Prepare(music, data, DanceDifficultyLevel.Normal, VosScoreConfig.JudgeRow);
        // A note dropped while preparing would shorten the rank list and look like an input
        // failure, so chart errors stop the test here.
        Assert.Empty(chart.Errors);
        // Steps are put in time order, whatever order a case lists them in. OrderBy is stable, so
        // steps with equal times keep their written order.
        var run = Play(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), fps: fps, steps: [.. steps.OrderBy(s => s.Time)]);
        return [.. run.Server.Timed.SelectMany(r => r.Report.m_vectRanks).Select(r => (int)r.m_nRank)];
    }

    private static DanceInputStep Down(float t, eVOSChannel lane) => DanceInputStep.Mouse(t, PointerChange.Down, FlatField.LaneAt(lane));

    /// <summary>
    /// dx shifts the pointer sideways from the lane's middle, for drags too short to reach another
    /// lane.
    /// </summary>
    private static DanceInputStep MoveTo(float t, eVOSChannel lane, float dx = 0) =>
        DanceInputStep.Mouse(t, PointerChange.Move, FlatField.LaneAt(lane) + new System.Numerics.Vector2(dx, 0));

    private static DanceInputStep Up(float t, eVOSChannel lane, float dx = 0) =>
        DanceInputStep.Mouse(t, PointerChange.Up, FlatField.LaneAt(lane) + new System.Numerics.Vector2(dx, 0));

    private static DanceInputStep Key(float t, KeyCode key, bool down) => DanceInputStep.OfKey(t, key, down);

    /// <summary>
    /// Input carries its own time stamps, so the result must be the same whether a frame lasts 33
    /// ms or about 4 ms.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_autoplay_on_keys_and_mouse_gives_a_perfect_play(float fps)
    {
        var music = VosCharts.Music();
        var chart = VOSChart.Prepare(music, VosCharts.Mixed(), DanceDifficultyLevel.Normal, VosScoreConfig.JudgeRow);
        // No steps are passed, so the autoplay produces the keys and mouse moves.
        var run = Play(music, chart, VosScoreConfig.Row(), VosScoreConfig.Combos(), fps: fps);
        var ranks = run.Server.Timed.SelectMany(r => r.Report.m_vectRanks).ToList();

        Assert.Equal(1, run.Ends);
        // Two slides, one hold and one turn confirm that the autoplay really met these notes in
        // the mixed chart, so the perfect ranks cover them.
        Assert.Equal((2, 1, 1), (run.Autoplay.Slides, run.Autoplay.Turning.Holds, run.Autoplay.Turning.Turns));
        Assert.All(ranks, r => Assert.Equal(5, r.m_nRank));
        // One rank for each combo count: a note judged twice or not at all would break the
        // equality even if the ranks present were all 5.
        Assert.Equal((int)run.Ctrl.TotalComboNum, ranks.Count);
        Assert.Equal(run.Ctrl.totalNoteScore, run.Ctrl.totalScore);
        Assert.Equal(run.Module.TotalDanceRound, run.Server.Timed[^1].Report.m_nRound);
        Assert.Equal(DanceResultType.AP, run.Module.MinResultType);
    }

    public static TheoryData<string, DanceInputStep[], int> SlideCases()
    {
        // The slide on C is due at 2.08 + 0.5 = 2.58 s. The drag must follow the press within 0.3
        // s: in the first case it comes 0.24 s after the press and keeps Cool, in the second 0.35
        // s after and misses. The level comes from the press, so a drag at another moment does not
        // change it. For the key chords, J is the key of lane C.
        var t = At(2);
        return new()
        {
            {
                "pressed 0.1 s early (Cool), dragged right 0.24 s later, before the note leaves: the press's level",
                [Down(t - 0.1f, eVOSChannel.C), MoveTo(t + 0.14f, eVOSChannel.D), Up(t + 0.2f, eVOSChannel.D)], 3
            },
            { "dragged 0.35 s after the press: Miss", [Down(t, eVOSChannel.C), MoveTo(t + 0.35f, eVOSChannel.D), Up(t + 0.4f, eVOSChannel.D)], 1 },
            { "pressed Great, dragged in time: Great", [Down(t + 0.04f, eVOSChannel.C), MoveTo(t + 0.1f, eVOSChannel.D), Up(t + 0.15f, eVOSChannel.D)], 4 },
            { "a drag of 100 units does not slide", [Down(t, eVOSChannel.C), MoveTo(t + 0.05f, eVOSChannel.C, 100), Up(t + 0.1f, eVOSChannel.C, 100)], 1 },
            { "a drag the wrong way does not slide", [Down(t, eVOSChannel.C), MoveTo(t + 0.05f, eVOSChannel.B), Up(t + 0.1f, eVOSChannel.B)], 1 },
            { "pressed before its windows, the drag does not slide", [Down(t - 0.2f, eVOSChannel.C), MoveTo(t, eVOSChannel.D), Up(t + 0.05f, eVOSChannel.D)], 1 },
            { "pressed on another lane, the drag does not slide", [Down(t, eVOSChannel.B), MoveTo(t + 0.05f, eVOSChannel.C), Up(t + 0.1f, eVOSChannel.C)], 1 },
            { "a press and its drag inside one frame still slide", [Down(t + 0.001f, eVOSChannel.C), MoveTo(t + 0.004f, eVOSChannel.D), Up(t + 0.006f, eVOSChannel.D)], 5 },
            {
                "the key chord: J held, the right arrow 0.02 s later",
                [Key(t, KeyCode.J, true), Key(t + 0.02f, KeyCode.RightArrow, true), Key(t + 0.03f, KeyCode.RightArrow, false), Key(t + 0.05f, KeyCode.J, false)], 5
            },
            { "the right arrow with no lane key held does nothing", [Key(t, KeyCode.RightArrow, true), Key(t + 0.01f, KeyCode.RightArrow, false)], 1 },
            {
                "the key chord the wrong way does not slide",
                [Key(t, KeyCode.J, true), Key(t + 0.02f, KeyCode.LeftArrow, true), Key(t + 0.03f, KeyCode.LeftArrow, false), Key(t + 0.05f, KeyCode.J, false)], 1
            },
        };
    }

    [Theory]
    [MemberData(nameof(SlideCases))]
    public void A_slide(string what, DanceInputStep[] steps, int rank)
    {
        var ranks = Ranks(VosCharts.Chart([VosCharts.Slide(2, 0, eVOSChannel.C, eVOSSliderDir.Right)]), steps);
        // SequenceEqual also fails on a wrong number of ranks, and the message carries the case's
        // description with the ranks that came out.
        Assert.True(ranks.SequenceEqual([rank]), $"{what}: {string.Join(",", ranks)}");
    }

    public static TheoryData<string, DanceInputStep[], int[]> TurnCases()
    {
        // A hold on B from beat 2, turning to C at beat 3 (its checkpoint's windows 0.15 s either side), ending at beat 4:
        // the head and eight ticks a quarter beat apart.
        var (start, turn, end) = (At(2), At(3), At(4));
        // The head is due at 2.58 s and the ticks follow every 0.125 s up to 3.58 s. Leaving B at
        // 2.88 s comes after the head and the ticks at 2.705 and 2.83, hence three 5s and six 1s.
        // Arriving late misses only when the windows close at 3.08 + 0.15 = 3.23 s, after the tick
        // at 3.205, hence six 5s and three 1s.
        int[] perfect = [5, 5, 5, 5, 5, 5, 5, 5, 5];
        return new()
        {
            { "turned at the checkpoint", [Down(start, eVOSChannel.B), MoveTo(turn, eVOSChannel.C), Up(end + 0.02f, eVOSChannel.C)], perfect },
            { "turned 0.1 s early, inside the checkpoint's windows", [Down(start, eVOSChannel.B), MoveTo(turn - 0.1f, eVOSChannel.C), Up(end + 0.02f, eVOSChannel.C)], perfect },
            { "left B 0.2 s early: missed from there", [Down(start, eVOSChannel.B), MoveTo(turn - 0.2f, eVOSChannel.C), Up(end + 0.02f, eVOSChannel.C)], [5, 5, 5, 1, 1, 1, 1, 1, 1] },
            { "reached C 0.2 s late: missed when the windows close", [Down(start, eVOSChannel.B), MoveTo(turn + 0.2f, eVOSChannel.C), Up(end + 0.02f, eVOSChannel.C)], [5, 5, 5, 5, 5, 5, 1, 1, 1] },
            { "lifted on C after the turn: the release is not judged", [Down(start, eVOSChannel.B), MoveTo(turn, eVOSChannel.C), Up(turn + 0.1f, eVOSChannel.C)], perfect },
            { "lifted on B before the turn: missed", [Down(start, eVOSChannel.B), Up(start + 0.3f, eVOSChannel.B)], [5, 5, 5, 1, 1, 1, 1, 1, 1] },
            {
                "the key chord: F held, the right arrow at the checkpoint",
                [Key(start, KeyCode.F, true), Key(turn, KeyCode.RightArrow, true), Key(turn + 0.01f, KeyCode.RightArrow, false), Key(end + 0.02f, KeyCode.F, false)], perfect
            },
            {
                "the key chord 0.2 s early: missed from there",
                [Key(start, KeyCode.F, true), Key(turn - 0.2f, KeyCode.RightArrow, true), Key(turn - 0.19f, KeyCode.RightArrow, false), Key(end + 0.02f, KeyCode.F, false)],
                [5, 5, 5, 1, 1, 1, 1, 1, 1]
            },
            { "held on B with the key, never turned: missed when the windows close", [Key(start, KeyCode.F, true), Key(end + 0.02f, KeyCode.F, false)], [5, 5, 5, 5, 5, 5, 1, 1, 1] },
        };
    }

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void A_turning_hold(string what, DanceInputStep[] steps, int[] ranks)
    {
        // A length of 8 quarter beats makes the hold two beats long, with its turn to C halfway.
        var got = Ranks(VosCharts.Chart(VosCharts.Long("t", 2, 0, eVOSChannel.B, 8, eVOSChannel.C)), steps);
        Assert.True(got.SequenceEqual(ranks), $"{what}: {string.Join(",", got)}");
    }

    [Fact]
    public void A_turn_of_two_lanes_follows_the_mouse_across_the_lane_between()
    {
        // A to C: the pointer crosses B on its way; the hold is on C when C's checkpoint comes.
        var (start, turn, end) = (At(2), At(3), At(4));
        // The pointer leaves A 0.05 s before the checkpoint, inside its 0.15 s window, so passing
        // over B costs nothing.
        var got = Ranks(VosCharts.Chart(VosCharts.Long("t", 2, 0, eVOSChannel.A, 8, eVOSChannel.C)),
            Down(start, eVOSChannel.A), MoveTo(turn - 0.05f, eVOSChannel.B), MoveTo(turn, eVOSChannel.C), Up(end + 0.02f, eVOSChannel.C));
        Assert.Equal([5, 5, 5, 5, 5, 5, 5, 5, 5], got);
    }

    [Fact]
    public void A_press_off_the_lanes_presses_nothing_and_its_drags_reach_no_lane()
    {
        var t = At(2);
        // The button goes down beside the lanes and is on A at the note's perfect time, but a drag
        // does not count as a press, so the single is missed.
        var got = Ranks(VosCharts.Chart([VosCharts.Single(2, 0, eVOSChannel.A)]),
            DanceInputStep.Mouse(t - 0.05f, PointerChange.Down, new System.Numerics.Vector2(100, 500)),
            MoveTo(t, eVOSChannel.A), Up(t + 0.05f, eVOSChannel.A));
        Assert.Equal([1], got);
    }
}
