/*
 * Checks the arrow-key dance mode from its parts up to whole plays. Group creation, the bar judge
 * and the key input are called directly with hand-made times, while Play runs a song through
 * QuellanInputPlay and returns the controller, the module and the reports sent to the server. The
 * constructor puts a recording bus into the static AppInterface and copies values out of the
 * events into lists that the tests read after a play. Times are in seconds and judge windows in
 * beats, and at the usual 120 BPM one beat is 0.5 s.
 */
using Corvale.Engine.Input;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>
/// The arrow-key mode: groups made from the song data and the difficulty's table, the window's judging of the keys
/// at their own moments, streaks, scores and reports, show times and the end; played through the real input path.
/// </summary>
public sealed class QuellanModeTests : IDisposable
{
    // Judge row 3 of the sample tables, in beats.
    private static readonly float[] JudgeRow = [-1, -0.75f, -0.5f, -0.25f, 0.25f, 0.5f, 0.75f, 1];

    private readonly RecordingEventBus bus = new();
    private readonly List<bool> bar = [];
    private readonly List<bool> showTime = [];
    private readonly List<int> streaks = [];

    public QuellanModeTests()
    {
        AppInterface.EventModule = bus;

        // The events are pooled: what each said is kept as it comes.
        bus.Subscribe(QuellanChangeUIActiveEventArgs.EventId, (_, e) => bar.Add(((QuellanChangeUIActiveEventArgs)e).IsShow));
        bus.Subscribe(ChangeShowtimeStateEventArgs.EventId, (_, e) => showTime.Add(((ChangeShowtimeStateEventArgs)e).IsOpen));
        bus.Subscribe(QuellanShowJudgeLevelEventArgs.EventId, (_, e) => streaks.Add(((QuellanShowJudgeLevelEventArgs)e).ComboNumb));
    }

    /// <summary>
    /// The event module is static and outlives this instance, so it is cleared to keep later tests
    /// from firing into this test's lists.
    /// </summary>
    public void Dispose() => AppInterface.EventModule = null!;

    /// <summary>The sample table's first row: Perfect 100, Great 80, Cool 50, Bad 20; streaks 1 to 7; show time ×1.5.</summary>
    public static QuellanScoreTable Scores()
    {
        // The coefficients are percentages: 100 leaves a score as it is and 150 multiplies it by
        // 1.5. The product of three of them has to be divided by 1,000,000.
        var row = new Item_t_dance_qu
        {
            f_QUPerfectCoefficient = 100,
            f_QUGreateCoefficient = 80,
            f_QUCoolCoefficient = 50,
            f_QUBadCoefficient = 20,
            f_QUShowTimeCoefficient = 150,
        };
        return new QuellanScoreTable(row, ComboRanks.FromStreakList("100|105|110|115|120|125|130"), [300, 600, 900, 1200, 1500, 1800, 2100, 2400, 2700]);
    }

    // 120 BPM: a beat is half a second; the bar grid starts at five beats (2.5 s) as the first beat is under four.
    private static MusicData Music(int lastBeatMs = 64_000, int quFirstMs = 0, float bpm = 120) =>
        new() { Name = "qu_song", BPM = bpm, FirstBeatTime = 0, QuFirstBeatTime = quFirstMs, LastBeatTime = lastBeatMs };

    /// <summary>
    /// Binds the sample score table and judge row to each play. The offset shifts the Beat key in
    /// beats from the judge point, and a steps function replaces the automatic input when single
    /// groups need a different treatment.
    /// </summary>
    private QuellanInputPlay.Run Play(MusicData music, float offsetBeats = 0, float fps = 60, DanceDifficultyLevel level = DanceDifficultyLevel.Normal,
        Func<IReadOnlyList<QuellanGroup>, float, IReadOnlyList<DanceInputStep>>? steps = null) =>
        QuellanInputPlay.Play(bus, music, level, Scores(), JudgeRow, offsetBeats, fps, steps);

    /// <summary>
    /// The reported rank is the judge level plus one, so Miss is 1 and Perfect is 5. Single throws
    /// if a report holds no rank or more than one.
    /// </summary>
    private static List<int> Ranks(QuellanInputPlay.Run run) => [.. run.Server.Timed.Select(r => (int)r.Report.m_vectRanks.Single().m_nRank)];

    [Theory]
    [InlineData(30, DanceDifficultyLevel.Easy)]
    [InlineData(60, DanceDifficultyLevel.Normal)]
    [InlineData(144, DanceDifficultyLevel.Hard)]
    [InlineData(240, DanceDifficultyLevel.Normal)]
    public void The_autoplay_on_the_keys_gives_a_perfect_play(float fps, DanceDifficultyLevel level)
    {
        var run = Play(Music(lastBeatMs: 140_000), fps: fps, level: level);

        Assert.Equal(1, run.Ends);
        Assert.All(Ranks(run), r => Assert.Equal(5, r));
        Assert.Equal(run.Module.TotalDanceRound, run.Server.Timed.Count);
        // Rounds in the reports count from 1, so the last one equals the total.
        Assert.Equal(run.Module.TotalDanceRound, run.Server.Timed[^1].Report.m_nRound);
        Assert.Equal(run.Ctrl.totalNoteScore, run.Ctrl.totalScore);
        Assert.Equal(run.Ctrl.totalScore, run.Server.Timed.Sum(r => r.Report.m_nScore));
        Assert.Equal(run.Module.TotalDanceRound, run.Ctrl.perfectComboNum);
        Assert.Equal(DanceResultType.AP, run.Module.MinResultType);
        // Were one report object refilled and sent again, Distinct would fold the list and the
        // counts would differ.
        Assert.Equal(run.Server.Timed.Count, run.Server.Timed.Select(r => r.Report).Distinct().Count());
    }

    /// <summary>
    /// The judge row reads as nested windows from the outside in: up to 1 beat off is Bad, 0.75
    /// Cool, 0.5 Great and 0.25 Perfect. An offset of 0.6 is outside Great but inside Cool, and 1.1
    /// is outside them all, which makes a Miss.
    /// </summary>
    [Theory]
    [InlineData(-0.9f, eNoteJudgeLevel.Bad)]
    [InlineData(-0.6f, eNoteJudgeLevel.Cool)]
    [InlineData(-0.3f, eNoteJudgeLevel.Great)]
    [InlineData(-0.1f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.1f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.3f, eNoteJudgeLevel.Great)]
    [InlineData(0.6f, eNoteJudgeLevel.Cool)]
    [InlineData(0.9f, eNoteJudgeLevel.Bad)]
    [InlineData(1.1f, eNoteJudgeLevel.Miss)]
    public void The_Beat_key_off_the_judge_point_lands_in_the_window_of_the_judge_row(float offsetBeats, eNoteJudgeLevel expected)
    {
        var run = Play(Music(), offsetBeats);
        Assert.All(Ranks(run), r => Assert.Equal((int)expected + 1, r));
        // Twelve normal groups and one show-time group. The count also holds at the Miss offset,
        // so a missed group is reported too.
        Assert.Equal(13, run.Server.Timed.Count);
    }

    [Theory]
    [InlineData(-0.060f)]
    [InlineData(-0.030f)]
    [InlineData(-0.010f)]
    [InlineData(0.010f)]
    [InlineData(0.030f)]
    [InlineData(0.060f)]
    public void Presses_a_few_milliseconds_off_stay_Perfect_at_any_frame_rate(float offsetSeconds)
    {
        // A quarter beat either side is Perfect: 125 ms at 120 BPM.
        foreach (var fps in new[] { 30f, 144f })
        {
            // The offset is divided by the 0.5 s beat to turn seconds into beats: 0.060 s becomes
            // 0.12 beat, under the 0.25 that Perfect allows.
            var run = Play(Music(), offsetSeconds / 0.5f, fps);
            Assert.All(Ranks(run), r => Assert.Equal(5, r));
        }
    }

    /// <summary>
    /// At 120 BPM 64 s is 128 beats, exactly 12 × 8 + 32. With 60 s there are 120 beats: 24 remain
    /// after the twelve groups, too few for the show time but enough for three more groups of 8.
    /// With 9 s there are 18 beats, so two groups fit, and 3.9 s is 7.8 beats, so none does. The
    /// span counts in full although the grid starts at 2.5 s; measured from there, the 64 s song
    /// would lose its show time.
    /// </summary>
    public static TheoryData<string, int, int, int[]> GroupCases => new()
    {
        // (what, last beat ms, first bar beat ms, levels of the real groups at Easy)
        { "one pass: twelve 8-beat groups, then the 32-beat show time", 64_000, 0, [1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5] },
        { "the show time that does not fit is skipped; the first row's groups follow while they fit", 60_000, 0, [1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 1, 1, 1] },
        { "a span shorter than one 8-beat group makes no group", 3_900, 0, [] },
        { "the first group that does not fit ends the list", 9_000, 0, [1, 1] },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void Groups_come_from_the_song_data_and_the_table(string what, int lastBeatMs, int quFirstMs, int[] levels)
    {
        var groups = QuellanArrowsController.CreateGroupData(Music(lastBeatMs, quFirstMs), DanceDifficultyLevel.Easy, JudgeRow, new Random(1));
        Assert.Equal(QuellanLevelState.Wait, groups[0].levelState);
        // The first entry is the lead-in, which has the Wait state and is not played. The real
        // groups follow it, and their groupIndex starts at 0 without counting it.
        var real = groups.Skip(1).ToList();
        Assert.True(levels.SequenceEqual(real.Select(g => (int)g.levelState)), $"{what}: {string.Join(",", real.Select(g => (int)g.levelState))}");
        // A group's level is also its number of arrows.
        Assert.All(real, g => Assert.Equal((int)g.levelState, g.arrowsList.Count));
        Assert.Equal(Enumerable.Range(0, real.Count), real.Select(g => g.groupIndex));
    }

    /// <summary>
    /// Zero is under four beats, so the grid starts at 5 × 0.5 = 2.5 s. The two other rows expect
    /// it 80 ms after the given time, at 2.0 s and 3.0 s, which are beats four and six. A start on
    /// beat four exactly is therefore kept.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(1920, 2.0f)]
    [InlineData(2920, 3.0f)]
    public void The_bar_grid_starts_at_five_beats_when_the_first_bar_beat_is_under_four(int quFirstMs, float begin)
    {
        var groups = QuellanArrowsController.CreateGroupData(Music(quFirstMs: quFirstMs), DanceDifficultyLevel.Normal, JudgeRow, new Random(1));

        // The lead-in shows the bar four beats before the grid; each row a beat before its bar.
        Assert.Equal(begin - 2, groups[0].displayTime, 4);
        Assert.Equal(begin - 0.5f, groups[1].displayTime, 4);
        // Adds up to begin + 2: the row stays from one beat before its bar until the bar's four
        // beats are over.
        Assert.Equal(begin - 0.5f + 2 + 0.5f, groups[1].hideTime, 4);
        // The next group starts 8 beats, or 4 s, later and again shows one beat early: begin + 4 -
        // 0.5.
        Assert.Equal(begin + 3.5f, groups[2].displayTime, 4);
    }

    [Fact]
    public void A_song_without_a_group_ends_when_its_music_does()
    {
        // 3.9 s is 7.8 beats, too short for a group. The end must still be called once, with the
        // bar shown and hidden again and nothing reported.
        var run = Play(Music(lastBeatMs: 3_900));
        Assert.Equal((1, 0, 0), (run.Ends, run.Module.TotalDanceRound, run.Server.Timed.Count));
        Assert.Equal([true, false], bar);
    }

    [Fact]
    public void Only_Perfect_extends_the_streak_and_the_perfect_score_takes_streak_i_plus_1()
    {
        // Every third group pressed a third of a beat late (Great): the streak starts again after it.
        var run = Play(Music(), steps: (groups, b) =>
        [
            .. groups.SelectMany(g => QuellanAutoplay.Input([g], b, g.groupIndex % 3 == 2 ? 0.3f : 0)).OrderBy(s => s.Time),
        ]);
        // The groups with index 2, 5, 8 and 11 are Great and report a streak of 0. The thirteenth
        // group is Perfect right after such a break, so it ends on 1.
        Assert.Equal([1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1], streaks);
        Assert.Equal(DanceResultType.AP, run.Module.MinResultType);

        // The most a play can score: each group Perfect with the streak of its place.
        var scores = Scores();
        // The maximum depends on the groups alone: the streak is taken as place + 1, whatever was
        // really pressed. The broken streaks therefore lower totalScore but not totalNoteScore.
        var max = run.Ctrl.TotalGroup.Select((g, i) => scores.Score(g.levelState, eNoteJudgeLevel.Perfect, (uint)(i + 1), g.isShowTime)).Sum();
        Assert.Equal(max, run.Ctrl.totalNoteScore);
        Assert.True(run.Ctrl.totalScore < max);

        // Each report holds the group's own score and its place from 1; the show-time group scores ×1.5.
        Assert.Equal(Enumerable.Range(1, 13), run.Server.Timed.Select(r => (int)r.Report.m_nRound));
        var last = run.Server.Timed[^1].Report;
        Assert.True(last.m_vectRanks[0].m_bShowTime);
        // Perfect 100, base score 1800, streak coefficient 100 for a streak of 1, and show time
        // 150: 2,700,000,000 / 1,000,000 = 2700. The product is larger than an int can hold, so
        // the L suffix is needed to compute it as a long.
        Assert.Equal((int)(100L * 1800 * 100 * 150 / 1_000_000), last.m_nScore);
    }

    [Fact]
    public void A_Great_lowers_nothing_but_a_Bad_turns_the_play_into_an_all_combo_and_a_Miss_into_a_finish()
    {
        // 0.9 beat is still inside the outermost window and gives Bad, while 1.5 beats is outside
        // and gives Miss.
        Assert.Equal(DanceResultType.AC, Play(Music(), 0.9f).Module.MinResultType);
        Assert.Equal(DanceResultType.Finish, Play(Music(), 1.5f).Module.MinResultType);
    }

    [Fact]
    public void Show_time_hides_the_bar_after_its_group_and_brings_it_back_four_beats_before_it_ends()
    {
        // Two passes of the table: each show time ends well before the song; the bar ends with the dance.
        Play(Music(lastBeatMs: 140_000));
        // 140 s is 280 beats, so two passes of 128 leave 24 beats for normal groups. The bar goes
        // off after each of the two show-time groups and returns before each show time ends, and
        // the last false comes from the end of the dance.
        Assert.Equal([true, false, true, false, true, false], bar);
        Assert.Equal([true, false, true, false], showTime);
    }

    [Fact]
    public void Music_that_stops_before_the_groups_are_done_ends_the_dance_with_the_rest_as_Miss()
    {
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var ends = 0;
        var ctrl = new QuellanArrowsController();
        // The controller is driven by hand with no key input, so each group that gets reported can
        // only be a Miss.
        ctrl.Init(Music(), DanceDifficultyLevel.Easy, () => ends++, module, server, Scores(), JudgeRow, new Random(3));
        ctrl.danceState = DanceModelState.Dancing;
        ctrl.Update(0);
        ctrl.Update(5);
        Assert.Equal(0, ends);

        // Music time falling from 5 back to 0 is what the controller takes as stopped music. The
        // same value in the first update, before any progress, does not end the dance.
        ctrl.Update(0);

        Assert.Equal((1, DanceModelState.End), (ends, ctrl.danceState));
        // The groups still open are closed in that same update, so the last report already carries
        // the final round number.
        Assert.Equal(module.TotalDanceRound, server.Timed[^1].Report.m_nRound);
        Assert.All(server.Timed, r => Assert.Equal(1, r.Report.m_vectRanks[0].m_nRank));
    }

    // The judge of a shown row of Up, Left, Right; the bar from 0 s, one beat 0.5 s; the row shown at 1.5 s, its bar from 2 s.
    private static (QuellanBarJudge Judge, QuellanGroup Group) Row(params QuellanArrowType[] types)
    {
        // Index 1 is the first real group, after the lead-in. Its display time and arrows are
        // overwritten so that the keys expected do not depend on the random row.
        var group = QuellanArrowsController.CreateGroupData(Music(), DanceDifficultyLevel.Easy, JudgeRow, new Random(1))[1];
        group.displayTime = 1.5f;
        group.arrowsList =
        [
            new() { arrowsDir = QuellanArrowsDirection.Up },
            new() { arrowsDir = QuellanArrowsDirection.Left },
            new() { arrowsDir = QuellanArrowsDirection.Right },
        ];
        // The given types apply from the first arrow on, and the remaining arrows keep their
        // default type.
        for (var i = 0; i < types.Length; i++)
        {
            group.arrowsList[i].arrowType = types[i];
        }

        var judge = new QuellanBarJudge();
        // A bar of 2 s counted from time 0 makes the group's own bar run from 2 s to 4 s, with the
        // judge point on its fourth beat at 3.5 s.
        judge.OnChangeUIActive(true, 2, 0);
        judge.OnChangeArrowsActive(true, group, 0.5f);
        return (judge, group);
    }

    /// <summary>
    /// Beat times are read against the judge point at 3.5 s: 3.7 is 0.2 s or 0.4 beat late, and
    /// 3.75 is exactly 0.5 beat late and falls into the outer of the two windows that meet there.
    /// For keys that end in Ignored or RowReset, Miss is simply the level the group still holds
    /// without a judgement.
    /// </summary>
    public static TheoryData<string, (QuellanBeatType Key, float Time)[], QuellanBarJudge.eDrum, eNoteJudgeLevel> JudgeCases => new()
    {
        { "the row, then the Beat key at the judge point", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 3.5f)], QuellanBarJudge.eDrum.BeatJudged, eNoteJudgeLevel.Perfect },
        { "a wrong key after two right ones starts the row again", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Down, 1.8f)], QuellanBarJudge.eDrum.RowReset, eNoteJudgeLevel.Miss },
        { "a wrong key after the whole row is ignored", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Down, 1.9f)], QuellanBarJudge.eDrum.Ignored, eNoteJudgeLevel.Miss },
        { "the Beat key before the group's bar is ignored", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 1.95f)], QuellanBarJudge.eDrum.Ignored, eNoteJudgeLevel.Miss },
        { "the Beat key with the row complete but outside every window is a Miss", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 2.5f)], QuellanBarJudge.eDrum.BeatMissed, eNoteJudgeLevel.Miss },
        { "the Beat key with arrows missing is a Miss", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Beat, 3.5f)], QuellanBarJudge.eDrum.BeatMissed, eNoteJudgeLevel.Miss },
        { "the Beat key 0.4 beat late is a Great", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 3.7f)], QuellanBarJudge.eDrum.BeatJudged, eNoteJudgeLevel.Great },
        { "the Beat key half a beat late is a Cool: a window's start is in it", [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 3.75f)], QuellanBarJudge.eDrum.BeatJudged, eNoteJudgeLevel.Cool },
        {
            "a window reaching past the bar's end cannot be hit beyond it: the cursor starts the next bar",
            [(QuellanBeatType.Up, 1.6f), (QuellanBeatType.Left, 1.7f), (QuellanBeatType.Right, 1.8f), (QuellanBeatType.Beat, 4.01f)], QuellanBarJudge.eDrum.BeatMissed, eNoteJudgeLevel.Miss
        },
    };

    [Theory]
    [MemberData(nameof(JudgeCases))]
    public void The_keys_of_a_row(string what, (QuellanBeatType Key, float Time)[] keys, QuellanBarJudge.eDrum last, eNoteJudgeLevel level)
    {
        var (judge, group) = Row();
        // Only the outcome of the last key is compared, so the keys before it just bring the row
        // into the state to be tested.
        var result = QuellanBarJudge.eDrum.Ignored;
        foreach (var (key, time) in keys)
        {
            result = judge.OnDrumDown(key, time, out _);
        }

        Assert.True((last, level) == (result, group.judgeLevel), $"{what}: {result}, {group.judgeLevel}");
    }

    [Fact]
    public void A_Beat_press_before_the_bar_leaves_the_group_open_for_a_later_one()
    {
        var (judge, group) = Row();
        foreach (var key in new[] { QuellanBeatType.Up, QuellanBeatType.Left, QuellanBeatType.Right })
        {
            judge.OnDrumDown(key, 1.6f, out _);
        }

        // 1.9 s is after the row appeared at 1.5 s but before its bar at 2 s, so the press must
        // not use up the group's single judgement.
        Assert.Equal(QuellanBarJudge.eDrum.Ignored, judge.OnDrumDown(QuellanBeatType.Beat, 1.9f, out _));
        Assert.False(group.isHitBeat);
        Assert.Equal(QuellanBarJudge.eDrum.BeatJudged, judge.OnDrumDown(QuellanBeatType.Beat, 3.5f, out _));
        Assert.True(group.isHitBeat);

        // The group has ended: a second Beat press cannot change its judgement.
        Assert.Equal(QuellanBarJudge.eDrum.Ignored, judge.OnDrumDown(QuellanBeatType.Beat, 3.8f, out _));
        Assert.Equal(eNoteJudgeLevel.Perfect, group.judgeLevel);
    }

    [Fact]
    public void A_reverse_arrow_takes_the_opposite_key()
    {
        var (judge, group) = Row(QuellanArrowType.reverse);
        // The arrow points Up but is reversed, so the Up key counts as a wrong key and Down is the
        // right one.
        Assert.Equal(QuellanBarJudge.eDrum.RowReset, judge.OnDrumDown(QuellanBeatType.Up, 1.6f, out _));
        Assert.Equal(QuellanBarJudge.eDrum.ArrowHit, judge.OnDrumDown(QuellanBeatType.Down, 1.6f, out var arrow));
        // The out value is the index of the arrow just hit, while curArrowIndex has already moved
        // on to the next.
        Assert.Equal((0, 1), (arrow, group.curArrowIndex));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2.5f, 0.25f)]
    [InlineData(-0.5f, -0.25f)]
    public void The_cursor_wraps_every_four_beats(float musicTime, float rate)
    {
        var (judge, _) = Row();
        // The rate is the remainder of the time over the 2 s bar, as a fraction of it: 2.5 leaves
        // 0.5, which is 0.25. The remainder keeps its sign, so a time before the bar's start gives
        // a negative rate and is not wrapped to the end.
        Assert.Equal(rate, judge.MoveRate(musicTime), 4);
    }

    [Fact]
    public void The_keys_reach_the_window_at_their_own_moment_and_the_mouse_on_a_button_presses_its_key()
    {
        var pressed = new List<(QuellanBeatType, float)>();
        var window = new RecordingDrums(pressed);
        var frame = 10f;
        // Each input says how many seconds ago it happened, and this turns that into music time:
        // 10 - 0.004 = 9.996 for the left arrow.
        var input = new QuellanKeyInput(() => window, ago => frame - (float)ago);
        input.OnKey(KeyCode.LeftArrow, true, 0.004);
        input.OnKey(KeyCode.LeftArrow, false, 0.003);
        input.OnKey(KeyCode.Space, true, 0.001);
        input.OnKey(KeyCode.D, true, 0.001);
        input.OnPointer(new TimedPointer(PointerChange.Down, 0, new System.Numerics.Vector2(5, 5), 0), 0.002);
        input.OnPointer(new TimedPointer(PointerChange.Down, 1, new System.Numerics.Vector2(5, 5), 0), 0.002);
        // The key release, the D key and the pointer event with 1 as its second argument leave no
        // entry. The list is in order of arrival and not of time, so 9.999 stands before 9.998.
        Assert.Equal([(QuellanBeatType.Left, 9.996f), (QuellanBeatType.Beat, 9.999f), (QuellanBeatType.Up, 9.998f)], pressed);
    }

    private sealed class RecordingDrums(List<(QuellanBeatType, float)> pressed) : IQuellanDrumDown
    {
        public void OnDrumDown(QuellanBeatType key, float musicTime) => pressed.Add((key, musicTime));

        /// <summary>
        /// Everything left of x = 10 counts as the Up button, which is where the pointer at (5, 5)
        /// lands.
        /// </summary>
        public QuellanBeatType? DrumAt(System.Numerics.Vector2 screen) => screen.X < 10 ? QuellanBeatType.Up : null;
    }
}
