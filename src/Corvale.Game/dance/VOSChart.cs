/*
 * Computes judge times for the notes of one difficulty, sorts out markers and notes on no lane,
 * then links the rest by index. Prepare depends on its order: times and windows, checks, removal
 * of broken chains, numbering, and only then challenge ends and links, since these walk or store
 * positions in TotalNote. Faults it detects are collected as text in Errors, and the early exits
 * return a chart without notes. ChainFault tests links by rules close to those FindNextNoteIndex
 * applies later, so a change to one calls for a look at the other.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One difficulty of a VOS chart prepared for play: judge times and windows, the playable notes with their
/// long-note links, the show-time and challenge markers and the challenge ends. Broken long chains are dropped
/// whole (each named in <see cref="Errors"/>), so no link ever points nowhere.
/// </summary>
public sealed class VOSChart
{
    /// <summary>Seconds a widget is shown before its judge time.</summary>
    public const float NoteLeadTime = 1.6f;

    /// <summary>
    /// A note's position here equals its noteIndex, and nextIndex and endIndex are positions too,
    /// so reordering or removing notes after Prepare breaks the links.
    /// </summary>
    public List<VOSNote> TotalNote { get; } = [];

    /// <summary>Show-time and challenge start markers in chart order.</summary>
    public List<VOSNote> Markers { get; } = [];

    /// <summary>
    /// Holds one round per Critical start marker, in the order the markers came; MarkChallengeEnds
    /// walks it with a counter.
    /// </summary>
    public List<CriticalRound> CriticalRounds { get; } = [];

    /// <summary>Faults found; the chart is usable without the notes they name.</summary>
    public List<string> Errors { get; } = [];

    public float OneBeatTime { get; private set; }

    /// <summary>Prepares the notes of <paramref name="difficulty"/>; a difficulty outside 1 to 3 gives an empty chart.</summary>
    public static VOSChart Prepare(MusicData music, VOSMusicData chart, DanceDifficultyLevel difficulty, ReadOnlySpan<float> judgeRow,
        int offsetMs = DanceCommonDefine.DanceOffsetMs)
    {
        var result = new VOSChart { OneBeatTime = music.OneBeatTime };
        var song = string.IsNullOrEmpty(music.Name) ? chart.Name : music.Name;
        if (music.BPM <= 0)
        {
            result.Errors.Add($"Song '{song}': BPM {music.BPM} is not positive.");
            return result;
        }

        var ranges = DanceCommonDefine.BuildRanges(judgeRow);
        if (ranges is null)
        {
            result.Errors.Add($"Song '{song}': the judge row is not eight ascending numbers.");
            return result;
        }

        if (difficulty is not (DanceDifficultyLevel.Easy or DanceDifficultyLevel.Normal or DanceDifficultyLevel.Hard))
        {
            return result;
        }

        // The loop below writes times and windows into the notes, so they are taken from a clone
        // and not from the loaded chart.
        var notes = chart.Clone().GetScoreNotes(difficulty);
        var beginTime = music.FirstBeatTime / 1000.0;
        var beat = 60.0 / music.BPM;
        var playable = new List<VOSNote>();
        foreach (var note in notes)
        {
            // Beat counts from 1 and Note counts quarter beats. At 120 BPM a beat is 0.5 s, so
            // Beat 3, Note 2 lies 0.5 * (0.5 + 2) = 1.25 s after the first beat, plus the offset.
            var t = offsetMs * 0.001 + beginTime + beat * (note.Note / 4.0 + note.Beat - 1);
            note.PrefectTime = (float)t;
            note.DisplayTime = (float)Math.Max(0, t - NoteLeadTime);
            if (note.Channel == eVOSChannel.Type)
            {
                if (note.typeNoteType != eVOSTypeNote.Start)
                {
                    continue;
                }

                if (note.Type == eVOSNoteType.Critical)
                {
                    result.Markers.Add(note);
                    result.CriticalRounds.Add(new CriticalRound(note));
                }
                else if (note.Type == eVOSNoteType.ShowTime)
                {
                    // Puts the lead time back and adds one beat: at 120 BPM a judge time of 10 s
                    // gave 8.4, which becomes 10.5.
                    note.DisplayTime += NoteLeadTime + (float)beat;
                    result.Markers.Add(note);
                }

                continue;
            }

            if (note.Channel is < eVOSChannel.A or > eVOSChannel.D)
            {
                result.Errors.Add($"Song '{song}' ({difficulty}): note {note} is on no lane; dropped.");
                continue;
            }

            note.RangeList.Clear();
            foreach (var range in ranges)
            {
                // Each note needs its own windows because their bounds are absolute times.
                // StartBeat and EndBeat are used as milliseconds: -80 at a judge time of 2 s gives
                // 1.92.
                var window = range.Clone();
                // Offsets from the judge time in the float the presses are timed in, so a press exactly on a bound
                // falls on the side the half-open windows say.
                window.StartTime = note.PrefectTime + window.StartBeat / 1000f;
                window.EndTime = note.PrefectTime + window.EndBeat / 1000f;
                note.RangeList.Add(window);
            }

            playable.Add(note);
        }

        // Runs before the removal, so notes of a chain that is then dropped are reported too.
        CheckSpanBoundaries(result, song, difficulty, playable, beat);
        DropBrokenChains(result, song, difficulty, playable);
        foreach (var note in playable)
        {
            // Numbered only after the removal, so that index and position agree; a short can
            // number at most 32768 notes.
            note.noteIndex = (short)result.TotalNote.Count;
            result.TotalNote.Add(note);
        }

        result.MarkChallengeEnds();
        foreach (var note in result.TotalNote)
        {
            note.nextIndex = result.FindNextNoteIndex(note);
            note.endIndex = result.FindEndNoteIndex(note);
            if (note.Type == eVOSNoteType.Long && note.longNoteType == eVOSLongType.Start)
            {
                note.longNoteList.Clear();
                // Nodes are left out: the Drag at the same beat and note already tells which lane
                // the hold turns to.
                foreach (var other in result.TotalNote)
                {
                    if (other.startNote == note.startNote && other.longNoteType is eVOSLongType.Drag or eVOSLongType.End)
                    {
                        note.longNoteList.Add(other);
                    }
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Gives false for an index past the last round, which MarkChallengeEnds can reach once the
    /// rounds are closed.
    /// </summary>
    public bool IsInCriticalRound(VOSNote note, int index) =>
        index < CriticalRounds.Count && CriticalRounds[index].IsIn(note);

    /// <summary>
    /// A note exactly on the last quarter beat of a span is inside it by one reading and outside by another;
    /// the chart must not leave that to chance.
    /// </summary>
    private static void CheckSpanBoundaries(VOSChart chart, string song, DanceDifficultyLevel difficulty, List<VOSNote> notes, double beat)
    {
        foreach (var marker in chart.Markers)
        {
            // GridNode and Duration share one unit: a span from 16 with Duration 8 ends at 24, so
            // a note on 24 is reported and one on 23 is not. The note stays in the chart.
            var end = marker.GridNode + marker.Duration;
            foreach (var note in notes)
            {
                if (note.GridNode == end && marker.Duration > 0)
                {
                    chart.Errors.Add($"Song '{song}' ({difficulty}): note {note} lies on the end of the {marker.Type} span from beat {marker.Beat} note {marker.Note}.");
                }
            }
        }
    }

    private static void DropBrokenChains(VOSChart chart, string song, DanceDifficultyLevel difficulty, List<VOSNote> notes)
    {
        var broken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in notes.Where(n => n.Type == eVOSNoteType.Long).GroupBy(n => n.startNote, StringComparer.Ordinal))
        {
            var reason = ChainFault(group.ToList());
            if (reason is not null)
            {
                broken.Add(group.Key);
                chart.Errors.Add($"Song '{song}' ({difficulty}): long note '{group.Key}' {reason}; dropped.");
            }
        }

        // Doubles are only reported, not removed, and the test sees the list before broken chains
        // leave it. The end must share beat and note with its head and lie on the other lane the
        // head names.
        foreach (var head in notes.Where(n => n.doubleNoteType == eVOSDoubleType.Head))
        {
            if (!notes.Any(n => n.doubleNoteType == eVOSDoubleType.End && n.Beat == head.Beat && n.Note == head.Note && n.Channel == head.doubleOtherChannel)
                || head.doubleOtherChannel == head.Channel)
            {
                chart.Errors.Add($"Song '{song}' ({difficulty}): double note {head} has no end on lane {head.doubleOtherChannel}.");
            }
        }

        if (broken.Count > 0)
        {
            notes.RemoveAll(n => n.Type == eVOSNoteType.Long && broken.Contains(n.startNote));
        }
    }

    // The same links the play uses: every Start, Drag and Node must reach its next segment and the End.
    private static string? ChainFault(List<VOSNote> chain)
    {
        var starts = chain.Count(n => n.longNoteType == eVOSLongType.Start);
        var ends = chain.Count(n => n.longNoteType == eVOSLongType.End);
        if (starts != 1 || ends != 1)
        {
            return $"has {starts} start(s) and {ends} end(s)";
        }

        var start = chain.First(n => n.longNoteType == eVOSLongType.Start);
        var end = chain.First(n => n.longNoteType == eVOSLongType.End);
        if (end.GridNode <= start.GridNode)
        {
            return $"ends at beat {end.Beat} note {end.Note}, not after its start at beat {start.Beat} note {start.Note}";
        }

        // Start A at 0, Node A at 4, Drag B at 4, End B at 8 passes: the Start finds the later
        // Node on its lane, the Node finds the Drag at its own beat and note on another lane, and
        // the Drag finds the later End. An End yields itself and so cannot fail.
        foreach (var n in chain)
        {
            var next = n.longNoteType switch
            {
                eVOSLongType.Start or eVOSLongType.Drag => chain.FirstOrDefault(o => o.longNoteType is eVOSLongType.Node or eVOSLongType.End
                    && o.Channel == n.Channel && o.GridNode > n.GridNode),
                eVOSLongType.Node => chain.FirstOrDefault(o => o.longNoteType is eVOSLongType.Drag or eVOSLongType.End
                    && o.Beat == n.Beat && o.Note == n.Note && o.Channel != n.Channel),
                _ => n,
            };
            if (next is null)
            {
                return $"breaks after its {n.longNoteType} at beat {n.Beat} note {n.Note} on lane {n.Channel}";
            }
        }

        return null;
    }

    /// <summary>
    /// Marks the note that ends a challenge, with c as the index of the round being filled. If
    /// round 0 holds notes 1 and 2 and note 3 falls outside it, note 2 is marked and c moves to 1;
    /// round 1 is then tested from note 4 on.
    /// </summary>
    private void MarkChallengeEnds()
    {
        var c = 0;
        var inside = false;
        VOSNote? previous = null;
        for (var i = 0; i < TotalNote.Count; i++)
        {
            var n = TotalNote[i];
            if (inside || n.NoteType == eNoteType.Critical)
            {
                // The chart's last note ends an open round itself, as no later note can show that
                // the round is over.
                if (i == TotalNote.Count - 1)
                {
                    n.isCriticalEnd = true;
                    c++;
                    inside = false;
                }
                else if (previous is null || IsInCriticalRound(n, c))
                {
                    inside = true;
                }
                else
                {
                    previous.isCriticalEnd = true;
                    c++;
                    inside = false;
                }
            }
            else
            {
                inside = false;
            }

            previous = n;
        }
    }

    private short FindNextNoteIndex(VOSNote n)
    {
        switch (n.longNoteType)
        {
            case eVOSLongType.Start:
                // Begins up to four places before the Start, so a segment listed shortly ahead of
                // it is found too. No time is compared; the first match wins.
                for (var i = Math.Max(0, n.noteIndex - 4); i < TotalNote.Count; i++)
                {
                    var o = TotalNote[i];
                    if (o.longNoteType is eVOSLongType.Node or eVOSLongType.End && o.startNote == n.startNote && o.Channel == n.Channel)
                    {
                        return o.noteIndex;
                    }
                }

                break;
            case eVOSLongType.Drag:
                // The time test matters when a hold returns to a lane: on the way A, B, A the Drag
                // back on A must pass over the earlier Node on A.
                foreach (var o in TotalNote)
                {
                    if (o.longNoteType is eVOSLongType.Node or eVOSLongType.End && o.startNote == n.startNote && o.Channel == n.Channel
                        && o.PrefectTime > n.PrefectTime)
                    {
                        return o.noteIndex;
                    }
                }

                break;
            case eVOSLongType.Node:
                foreach (var o in TotalNote)
                {
                    if (o.longNoteType is eVOSLongType.Drag or eVOSLongType.End && o.Beat == n.Beat && o.Note == n.Note
                        && o.startNote == n.startNote)
                    {
                        return o.noteIndex;
                    }
                }

                break;
            default:
                return -1;
        }

        // Reached only when a long segment has found no successor; -1 is also what notes without a
        // link get.
        Log.Error($"not find long {n.longNoteType} next Note: {n.Beat} {n.Note}");
        return -1;
    }

    private short FindEndNoteIndex(VOSNote n)
    {
        if (n.longNoteType is eVOSLongType.None or eVOSLongType.End)
        {
            return -1;
        }

        // The segments of a chain share startNote with its End, so Start, Drag and Node get the
        // same index.
        foreach (var o in TotalNote)
        {
            if (o.longNoteType == eVOSLongType.End && o.startNote == n.startNote)
            {
                return o.noteIndex;
            }
        }

        Log.Error($"not find long Node end Note: {n.Beat} {n.Note}");
        return -1;
    }
}
