/*
 * Checks how VOSChart.Prepare turns raw music data into a playable chart: when notes are timed and
 * shown, which records are left out, and how hold segments are linked. The Prepare helper supplies
 * the test song and judge row, so a test brings its own notes and, if needed, a difficulty.
 * Results are read from TotalNote, Markers and Errors; a bad note shows up as a message, not an
 * exception.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

public sealed class VosChartTests
{
    private static VOSChart Prepare(VOSMusicData data, DanceDifficultyLevel level = DanceDifficultyLevel.Easy) =>
        VOSChart.Prepare(VosCharts.Music(), data, level, VosScoreConfig.JudgeRow);

    [Fact]
    public void A_chart_stored_in_thirds_is_timed_in_quarters()
    {
        // Beat 3 note 2 lies 2 + 2/4 = 2.5 beats in, or 1.25 s at 0.5 s a beat; counted in thirds
        // it would be about 1.333 s.
        var note = VosCharts.Single(3, 2, eVOSChannel.A);
        note.BeatType = BeatType.ThirdNote;
        var chart = Prepare(VosCharts.Chart([note]));
        Assert.Equal(2.080 + 1.25, chart.TotalNote[0].PrefectTime, 5);
    }

    [Fact]
    public void A_note_within_the_lead_of_the_start_is_shown_at_once()
    {
        var chart = Prepare(VosCharts.Chart([VosCharts.Single(1, 0, eVOSChannel.A)]));
        // The note is due at 2.08 s and shown 1.6 s ahead. With the first beat at 0 that sum falls
        // below zero, so the display time is held at 0.
        Assert.Equal(0.48f, chart.TotalNote[0].DisplayTime, 4);
        var early = VOSChart.Prepare(VosCharts.Music(firstBeat: 0), VosCharts.Chart([VosCharts.Single(1, 0, eVOSChannel.A)]), DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Equal(0f, early.TotalNote[0].DisplayTime);
    }

    [Fact]
    public void Broken_long_chains_are_dropped_with_a_message_naming_song_and_note()
    {
        // Starting on beat 4 with a length of 8 quarter beats, the hold turns on beat 5; taking
        // out the Drag record there breaks the chain, and the message names that beat.
        var broken = VosCharts.Long("x", 4, 0, eVOSChannel.B, 8, eVOSChannel.C).Where(n => n.longNoteType != eVOSLongType.Drag);
        var chart = Prepare(VosCharts.Chart(broken, [VosCharts.Single(8, 0, eVOSChannel.A)]));
        Assert.Single(chart.TotalNote);
        var error = Assert.Single(chart.Errors);
        Assert.Contains("test_song", error);
        Assert.Contains("'x'", error);
        Assert.Contains("beat 5", error);
        Assert.All(chart.TotalNote, n => Assert.Equal(-1, n.nextIndex));
    }

    [Fact]
    public void A_note_on_the_end_of_a_span_is_refused()
    {
        // A marker from beat 4 lasting 4 quarter beats ends on beat 5 note 0, exactly where the
        // critical note stands.
        var chart = Prepare(VosCharts.Chart([VosCharts.Marker(eVOSNoteType.Critical, 4, 0, 4), VosCharts.Single(5, 0, eVOSChannel.A, eNoteType.Critical)]));
        Assert.Contains(chart.Errors, e => e.Contains("beat 5 note 0") && e.Contains("span"));
    }

    [Theory]
    [InlineData(DanceDifficultyLevel.None)]
    [InlineData((DanceDifficultyLevel)7)]
    public void An_unknown_difficulty_gives_an_empty_chart(DanceDifficultyLevel level) =>
        Assert.Empty(Prepare(VosCharts.Mixed(), level).TotalNote);

    [Fact]
    public void Rest_notes_and_unmarked_records_are_not_playable()
    {
        var rest = VosCharts.Single(2, 0, eVOSChannel.A);
        rest.Type = eVOSNoteType.Rest;
        var unmarked = VosCharts.Marker(eVOSNoteType.ShowTime, 3, 0, 4);
        unmarked.typeNoteType = eVOSTypeNote.None;
        var chart = Prepare(VosCharts.Chart([rest, unmarked, VosCharts.Single(4, 0, eVOSChannel.B)]));
        Assert.Single(chart.TotalNote);
        Assert.Empty(chart.Markers);
    }

    [Fact]
    public void Long_links_point_to_the_next_segment_and_the_end()
    {
        var chart = Prepare(VosCharts.Chart(VosCharts.Long("l", 4, 0, eVOSChannel.B, 8, eVOSChannel.C)));
        var head = chart.TotalNote.Single(n => n.longNoteType == eVOSLongType.Start);
        // Both links are positions in TotalNote, so they hold only for the list of this chart.
        Assert.Equal(eVOSLongType.Node, chart.TotalNote[head.nextIndex].longNoteType);
        Assert.Equal(eVOSLongType.End, chart.TotalNote[head.endIndex].longNoteType);
        Assert.Equal(2, head.longNoteList.Count);
    }
}
