/*
 * Drives VOSNoteJudge directly, without input or frames, to pin down when a press, drag, release
 * or lane change is judged and at which level. Live prepares a chart, picks one note and readies a
 * judge for it; the tests then pass song times to CheckPressRange, CheckSliderOnDrag or
 * LongNoteCheckUpdate and read the judge's state. For holds, a lane dictionary stands for the
 * player's fingers and is changed by the test between updates. The last test shares one stack of
 * checkpoints between two judges.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

public sealed class VosJudgeTests
{
    /// <summary>
    /// The chart is handed back because hold tests need the times of later segments. A hold head
    /// also needs InitLongLine after Init, with the next and last segments looked up through the
    /// head's indices.
    /// </summary>
    private static VOSNoteJudge Live(VOSMusicData data, out VOSChart chart, int index = 0)
    {
        chart = VOSChart.Prepare(VosCharts.Music(), data, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        var note = chart.TotalNote[index];
        var judge = new VOSNoteJudge();
        judge.Init(note);
        if (judge.Kind == VOSNoteJudge.eKind.LongHead)
        {
            judge.InitLongLine(chart.TotalNote[note.nextIndex], chart.TotalNote[note.endIndex]);
        }

        return judge;
    }

    [Fact]
    public void A_single_is_not_taken_exactly_on_its_press_bounds()
    {
        var judge = Live(VosCharts.Chart([VosCharts.Single(4, 0, eVOSChannel.A)]), out _);
        // Both ends of the press range are exclusive. The refused presses, including the one on
        // the wrong lane, leave the note open, so the same judge can still take the last one.
        Assert.False(judge.CheckPressRange(true, eVOSChannel.A, judge.pressBeginTime));
        Assert.False(judge.CheckPressRange(true, eVOSChannel.A, judge.pressEndTime));
        Assert.False(judge.CheckPressRange(true, eVOSChannel.B, judge.vosNote.PrefectTime));
        // The start of a level's range does count: this exact moment already gives Cool.
        Assert.True(judge.CheckPressRange(true, eVOSChannel.A, judge.vosNote.RangeList[1].StartTime));
        Assert.Equal(eNoteJudgeLevel.Cool, judge.judgeLevel);
    }

    [Theory]
    [InlineData(0.10f, true)]
    [InlineData(0.20f, false)]
    public void A_double_needs_its_second_lane_within_015_s(float gap, bool judged)
    {
        var judge = Live(VosCharts.Chart(VosCharts.Double(4, 0, eVOSChannel.A, eVOSChannel.C)), out _);
        // The first lane is pressed 0.1 s early. With a gap of 0.10 the second lands on the
        // perfect time and the double is Perfect, so the completing press sets the level. With
        // 0.20 the first press has lapsed, and C is kept as a new first press.
        var t = judge.vosNote.PrefectTime - 0.1f;
        Assert.False(judge.CheckPressRange(true, eVOSChannel.A, t));
        Assert.Equal(judged, judge.CheckPressRange(true, eVOSChannel.C, t + gap));
        if (judged)
        {
            Assert.Equal(eNoteJudgeLevel.Perfect, judge.judgeLevel);
        }
        else
        {
            Assert.Equal(eVOSChannel.C, judge.firstPressChannel);
        }
    }

    [Theory]
    [InlineData(0.25f, true, eNoteJudgeLevel.Perfect)]
    [InlineData(0.35f, false, eNoteJudgeLevel.Miss)]
    public void A_slide_keeps_the_press_level_within_03_s(float after, bool taken, eNoteJudgeLevel level)
    {
        var judge = Live(VosCharts.Chart([VosCharts.Slide(4, 0, eVOSChannel.B, eVOSSliderDir.Left)]), out _);
        var t = judge.vosNote.PrefectTime;
        // Pressing a slide returns false because the press alone only fixes the level; the drag
        // completes the note.
        Assert.False(judge.CheckPressRange(true, eVOSChannel.B, t));
        // A drag the wrong way must not use up the note: at 0.25 s the right drag that follows is
        // still taken. At 0.35 s the note is closed as a Miss even though the call returns false.
        Assert.False(judge.CheckSliderOnDrag(eVOSChannel.B, t + after, eVOSSliderDir.Right));
        Assert.Equal(taken, judge.CheckSliderOnDrag(eVOSChannel.B, t + after, eVOSSliderDir.Left));
        Assert.True(judge.IsCheck);
        Assert.Equal(level, judge.judgeLevel);
    }

    /// <summary>
    /// One lane state for each of the channels 1 to 4, with nothing pressed.
    /// </summary>
    private static Dictionary<eVOSChannel, VosBtnChannel> Lanes() =>
        Enumerable.Range(1, 4).ToDictionary(i => (eVOSChannel)i, i => new VosBtnChannel((eVOSChannel)i));

    [Theory]
    [InlineData(-0.2f, false)]
    [InlineData(0.0f, true)]
    [InlineData(0.2f, false)]
    public void A_hold_turning_lanes_must_move_inside_the_turn_window(float moveAt, bool held)
    {
        var data = VosCharts.Chart(VosCharts.Long("l", 4, 0, eVOSChannel.B, 8, eVOSChannel.C));
        var judge = Live(data, out var chart);
        var lanes = Lanes();
        var t = judge.vosNote.PrefectTime;
        var turn = chart.TotalNote.Single(n => n.longNoteType == eVOSLongType.Drag).PrefectTime;
        // isPress stays on B for the whole hold, while isIn tells which lane the pointer is over;
        // only isIn moves at the turn.
        lanes[eVOSChannel.B].isPress = lanes[eVOSChannel.B].isIn = true;
        Assert.True(judge.CheckPressRange(true, eVOSChannel.B, t));
        // Steps at 120 updates a second until 0.3 s past the turn, so the checkpoint's window has
        // closed, yet stops before the hold's end 0.5 s after the turn.
        for (var now = t; now < turn + 0.3f; now += 1 / 120f)
        {
            // The test on B's isIn makes the move happen once.
            if (now >= turn + moveAt && lanes[eVOSChannel.B].isIn)
            {
                lanes[eVOSChannel.B].isIn = false;
                lanes[eVOSChannel.C].isIn = true;
            }

            judge.LongNoteCheckUpdate(now, lanes);
        }

        Assert.Equal(!held, judge.IsMiss);
    }

    [Fact]
    public void A_release_after_a_lane_change_is_not_judged()
    {
        var data = VosCharts.Chart(VosCharts.Long("l", 4, 0, eVOSChannel.B, 8, eVOSChannel.C));
        var judge = Live(data, out var chart);
        var lanes = Lanes();
        var t = judge.vosNote.PrefectTime;
        var turn = chart.TotalNote.Single(n => n.longNoteType == eVOSLongType.Drag).PrefectTime;
        lanes[eVOSChannel.B].isPress = lanes[eVOSChannel.B].isIn = true;
        judge.CheckPressRange(true, eVOSChannel.B, t);
        lanes[eVOSChannel.B].isIn = false;
        lanes[eVOSChannel.C].isIn = true;
        // This update at the turn is what moves the judge on to C; without it the release below
        // would still count against lane B.
        judge.LongNoteCheckUpdate(turn, lanes);
        Assert.Equal(eVOSChannel.C, judge.CurrentChannel);

        Assert.False(judge.CheckPressRange(false, eVOSChannel.B, turn + 0.1f));
        Assert.False(judge.IsMiss);
    }

    [Fact]
    public void An_early_release_misses_the_hold()
    {
        var judge = Live(VosCharts.Chart(VosCharts.Long("l", 4, 0, eVOSChannel.A, 8)), out _);
        var t = judge.vosNote.PrefectTime;
        judge.CheckPressRange(true, eVOSChannel.A, t);
        // The hold lasts 8 quarter beats, or 1 s, so letting go after 0.5 s is a judged event that
        // misses it.
        Assert.True(judge.CheckPressRange(false, eVOSChannel.A, t + 0.5f));
        Assert.True(judge.IsMiss);
        // The head plus one tick for each of the 8 quarter beats gives 9.
        Assert.Equal(9, judge.MaxComboNumb);
    }

    [Fact]
    public void Judges_sharing_a_pool_take_the_hold_checkpoints_another_judge_gave_back()
    {
        // A pooled judge comes back as any kind of note: a hold judged by another judge than the last one must not
        // make checkpoints anew, nor keep the ones it was given once its note leaves.
        var chart = VOSChart.Prepare(VosCharts.Music(), VosCharts.Chart(VosCharts.Long("l", 4, 0, eVOSChannel.B, 8, eVOSChannel.C)),
            DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        var head = chart.TotalNote[0];
        var keys = new Stack<LongKeyChannel>();
        VOSNoteJudge Hold()
        {
            var judge = new VOSNoteJudge(keys);
            judge.Init(head);
            judge.InitLongLine(chart.TotalNote[head.nextIndex], chart.TotalNote[head.endIndex]);
            return judge;
        }

        var first = Hold();
        // Copied to a list because Clear empties KeyChannels, and the same objects are looked for
        // again below.
        var given = first.KeyChannels.ToList();
        Assert.Equal(head.longNoteList.Count, given.Count);
        first.Clear();
        Assert.Empty(first.KeyChannels);
        Assert.Equal(given.Count, keys.Count);

        var second = Hold();
        Assert.Empty(keys);
        Assert.Equal(given.Count, second.KeyChannels.Count);
        Assert.All(second.KeyChannels, k => Assert.Contains(given, g => ReferenceEquals(g, k)));
        // The checkpoints are reused objects, so their checked mark has to be clear when a new
        // hold takes them.
        Assert.All(second.KeyChannels, k => Assert.False(k.isCheck));
    }
}
