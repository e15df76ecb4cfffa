/*
 * Checks how BubbleChart.Prepare turns stored notes into timed, counted ones, and how
 * ChartValidator.ValidateBubble reports charts that cannot be played. The input is built by
 * BubbleCharts, whose defaults put beat 1 at 2.08 s and give a lead of 1 s. A last test writes a
 * note to JSON and reads it back, to show that values worked out during preparation stay out of
 * storage.
 */
using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

public sealed class BubbleChartTests
{
    [Fact]
    public void A_note_appears_one_lead_before_its_judge_time_and_never_before_the_music_starts()
    {
        // FirstBeatTime 2000 ms, 120 BPM, two beats of lead: beat 3 note 2 is judged at 2.08 + 0.5 × 2.5 s.
        var music = BubbleCharts.Music(BubbleCharts.Tap(1), BubbleCharts.Tap(3, 2));
        // With the first beat at 0 ms, beat 1 is judged at 0.08 s, less than its lead of 1 s, so
        // its display time is held at 0 instead of going to -0.92 s.
        music.FirstBeatTime = 0;
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Normal, VosScoreConfig.JudgeRow);

        Assert.Equal((0f, 0.08f), (chart.TotalNote[0].DisplayTime, chart.TotalNote[0].JudgeTime));
        // Beat 3 with index 2 lies 2.5 beats after beat 1, so it is judged at 0.08 + 1.25 = 1.33 s
        // and shown at 0.33 s.
        Assert.Equal(0.08f + 1.25f, chart.TotalNote[1].JudgeTime, 5);
        Assert.Equal(chart.TotalNote[1].JudgeTime - 1f, chart.TotalNote[1].DisplayTime, 5);
        Assert.Equal([0, 1], chart.TotalNote.Select(n => n.NodeNumb));
        Assert.All(chart.TotalNote, n => Assert.Equal(7, n.RangeList.Count));
    }

    /// <summary>
    /// Index 2 counts as two quarters of a beat even when the note says ThirdNote. The Easy list
    /// holds this very object, so its unchanged BeatType shows that preparation works on a copy.
    /// </summary>
    [Fact]
    public void A_note_read_with_three_subdivisions_is_played_with_four_as_its_copy_carries()
    {
        var note = BubbleCharts.Tap(3, 2);
        note.BeatType = BeatType.ThirdNote;
        var chart = BubbleChart.Prepare(BubbleCharts.Music(note), DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Equal(2.08f + (0.5f * 2.5f), chart.TotalNote[0].JudgeTime, 5);
        Assert.Equal(BeatType.ThirdNote, note.BeatType);
    }

    [Fact]
    public void The_chart_counts_its_parts_and_finds_its_last_scored_note()
    {
        var chart = BubbleChart.Prepare(BubbleCharts.Mixed(), DanceDifficultyLevel.Hard, VosScoreConfig.JudgeRow);
        Assert.Empty(chart.Errors);
        // Long notes count twice in the parts: twelve scored notes, two of them long, give 14, and
        // the crit chain of two taps and a long note gives 4. The chain's own criticalCount counts
        // notes, so it is 3.
        Assert.Equal(14, chart.TotalParts);
        Assert.Equal(4, chart.CriticalParts);
        Assert.Equal(chart.TotalNote.Count - 1, chart.LastScoredIndex);
        Assert.Single(chart.CriticalRounds);
        Assert.Equal(3, chart.CriticalRounds[0].criticalCount);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the notes, and a phrase the error must
    /// contain. A sound tap stands beside some faulty notes so that the chart is not refused merely
    /// for having nothing to play. In the last row, beat 56 is judged at 29.58 s and held for 1 s,
    /// which passes the last beat at 30 s.
    /// </summary>
    public static TheoryData<string, BubbleNote[], string> Refused() => new()
    {
        { "empty", [], "has no bubble to play" },
        { "rests only", [BubbleCharts.Rest(2)], "has no bubble to play" },
        { "no kind", [new BubbleNote { Beat = 2, Type = eNoteType.Normal, Channel = eNoteChannel.None }], "is a bubble of no kind" },
        { "no type", [BubbleCharts.Tap(2), new BubbleNote { Beat = 3, Channel = eNoteChannel.Single }], "is of no type" },
        { "off the grid", [BubbleCharts.Tap(2, 4)], "is off the beat grid" },
        { "out of order", [BubbleCharts.Tap(4), BubbleCharts.Tap(3)], "comes before the note listed ahead of it" },
        { "long of no length", [BubbleCharts.Long(2, 0, 0)], "lasts 0 sixteenths" },
        { "show time of no length", [BubbleCharts.Tap(2), BubbleCharts.Show(3, 0)], "lasts 0 sixteenths" },
        { "off the screen", [BubbleCharts.Tap(2, 0, 700, 0)], "lies off the screen" },
        { "second circle off the screen", [BubbleCharts.Double(2, 0, 0, 0, 0, -400)], "lies off the screen" },
        { "after the last beat", [BubbleCharts.Long(56, 0, 8)], "is still played after the song's last beat" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_chart_check_refuses_a_bad_chart_with_a_line_naming_the_fault(string what, BubbleNote[] notes, string fault)
    {
        var errors = ChartValidator.ValidateBubble(BubbleCharts.Music(notes), VosScoreConfig.JudgeRow);
        // The line must hold both the fault and the song's name, so that an error can be traced to
        // its chart.
        Assert.True(errors.Any(e => e.Contains(fault, StringComparison.Ordinal) && e.Contains("test_song", StringComparison.Ordinal)),
            $"{what}: {string.Join(" | ", errors)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-120f)]
    public void A_song_without_a_tempo_or_a_judge_row_out_of_order_is_refused(float bpm)
    {
        var music = BubbleCharts.Music(BubbleCharts.Tap(2));
        music.BPM = bpm;
        Assert.NotEmpty(ChartValidator.ValidateBubble(music, VosScoreConfig.JudgeRow));
        // The tempo is good here, so the refusal comes from the judge row, whose last value drops
        // from 7 to 0.
        Assert.NotEmpty(ChartValidator.ValidateBubble(BubbleCharts.Music(BubbleCharts.Tap(2)), [-1, 2, 3, 4, 5, 6, 7, 0]));
    }

    [Fact]
    public void Stored_notes_keep_only_their_chart_fields()
    {
        var note = BubbleCharts.Double(2, 1, -10, 20, 30, 40);
        var json = DanceJson.Write(note);
        Assert.DoesNotContain("RangeList", json, StringComparison.Ordinal);
        Assert.DoesNotContain("JudgeTime", json, StringComparison.Ordinal);
        // Reading the note back shows that its beat, index and second circle survive the trip.
        var back = System.Text.Json.JsonSerializer.Deserialize<BubbleNote>(json, DanceJson.Options)!;
        Assert.Equal((2, 1, new Vector2(30, 40)), (back.Beat, back.NoteIndex, back.Position_B));
    }
}
