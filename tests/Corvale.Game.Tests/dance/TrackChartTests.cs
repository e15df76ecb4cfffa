/*
 * Checks how TrackChart.Prepare turns a song's notes and a path asset of rounds and links into a
 * chart ready to play. The tests build small inputs with the TrackCharts helpers and read back the
 * notes with their round, kind and times, the rounds with their resampled paths, and the times of
 * announcements and show times. Positions lie on a grid of four steps a beat, where beat b index n
 * is (b - 1) * 4 + n. What cannot be placed is left out with a line in Warnings, while a song that
 * cannot be played gives Errors.
 */
using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

public sealed class TrackChartTests
{
    // Rounds at grid 4..28 (beats 2 to 8) and 44..68 (beats 12 to 18).
    private static readonly TrackDanceEditorData TwoRounds = Paths([Round(2, 0, 24), Round(12, 0, 24)]);

    /// <summary>
    /// A round of -1 stands for a note that is left out. Beat 8 is grid 28, the last position of
    /// round 1; beat 10 is grid 36, in the gap between 28 and 44.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -1)] // before the first round
    [InlineData(2, 0, 1)] // on its start
    [InlineData(8, 0, 1)] // on its end: the end belongs to the round
    [InlineData(10, 0, -1)] // between the rounds
    [InlineData(18, 0, 2)]
    [InlineData(19, 0, -1)] // after the last round
    public void A_note_belongs_to_the_round_whose_stretch_holds_it_ends_included_and_none_is_left_out_silently(int beat, int index, int round)
    {
        var chart = Prepare(Music(Note(beat, index)), TwoRounds);

        if (round < 0)
        {
            Assert.Empty(chart.TotalNotes);
            // The warning must give the reason as well as the beat and index, so that whoever
            // edits the chart can find the note.
            Assert.Contains(chart.Warnings, w => w.Contains("lie in no round", StringComparison.Ordinal) && w.Contains($"beat {beat} index {index}", StringComparison.Ordinal));
        }
        else
        {
            var note = Assert.Single(chart.TotalNotes);
            Assert.Equal(round, note.Round!.Number);
            Assert.Empty(chart.Warnings);
        }
    }

    [Fact]
    public void A_note_on_the_boundary_of_two_rounds_is_shown_once_with_the_first()
    {
        // Beat 8 is grid 28, at once the end of the first round and the start of the second. Since
        // rounds include both ends, the note fits both, and the earlier round must win.
        var chart = Prepare(Music(Note(8, 0)), Paths([Round(2, 0, 24), Round(8, 0, 24)]));

        var note = Assert.Single(chart.TotalNotes);
        Assert.Same(chart.Rounds[0], note.Round);
        Assert.Empty(chart.Rounds[1].NoteList);
        Assert.True(note.isLastNoteInRound);
    }

    [Theory]
    [InlineData(3, 0, eNoteType.Critical)] // the span's start
    [InlineData(4, 3, eNoteType.Critical)]
    [InlineData(5, 0, eNoteType.Normal)] // its end position is outside it
    [InlineData(2, 0, eNoteType.Normal)]
    public void A_span_covers_its_start_up_to_but_not_its_end(int beat, int index, eNoteType expected)
    {
        // The span runs from grid 8 to 16. Beat 4 index 3 is 15 and inside; beat 5 is 16 and
        // outside, whereas a round would still hold a note on its end.
        var chart = Prepare(Music(Note(beat, index)), Paths([Round(2, 0, 24)], Link(3, 0, 8, eNoteType.Critical)));

        Assert.Equal(expected, Assert.Single(chart.TotalNotes).NoteType);
    }

    /// <summary>
    /// The lead is compared with half the duration, both in sixteenths: for 24 the limit is 12,
    /// which already counts, while 8 falls short and gets a buffer smaller than the path.
    /// </summary>
    [Theory]
    [InlineData(8, 24, false)]
    [InlineData(12, 24, true)]
    [InlineData(30, 24, true)]
    public void A_round_that_leads_by_half_its_length_draws_its_whole_path_in_one_buffer(int ahead, int duration, bool whole)
    {
        // A wave 6000 units long: its resampled chords are a little shorter than its arcs.
        var round0 = Round(2, 0, duration, ahead);
        round0.LineList[0].Points = [.. Enumerable.Range(0, 3001).Select(i => new Vector2(240 + (i * 1.9f), 360 + (100 * MathF.Sin(i * 0.02f))))];
        var wave = new LinePointData();
        wave.SetPoints(round0.LineList[0].Points);
        // Scaling x and y by one factor about the path's start scales its length by that factor
        // too, so the path comes out at 6000.5 units. The extra half unit keeps rounding from
        // dropping it below 6000 and losing the last point.
        var stretch = 6000.5f / wave.GetLength();
        round0.LineList[0].Points = [.. round0.LineList[0].Points.Select(p => new Vector2(240 + ((p.X - 240) * stretch), 360 + ((p.Y - 360) * stretch)))];
        var chart = Prepare(Music(), Paths([round0]));

        var round = chart.Rounds[0];
        // Resampled points stand 8 units apart: 6000 / 8 gives 750 steps and so 751 points.
        Assert.Equal(751, round.PointData.PointCount);
        Assert.Equal(whole, round.BufferSize == round.PointData.PointCount);
        Assert.InRange(round.FadeIndex, 24, 25);
    }

    [Fact]
    public void Times_windows_and_hide_times_follow_the_beat_grid_and_the_judge_row_in_beats()
    {
        // The tap is at beat 3 index 2, two beats and two sixteenths after beat 1, which is 1.25
        // s. The held note lasts 8 sixteenths, which puts its second head 1 s after its first.
        var chart = Prepare(Music(Note(3, 2), Note(4, 0, eTrackChannelType.LongSingle, eTrackDirection.Right, 8)), Paths([Round(2, 0, 24)]));
        var (tap, held) = (chart.TotalNotes[0], chart.TotalNotes[1]);

        Assert.Equal(2.08f + 1.25f, tap.JudgeTime, 4);
        Assert.Equal(tap.JudgeTime - 1f, tap.DisplayTime, 4);
        // The judge windows reach half a beat, 0.25 s, to either side. The ranges are stored in
        // time order, from Bad up to Perfect and back to Bad.
        Assert.Equal(tap.JudgeTime - 0.25f, tap.RangeList[0].StartTime, 4);
        Assert.Equal(tap.JudgeTime + 0.25f, tap.HideTime, 4);
        Assert.Equal([eNoteJudgeLevel.Bad, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Great, eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Great, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Bad],
            tap.RangeList.Select(r => r.RangeRank));
        Assert.Equal(held.JudgeTime + 1f, held.secondJudgeTime, 4);
        // A held note stays until the window of its second head has passed, not that of its first.
        Assert.Equal(held.secondJudgeTime + 0.25f, held.HideTime, 4);
        Assert.Equal(1f, chart.NoteLeadTime, 4);

        // The held note's body runs on the path from its head to its second head.
        var body = Assert.Single(chart.Rounds[0].LongLines);
        Assert.Equal(TrackLineTexture.LongRed, body.Tex);
        // The round starts at grid 4 and the heads lie at 12 and 20, so 8 and 16 of its 24
        // sixteenths along 800 units. Divided by the 8 unit spacing in whole numbers, that gives
        // points 33 and 66.
        Assert.Equal((8 * 800 / 24 / 8, 16 * 800 / 24 / 8), (body.BeginIndex, body.EndIndex));
    }

    [Fact]
    public void Challenge_announcements_before_the_song_are_held_to_its_start_and_show_times_past_its_end_to_its_end()
    {
        var music = Music();
        (music.FirstBeatTime, music.LastBeatTime) = (1000, 5000);
        // Beat 1 is at 1.08 s here, and the announcement comes far enough ahead of its span to
        // fall before 0. The show time runs from 3.58 s to 5.58 s, past the song's end at 5 s.
        var chart = Prepare(music, Paths([Round(2, 0, 24)], Link(1, 0, 4, eNoteType.Critical), Link(6, 0, 16, eNoteType.Showtime)));

        Assert.Equal([0f], chart.ChallengeTimes);
        Assert.Equal(1.08f + 2.5f, chart.ShowTimeBegins[0], 4);
        Assert.Equal([5f], chart.ShowTimeEnds);
        // The end in the track keeps its full 5.58 s; the limit applies to the end time in
        // ShowTimeEnds.
        Assert.Equal(1.08f + 4.5f, chart.ShowTimeTracks[0].End, 4);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the paths, and a part of the warning
    /// expected. The first three keep a good round at beat 12 that can still take the note at beat
    /// 13; in the last, neither note finds a round.
    /// </summary>
    public static TheoryData<string, TrackDanceEditorData, string> BadPaths => new()
    {
        { "a round of no time", Paths([Round(2, 0, 0), Round(12, 0, 24)]), "lasts no time" },
        { "a round with no path", Paths([new TrackRound { Beat = 2, Duration = 24, AheadMoveTime = 8 }, Round(12, 0, 24)]), "no length" },
        { "a round of one point", Paths([new TrackRound { Beat = 2, Duration = 24, LineList = [new() { Points = [new(1, 1)] }] }, Round(12, 0, 24)]), "no length" },
        { "paths of another chart", Paths([Round(30, 0, 24), Round(40, 0, 24)]), "lie in no round" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_asset_that_does_not_fit_the_chart_leaves_out_what_it_cannot_place_with_a_clear_line(string what, TrackDanceEditorData paths, string line)
    {
        var chart = Prepare(Music(Note(3, 0), Note(13, 0)), paths);

        Assert.Empty(chart.Errors);
        Assert.True(chart.Warnings.Any(w => w.Contains(line, StringComparison.Ordinal)), what + ": " + string.Join(" / ", chart.Warnings));
        Assert.All(chart.TotalNotes, n => Assert.NotNull(n.Round));
        // Numbers must run from 0 without gaps over the notes that remain, so a note that is left
        // out may not use one up.
        Assert.Equal(Enumerable.Range(0, chart.TotalNotes.Count), chart.TotalNotes.Select(n => n.NoteNumb));
    }

    [Theory]
    [InlineData(eTrackChannelType.Single, eTrackDirection.None, 0)]
    [InlineData(eTrackChannelType.Slider, eTrackDirection.None, 0)]
    [InlineData(eTrackChannelType.LongSingle, eTrackDirection.Left, 0)]
    [InlineData(eTrackChannelType.None, eTrackDirection.Left, 0)]
    [InlineData((eTrackChannelType)9, eTrackDirection.Left, 0)]
    public void A_note_of_no_kind_no_side_or_no_length_is_left_out(eTrackChannelType channel, eTrackDirection dir, int duration)
    {
        // The second note is sound and must survive, which shows that a bad note is dropped alone
        // and with a single warning.
        var chart = Prepare(Music(Note(3, 0, channel, dir, duration), Note(4, 0)), Paths([Round(2, 0, 24)]));

        Assert.Single(chart.TotalNotes);
        Assert.Single(chart.Warnings);
    }

    [Theory]
    [InlineData(0, "BPM")]
    [InlineData(120, "judge row")]
    public void No_tempo_or_no_judge_row_makes_the_chart_unplayable(float bpm, string what)
    {
        var music = Music(Note(3, 0));
        music.BPM = bpm;
        // Each case breaks one thing: with no tempo the judge row is the proper one, and with a
        // tempo of 120 the row has just three entries.
        var chart = TrackChart.Prepare(music, TwoRounds, DanceDifficultyLevel.Easy, bpm > 0 ? [1, 2, 3] : TrackScoreConfig.JudgeRow);

        Assert.Contains(chart.Errors, e => e.Contains(what, StringComparison.Ordinal));
    }

    [Fact]
    public void Rounds_that_overlap_or_notes_out_of_order_are_named()
    {
        // The rounds themselves do not overlap, as the first ends at grid 28 and the second starts
        // at 32. The second leads by 8 sixteenths, though, so it comes in at 24 while the first is
        // still drawn.
        var overlap = Prepare(Music(), Paths([Round(2, 0, 24), Round(9, 0, 24)]));
        Assert.Contains(overlap.Warnings, w => w.Contains("before round 1 is erased", StringComparison.Ordinal));

        var unordered = Prepare(Music(Note(4, 0), Note(3, 0)), Paths([Round(2, 0, 24)]));
        Assert.Contains(unordered.Warnings, w => w.Contains("stored order", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loaded_chart_stays_as_it_was()
    {
        var (music, paths) = Mixed();
        Prepare(music, paths);

        // Prepare must number notes, fill rounds and resample paths on its own copies. The loaded
        // notes still hold -1, the loaded rounds have no notes, and the path still starts at its
        // first point, so the same data can be prepared again.
        Assert.All(music.EasyTrackNotes, n => Assert.Equal(-1, n.NoteNumb));
        Assert.All(paths.EasyData, r => Assert.Empty(r.NoteList));
        Assert.Equal(new Vector2(240, 360), paths.EasyData[0].LineList[0].Points[0]);
    }
}
