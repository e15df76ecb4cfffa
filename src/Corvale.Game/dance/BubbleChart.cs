using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// One difficulty of a song's Bubble chart prepared for play: each note's judge time on the music clock, the time
/// its bubble appears (one lead time earlier, never before the music starts), its seven press windows, its index,
/// the crit chains with their challenge announcements and the scored parts. The faults of the chart are named in
/// <see cref="Errors"/>; a dance refuses a chart with any.
/// </summary>
public sealed class BubbleChart
{
    /// <summary>Half the width and height of the note layer a bubble must lie in (the design screen, less a margin).</summary>
    public const float PlayHalfWidth = 600, PlayHalfHeight = 320;

    /// <summary>Beats before a crit chain's first bubble appears at which its challenge is announced.</summary>
    public const int ChallengeLeadBeats = 4;

    public List<BubbleNote> TotalNote { get; } = [];

    /// <summary>One per crit chain (a run of adjacent Critical notes), in chart order.</summary>
    public List<BubbleNoteController.CriticalRound> CriticalRounds { get; } = [];

    /// <summary>Music seconds at which each chain's challenge is announced, in chart order.</summary>
    public List<float> ChallengeTimes { get; } = [];

    public List<string> Errors { get; } = [];

    public float OneBeatTime { get; private set; }

    public float NoteLeadBeat { get; private set; }

    /// <summary>Seconds a bubble is shown before its ring has closed.</summary>
    public float NoteLeadTime { get; private set; }

    public float MusicEndTime { get; private set; }

    /// <summary>Index of the chart's last scored note; -1 when it has none.</summary>
    public int LastScoredIndex { get; private set; } = -1;

    /// <summary>Scored parts of a whole play: two per long note, one per other bubble.</summary>
    public int TotalParts { get; private set; }

    /// <summary>Scored parts of Critical notes.</summary>
    public int CriticalParts { get; private set; }

    /// <summary>Lead beats of a difficulty: Easy, Normal, and Hard for every other value.</summary>
    public static float LeadBeatOf(MusicData music, DanceDifficultyLevel difficulty) => difficulty switch
    {
        DanceDifficultyLevel.Easy => music.NoteLeadBeat1,
        DanceDifficultyLevel.Normal => music.NoteLeadBeat2,
        _ => music.NoteLeadBeat3,
    };

    /// <summary>The notes of a difficulty: Easy, Normal, and Hard for every other value.</summary>
    public static List<BubbleNote> NotesOf(MusicData music, DanceDifficultyLevel difficulty) => difficulty switch
    {
        DanceDifficultyLevel.Easy => music.EasyBubbleNotes,
        DanceDifficultyLevel.Normal => music.NormalBubbleNotes,
        _ => music.HardBubbleNotes,
    };

    /// <summary>Prepares copies of the notes of <paramref name="difficulty"/>; the song's own notes stay as they are.</summary>
    public static BubbleChart Prepare(MusicData music, DanceDifficultyLevel difficulty, ReadOnlySpan<float> judgeRow,
        int offsetMs = DanceCommonDefine.DanceOffsetMs)
    {
        var chart = new BubbleChart { OneBeatTime = music.OneBeatTime, MusicEndTime = music.LastBeatTime / 1000f };
        var where = $"Song '{music.Name}' ({difficulty})";
        if (!(music.BPM > 0))
        {
            chart.Errors.Add($"{where}: BPM {music.BPM} is not positive.");
            return chart;
        }

        var ranges = DanceCommonDefine.BuildRanges(judgeRow);
        if (ranges is null)
        {
            chart.Errors.Add($"{where}: the judge row is not eight ascending numbers.");
            return chart;
        }

        chart.NoteLeadBeat = LeadBeatOf(music, difficulty);
        chart.NoteLeadTime = chart.OneBeatTime * chart.NoteLeadBeat;
        if (!(chart.NoteLeadBeat > 0))
        {
            chart.Errors.Add($"{where}: the lead of {chart.NoteLeadBeat} beats is not positive.");
        }

        var begin = offsetMs * 0.001 + music.FirstBeatTime / 1000.0;
        BubbleNote? previous = null;
        foreach (var source in NotesOf(music, difficulty))
        {
            var note = source.Clone();
            note.NodeNumb = chart.TotalNote.Count;
            var k = DanceCommonDefine.GetBeatIndex(note.BeatType);
            var judge = begin + chart.OneBeatTime * ((note.NoteIndex / (double)k) + note.Beat - 1);
            note.JudgeTime = (float)judge;
            note.DisplayTime = (float)Math.Max(0, judge - chart.NoteLeadTime);
            note.RangeList.Clear();
            foreach (var range in ranges)
            {
                note.RangeList.Add(range.Clone());
            }

            chart.Check(where, note, previous, music);
            chart.TotalNote.Add(note);
            previous = note;
            if (note.IsScored)
            {
                chart.LastScoredIndex = note.NodeNumb;
                chart.TotalParts += note.Parts;
                chart.CriticalParts += note.Type == eNoteType.Critical ? note.Parts : 0;
            }
        }

        if (chart.LastScoredIndex < 0)
        {
            chart.Errors.Add($"{where}: the Bubble chart has no bubble to play.");
        }

        chart.BuildChains();
        return chart;
    }

    /// <summary>The last moment of a note's play: its last press window's end, or a long note's end, on the music clock.</summary>
    public float PlayEndOf(BubbleNote note)
    {
        var end = note.JudgeTime + (note.RangeList.Count > 0 ? note.RangeList[^1].EndBeat / 1000f : 0);

        // A long note held to its end is over there.
        return note.Channel == eNoteChannel.Long ? Math.Max(end, note.JudgeTime + (note.Duration * OneBeatTime / 4)) : end;
    }

    private void Check(string where, BubbleNote note, BubbleNote? previous, MusicData music)
    {
        if (note.Beat < 1 || note.NoteIndex < 0 || note.NoteIndex >= 4)
        {
            Errors.Add($"{where}: note {note.NodeNumb} ({note}) is off the beat grid.");
        }

        if (previous is not null && (note.Beat, note.NoteIndex).CompareTo((previous.Beat, previous.NoteIndex)) < 0)
        {
            Errors.Add($"{where}: note {note.NodeNumb} ({note}) comes before the note listed ahead of it.");
        }

        switch (note.Type)
        {
            case eNoteType.Normal or eNoteType.Critical:
                if (!note.IsScored)
                {
                    Errors.Add($"{where}: note {note.NodeNumb} ({note}) is a bubble of no kind.");
                    return;
                }

                if (note.Channel == eNoteChannel.Long && note.Duration <= 0)
                {
                    Errors.Add($"{where}: long note {note.NodeNumb} ({note}) lasts {note.Duration} sixteenths.");
                }

                if (!OnScreen(note.Position) || (note.Channel == eNoteChannel.Double && !OnScreen(note.Position_B)))
                {
                    Errors.Add($"{where}: note {note.NodeNumb} ({note}) lies off the screen.");
                }

                if (PlayEndOf(note) > MusicEndTime)
                {
                    Errors.Add($"{where}: note {note.NodeNumb} ({note}) is still played after the song's last beat ({music.LastBeatTime} ms).");
                }

                break;
            case eNoteType.Showtime when note.Duration <= 0:
                Errors.Add($"{where}: show time {note.NodeNumb} ({note}) lasts {note.Duration} sixteenths.");
                break;
            case eNoteType.Rest or eNoteType.Showtime:
                break;
            default:
                Errors.Add($"{where}: note {note.NodeNumb} ({note}) is of no type.");
                break;
        }
    }

    private static bool OnScreen(System.Numerics.Vector2 p) => Math.Abs(p.X) <= PlayHalfWidth && Math.Abs(p.Y) <= PlayHalfHeight;

    // A chain is a run of adjacent Critical notes of the list; any other note between two of them parts them.
    private void BuildChains()
    {
        BubbleNoteController.CriticalRound? open = null;
        foreach (var note in TotalNote)
        {
            if (note.Type != eNoteType.Critical)
            {
                open = null;
                continue;
            }

            if (open is null)
            {
                open = new BubbleNoteController.CriticalRound();
                CriticalRounds.Add(open);
                ChallengeTimes.Add(Math.Clamp(note.DisplayTime - ChallengeLeadBeats * OneBeatTime, 0, Math.Max(0, MusicEndTime)));
            }

            open.SetNote(note.NodeNumb);
        }
    }
}
