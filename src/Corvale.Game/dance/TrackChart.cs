using System.Globalization;
using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One difficulty of a Track song prepared for play, from its notes (in the song's data) and its path asset: the
/// rounds with their notes, resampled paths, camera paths and long-note bodies, every note's times and judge windows,
/// its scoring class from the spans, and the times at which challenges and show times come and go.
/// A note belongs to the first round (in stored order) whose stretch holds it, ends included, and to no other: a
/// note on the boundary of two rounds is shown once. What the chart gets wrong is said in <see cref="Warnings"/>
/// and left out (a round without a path, a note in no round or of no kind); the dance goes on without it.
/// <see cref="Errors"/> make the chart unplayable.
/// </summary>
public sealed class TrackChart
{
    /// <summary>Faults that stop the dance (no tempo, no judge row).</summary>
    public List<string> Errors { get; } = [];

    /// <summary>Faults the dance plays around: each names what it leaves out.</summary>
    public List<string> Warnings { get; } = [];

    public List<TrackRound> Rounds { get; } = [];

    public List<TrackRoundLink> Links { get; } = [];

    /// <summary>Every note of every round, in display order; a note's <see cref="TrackNote.NoteNumb"/> is its index here.</summary>
    public List<TrackNote> TotalNotes { get; } = [];

    public float OneBeatTime { get; private set; }

    public float MusicBeginTime { get; private set; }

    public float MusicEndTime { get; private set; }

    /// <summary>Seconds a note's circle takes to close on its judge time.</summary>
    public float NoteLeadTime { get; private set; }

    /// <summary>Challenge announcements, four beats before each challenge span (clamped to the song).</summary>
    public List<float> ChallengeTimes { get; } = [];

    public List<float> ShowTimeBegins { get; } = [];

    public List<float> ShowTimeEnds { get; } = [];

    /// <summary>The show-time spans as the stage's timeline takes them (not clamped).</summary>
    public List<(float Begin, float End)> ShowTimeTracks { get; } = [];

    /// <summary>Prepares the notes and paths of <paramref name="difficulty"/>; a difficulty outside 1 to 3 gives an empty chart.</summary>
    public static TrackChart Prepare(MusicData music, TrackDanceEditorData paths, DanceDifficultyLevel difficulty, ReadOnlySpan<float> judgeRow,
        int offsetMs = DanceCommonDefine.DanceOffsetMs)
    {
        var chart = new TrackChart();
        var song = music.Name;
        if (!(music.BPM > 0))
        {
            chart.Errors.Add($"Song '{song}': BPM {music.BPM} is not positive.");
            return chart;
        }

        var ranges = DanceCommonDefine.BuildRanges(judgeRow);
        if (ranges is null)
        {
            chart.Errors.Add($"Song '{song}': the Track judge row [{string.Join("|", judgeRow.ToArray())}] is not eight ascending numbers.");
            return chart;
        }

        var beat = 60.0 / music.BPM;
        var begin = (music.FirstBeatTime + offsetMs) / 1000.0;
        chart.OneBeatTime = (float)beat;
        chart.MusicBeginTime = (float)begin;
        chart.MusicEndTime = music.LastBeatTime / 1000f;
        var (notes, rounds, links, lead) = difficulty switch
        {
            DanceDifficultyLevel.Easy => (music.EasyTrackNotes, paths.EasyData, paths.EasyLink, music.NoteLeadBeat1),
            DanceDifficultyLevel.Normal => (music.NormalTrackNotes, paths.NormalData, paths.NormalLink, music.NoteLeadBeat2),
            DanceDifficultyLevel.Hard => (music.HardTrackNotes, paths.HardData, paths.HardLink, music.NoteLeadBeat3),
            _ => ([], [], [], 0f),
        };
        chart.NoteLeadTime = (float)(lead * beat);
        double TimeOf(int gridPosition) => begin + (beat * gridPosition * 0.25);
        var where = $"Song '{song}' ({difficulty})";

        var picked = chart.PickNotes(notes, where);
        chart.PrepareLinks(links, TimeOf);
        foreach (var note in picked)
        {
            var p = note.GridPosition;
            note.NoteType = chart.Links.FirstOrDefault(l => l.beginIndex <= p && p < l.endIndex)?.RoundType ?? eNoteType.Normal;
        }

        var claimed = new HashSet<TrackNote>(ReferenceEqualityComparer.Instance);
        for (var r = 0; r < rounds.Count; r++)
        {
            var round = rounds[r].Clone();
            round.Number = r + 1;
            if (chart.PreparePath(round, where) is { } fault)
            {
                chart.Warnings.Add($"{where}: round {round.Number} at beat {round.Beat} index {round.NoteIndex} {fault}; it is left out with its notes.");
                continue;
            }

            round.BeginTime = (float)TimeOf(round.GridPosition);
            var ahead = beat * round.AheadMoveTime * 0.25;
            round.DisplayTime = (float)(round.BeginTime - ahead);
            round.DisplayBtnTime = (float)(round.BeginTime - (4 * beat));
            var s = round.GridPosition;
            foreach (var note in picked)
            {
                var p = note.GridPosition;
                if (p < s || p > s + round.Duration || !claimed.Add(note))
                {
                    continue;
                }

                var judge = begin + ((note.NoteIndex / (double)DanceCommonDefine.GetBeatIndex(note.BeatType) + note.Beat - 1) * beat);
                note.JudgeTime = (float)judge;
                note.DisplayTime = (float)(judge - ahead);
                note.Round = round;
                note.NoteNumb = chart.TotalNotes.Count;
                note.RangeList = Windows(ranges, note.JudgeTime, beat);
                note.HideTime = note.RangeList[^1].EndTime;
                if (note.IsLong)
                {
                    note.secondJudgeTime = (float)(judge + (beat * note.Duration * 0.25));
                    note.SecondRangeList = Windows(ranges, note.secondJudgeTime, beat);
                    note.HideTime = note.SecondRangeList[^1].EndTime;
                }

                note.ResetPlay();
                round.NoteList.Add(note);
                chart.TotalNotes.Add(note);
            }

            if (round.NoteList.Count > 0)
            {
                round.NoteList[^1].isLastNoteInRound = true;
            }

            chart.PrepareBodies(round);
            chart.CheckOverlap(round, where);
            chart.Rounds.Add(round);
        }

        var homeless = picked.Where(n => !claimed.Contains(n)).ToList();
        if (homeless.Count > 0)
        {
            chart.Warnings.Add($"{where}: {homeless.Count} note(s) lie in no round and are left out: "
                + string.Join(", ", homeless.Take(5)) + (homeless.Count > 5 ? ", ..." : "") + ".");
        }

        chart.CheckOrder(where);
        return chart;
    }

    /// <summary>
    /// Notes are judged one at a time in stored order: a note before the one stored ahead of it, or within a held
    /// note, waits; one that hides after the song has ended is never judged in time. The chart says so.
    /// </summary>
    private void CheckOrder(string where)
    {
        for (var i = 1; i < TotalNotes.Count; i++)
        {
            var (before, note) = (TotalNotes[i - 1], TotalNotes[i]);
            if (note.JudgeTime < before.JudgeTime)
            {
                Warnings.Add($"{where}: note {note} comes before the note stored ahead of it; notes are judged in stored order.");
            }
            else if (before.IsLong && note.JudgeTime <= before.secondJudgeTime)
            {
                Warnings.Add($"{where}: note {note} comes while note {before} is held; it is judged only after the hold.");
            }
        }

        if (TotalNotes.Count > 0 && TotalNotes[^1].HideTime > MusicEndTime)
        {
            Warnings.Add(string.Create(CultureInfo.InvariantCulture,
                $"{where}: note {TotalNotes[^1]} is judged until {TotalNotes[^1].HideTime:0.###} s, after the song's end at {MusicEndTime:0.###} s."));
        }
    }

    /// <summary>Clones of the notes a dance can play; notes of no kind or a press without a side are left out.</summary>
    private List<TrackNote> PickNotes(List<TrackNote> notes, string where)
    {
        var picked = new List<TrackNote>(notes.Count);
        foreach (var stored in notes)
        {
            var note = stored.Clone();
            var fault = note.Channel switch
            {
                eTrackChannelType.Single or eTrackChannelType.LongSingle when note.Direction is not (eTrackDirection.Left or eTrackDirection.Right) =>
                    "is pressed on neither side",
                eTrackChannelType.Slider when note.Direction == eTrackDirection.None => "is dragged no way",
                eTrackChannelType.LongSingle or eTrackChannelType.LongBoth when note.Duration <= 0 => "is held for no time",
                eTrackChannelType.LongSingle or eTrackChannelType.LongBoth when TrackScoring.PerfectUnits(note) > byte.MaxValue =>
                    "is held longer than a round report can count",
                eTrackChannelType.None or > eTrackChannelType.Slider => "is of no kind",
                _ => null,
            };
            if (fault is not null)
            {
                Warnings.Add($"{where}: note {note} {fault}; it is left out.");
                continue;
            }

            picked.Add(note);
        }

        return picked;
    }

    private void PrepareLinks(List<TrackRoundLink> links, Func<int, double> timeOf)
    {
        foreach (var stored in links)
        {
            var link = stored.Clone();
            link.beginIndex = link.NoteIndex + (4 * (link.Beat - 1));
            link.endIndex = link.beginIndex + link.Duration;
            var t0 = (float)timeOf(link.beginIndex);
            var d = OneBeatTime * link.Duration * 0.25f;
            if (link.RoundType == eNoteType.Critical)
            {
                ChallengeTimes.Add(Math.Clamp(t0 - (4 * OneBeatTime), 0, MusicEndTime));
            }
            else if (link.RoundType == eNoteType.Showtime)
            {
                ShowTimeBegins.Add(Math.Clamp(t0, 0, MusicEndTime));
                ShowTimeEnds.Add(Math.Clamp(t0 + d, 0, MusicEndTime));
                ShowTimeTracks.Add((t0, t0 + d));
            }

            Links.Add(link);
        }
    }

    /// <summary>The round's path and camera paths resampled, its buffer and fade; why it cannot be played, or null.</summary>
    private string? PreparePath(TrackRound round, string where)
    {
        if (round.Duration <= 0)
        {
            return "lasts no time";
        }

        var points = new List<Vector2>();
        foreach (var line in round.LineList)
        {
            points.AddRange(line.Points);
        }

        round.PointData.SetPoints(points);
        if (round.PointData.GetLength() <= 0)
        {
            return $"has a path of {points.Count} point(s) and no length";
        }

        round.PointData.ResetPoint(TrackNoteController.PointSpacingDistance);
        var length = round.PointData.GetLength();
        var share = Math.Clamp(2f * round.AheadMoveTime / round.Duration, 0f, 1f);
        // A round that leads by half its length draws its whole path: on a curve the resampled length falls short of
        // the points' spacing by a little, which must not cut the last point off.
        round.BufferSize = share >= 1 ? round.PointData.PointCount : Math.Min(round.PointData.PointCount, (int)(length * share * 0.125f) + 1);
        round.PointData.GetPoint(TrackNoteController.EndFadeDistance, out var fade);
        round.FadeIndex = Math.Max(1, fade);
        foreach (var camera in round.CameraLineList)
        {
            var data = new LinePointData();
            data.SetPoints([.. camera.Points]);
            if (data.GetLength() <= 0)
            {
                Warnings.Add($"{where}: round {round.Number} has a camera path of no length; the view does not follow it.");
                continue;
            }

            data.ResetPoint(TrackNoteController.PointSpacingDistance);
            round.Cameras.Add(new CameraLineData(data, camera.Ratio, ((camera.Ratio * length) + data.GetLength()) / length));
        }

        return null;
    }

    /// <summary>The body of each long note of the round: the stretch of the path from its head to its second head.</summary>
    private void PrepareBodies(TrackRound round)
    {
        var path = round.PointData;
        var f = path.GetLength() / round.Duration;
        foreach (var note in round.NoteList)
        {
            if (!note.IsLong)
            {
                continue;
            }

            var o = ((note.Beat - round.Beat) * 4) + note.NoteIndex - round.NoteIndex;
            path.GetPoint(f * o, out var from);
            path.GetPoint(f * (o + note.Duration), out var to);
            from = Math.Max(0, from);
            var count = Math.Max(0, to - from);
            var tex = note.Channel == eTrackChannelType.LongBoth ? TrackLineTexture.LongYellow
                : note.Direction == eTrackDirection.Left ? TrackLineTexture.LongBlue : TrackLineTexture.LongRed;
            round.LongLines.Add(new LongNoteLine(note, from, to, path.PointList.GetRange(from, Math.Min(count, path.PointCount - from)), tex));
        }
    }

    /// <summary>A round whose drawing starts before the one before has been erased shows its first notes late: the chart says so.</summary>
    private void CheckOverlap(TrackRound round, string where)
    {
        if (Rounds.Count == 0)
        {
            return;
        }

        var last = Rounds[^1];
        var erased = last.BeginTime + (OneBeatTime * (last.Duration + last.AheadMoveTime) * 0.25f);
        if (round.DisplayTime < erased - 1e-4f)
        {
            Warnings.Add(string.Create(CultureInfo.InvariantCulture,
                $"{where}: round {round.Number} starts drawing at {round.DisplayTime:0.###} s, before round {last.Number} is erased at {erased:0.###} s."));
        }
    }

    private static List<NoteJudgeRange> Windows(NoteJudgeRange[] ranges, float judgeTime, double beat)
    {
        var list = new List<NoteJudgeRange>(ranges.Length);
        foreach (var range in ranges)
        {
            var window = range.Clone();
            window.StartTime = (float)(judgeTime + (window.StartBeat * beat));
            window.EndTime = (float)(judgeTime + (window.EndBeat * beat));
            list.Add(window);
        }

        return list;
    }
}
