/*
 * Generates a song's timing data and its three lane charts by rule alone, so the same tempo and
 * length give the same notes. Music comes first: Chart reads the tempo and the first and last beat
 * times that it sets. Notes then walks the beats once per difficulty, choosing each beat's kind
 * from its place in a sixteen-beat phrase, and passes long notes on to Long or LongChain. Beats
 * are numbered from 1, and positions inside a beat count in quarters.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Content;

/// <summary>
/// The sample songs' data and VOS charts, made from each song's tempo and length: singles, doubles, slides and
/// long notes (with turns and chains on Hard) on the beat grid, one challenge span of critical notes and one show
/// time with the lanes left free.
/// </summary>
public static class SampleCharts
{
    /// <summary>Beat 1 of every sample song: the click track's first beat, at the start of the audio.</summary>
    public const int FirstBeatMs = 0;

    public static MusicData Music(string name, string artist, float bpm, double seconds)
    {
        var beat = 60.0 / bpm;
        // Drops the last three seconds, then counts whole beats. At 120 BPM and 63 seconds a beat
        // is 0.5 s, so lastBeat is 120; as beat 1 sits at time zero, beat 120 starts at 119 * 0.5
        // s = 59500 ms.
        var lastBeat = (int)Math.Floor((seconds - 3) / beat);
        return new MusicData
        {
            Name = name,
            Artist = artist,
            BPM = bpm,
            Duration = (float)seconds,
            FirstBeatTime = FirstBeatMs,
            LastBeatTime = (int)Math.Round((lastBeat - 1) * beat * 1000) + FirstBeatMs,
            QuFirstBeatTime = FirstBeatMs,
            NoteLeadBeat1 = 2,
            NoteLeadBeat2 = 1.75f,
            NoteLeadBeat3 = 1.5f,
            DanceAnimList = [new() { DanceBeat = 1, DanceAnim = Models.CharacterClips.DanceNames[0] }, new() { DanceBeat = 33, DanceAnim = Models.CharacterClips.DanceNames[1] }],
            TotalScoreVos = [0, 0, 0],
        };
    }

    public static VOSMusicData Chart(MusicData music) => new()
    {
        Name = music.Name,
        EasyVOSNotes = Notes(music, DanceDifficultyLevel.Easy),
        NormalVOSNotes = Notes(music, DanceDifficultyLevel.Normal),
        HardVOSNotes = Notes(music, DanceDifficultyLevel.Hard),
    };

    private static List<VOSNote> Notes(MusicData music, DanceDifficultyLevel level)
    {
        // Exclusive upper bound for the loop. With 59500 ms at 120 BPM it is 119 - 2 = 117, so the
        // last beat that can start a note is 116.
        var beats = (int)((music.LastBeatTime - music.FirstBeatTime) / (60000.0 / music.BPM)) - 2;
        var notes = new List<VOSNote>();
        const int challengeBeat = 33;
        const int challengeQuarters = 16;
        const int showBeat = 65;
        const int showQuarters = 32;
        // The markers go in ahead of the notes, so the list is not in beat order. Sixteen quarters
        // are four beats: 33 to 36 are critical and 37 stays empty. The show time keeps 65 to 76
        // empty, its eight beats and four more.
        notes.Add(Marker(eVOSNoteType.Critical, challengeBeat, challengeQuarters));
        notes.Add(Marker(eVOSNoteType.ShowTime, showBeat, showQuarters));
        var step = level == DanceDifficultyLevel.Easy ? 2 : 1;
        var chains = 0;
        for (var b = step == 2 ? 6 : 5; b < beats; b += step)
        {
            // The show time hides the lanes: nothing to play from its marker until it is over; nothing on a span's end.
            if ((b >= showBeat && b < showBeat + showQuarters / 4 + 4) || b == challengeBeat + challengeQuarters / 4)
            {
                continue;
            }

            // Lane values run from 1 to 4 with the beat: beat 5 gives 2, beat 8 gives 1.
            var lane = (eVOSChannel)(1 + (b % 4));
            var critical = b >= challengeBeat && b < challengeBeat + challengeQuarters / 4;
            var type = critical ? eNoteType.Critical : eNoteType.Normal;
            var phase = b % 16;
            // The longest note, Hard's chain, ends at b + 3, so this test keeps its tail inside
            // the chart. A beat that fails it gets a single instead.
            if (!critical && phase == 10 && b + 4 < beats)
            {
                notes.AddRange(level == DanceDifficultyLevel.Hard ? LongChain($"c{chains++}", b, lane) : Long($"l{chains++}", b, lane, level == DanceDifficultyLevel.Easy ? 4 : 8, level == DanceDifficultyLevel.Normal));
                // Skips the beats under the held note; with a step of 1 the loop goes on at b + 4,
                // just after a chain's end.
                b += 3;
                continue;
            }

            if (!critical && phase == 4 && level != DanceDifficultyLevel.Easy)
            {
                // Two lanes away, so never the same lane: beat 20 pairs lanes 1 and 3.
                var other = (eVOSChannel)(1 + ((b + 2) % 4));
                notes.Add(Note(b, 0, lane, eVOSNoteType.Single, type, d => { d.doubleNoteType = eVOSDoubleType.Head; d.doubleOtherChannel = other; }));
                notes.Add(Note(b, 0, other, eVOSNoteType.Single, type, d => d.doubleNoteType = eVOSDoubleType.End));
                continue;
            }

            if (!critical && phase == 8)
            {
                // The direction changes from phrase to phrase: beat 8 slides left, beat 24 right.
                notes.Add(Note(b, 0, lane, eVOSNoteType.Slide, type, d => d.SliderDir = b % 32 < 16 ? eVOSSliderDir.Left : eVOSSliderDir.Right));
                continue;
            }

            notes.Add(Note(b, 0, lane, eVOSNoteType.Single, type));
            // Adds an off-beat note two quarters later, in the lane of the following beat: beat 5
            // plays lane 2, then lane 3 halfway to beat 6.
            if (level == DanceDifficultyLevel.Hard && !critical && phase % 4 == 1)
            {
                notes.Add(Note(b, 2, (eVOSChannel)(1 + ((b + 1) % 4)), eVOSNoteType.Single, type));
            }
        }

        return notes;
    }

    /// <summary>
    /// Spans sit on the Type channel, apart from the lanes, with their duration in quarters of a
    /// beat.
    /// </summary>
    private static VOSNote Marker(eVOSNoteType type, int beat, int quarters) => new()
    {
        Beat = beat,
        Channel = eVOSChannel.Type,
        Type = type,
        typeNoteType = eVOSTypeNote.Start,
        Duration = quarters,
        NoteType = eNoteType.Normal,
    };

    private static VOSNote Note(int beat, int note, eVOSChannel lane, eVOSNoteType kind, eNoteType type, Action<VOSNote>? more = null)
    {
        // The start position takes the lane's number. The callback runs last, so it can override
        // what is set here.
        var n = new VOSNote { Beat = beat, Note = note, Channel = lane, Type = kind, StartPos = (eVOSStartPos)lane, NoteType = type };
        more?.Invoke(n);
        return n;
    }

    /// <summary>
    /// Splits a count of quarters into beat and remainder: 44 becomes beat 11, quarter 0. The
    /// shared key ties the segments of one long note together, so it must differ between long notes
    /// of a chart.
    /// </summary>
    private static VOSNote Segment(string key, int node, eVOSChannel lane, eVOSLongType kind) =>
        Note(node / 4, node % 4, lane, eVOSNoteType.Long, eNoteType.Normal, n => { n.startNote = key; n.longNoteType = kind; });

    private static IEnumerable<VOSNote> Long(string key, int beat, eVOSChannel lane, int quarters, bool turn)
    {
        var start = beat * 4;
        yield return Segment(key, start, lane, eVOSLongType.Start);
        if (!turn)
        {
            yield return Segment(key, start + quarters, lane, eVOSLongType.End);
            yield break;
        }

        // Lane D has no next lane, so it turns back to C. A turn is two segments at the same
        // moment, Node on the old lane and Drag on the new one. From beat 10 with 8 quarters, the
        // turn falls on beat 11 and the end on beat 12.
        var other = lane == eVOSChannel.D ? eVOSChannel.C : lane + 1;
        yield return Segment(key, start + quarters / 2, lane, eVOSLongType.Node);
        yield return Segment(key, start + quarters / 2, other, eVOSLongType.Drag);
        yield return Segment(key, start + quarters, other, eVOSLongType.End);
    }

    /// <summary>A long chain: three stretches on three lanes joined by two turns.</summary>
    private static IEnumerable<VOSNote> LongChain(string key, int beat, eVOSChannel lane)
    {
        var start = beat * 4;
        var second = lane == eVOSChannel.D ? eVOSChannel.C : lane + 1;
        // The last stretch returns to the starting lane. From beat 10 the turns fall on beats 11
        // and 12 and the end on 13.
        var third = lane;
        yield return Segment(key, start, lane, eVOSLongType.Start);
        yield return Segment(key, start + 4, lane, eVOSLongType.Node);
        yield return Segment(key, start + 4, second, eVOSLongType.Drag);
        yield return Segment(key, start + 8, second, eVOSLongType.Node);
        yield return Segment(key, start + 8, third, eVOSLongType.Drag);
        yield return Segment(key, start + 12, third, eVOSLongType.End);
    }
}
