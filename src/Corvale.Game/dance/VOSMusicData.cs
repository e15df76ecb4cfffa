using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>A song's VOS chart: the notes of the three difficulties.</summary>
public sealed class VOSMusicData
{
    public string Name = "";
    public List<VOSNote> EasyVOSNotes = [];
    public List<VOSNote> NormalVOSNotes = [];
    public List<VOSNote> HardVOSNotes = [];

    /// <summary>A deep copy with every list sorted by beat, subdivision and lane.</summary>
    public VOSMusicData Clone() => new()
    {
        Name = Name,
        EasyVOSNotes = Sorted(EasyVOSNotes),
        NormalVOSNotes = Sorted(NormalVOSNotes),
        HardVOSNotes = Sorted(HardVOSNotes),
    };

    /// <summary>The list of a difficulty as stored: Hard for 3, Normal for 2, Easy otherwise.</summary>
    public List<VOSNote> NotesOf(DanceDifficultyLevel difficulty) => difficulty switch
    {
        DanceDifficultyLevel.Hard => HardVOSNotes,
        DanceDifficultyLevel.Normal => NormalVOSNotes,
        _ => EasyVOSNotes,
    };

    /// <summary>
    /// Copies of the playable notes of a difficulty in order: no Rest notes, no long notes without a segment kind
    /// and no marker records without a start or end.
    /// </summary>
    public List<VOSNote> GetScoreNotes(DanceDifficultyLevel difficulty)
    {
        var result = new List<VOSNote>();
        foreach (var note in NotesOf(difficulty))
        {
            if (note.Type == eVOSNoteType.Rest
                || (note.Type == eVOSNoteType.Long && note.longNoteType == eVOSLongType.None)
                || (note.Channel == eVOSChannel.Type && note.typeNoteType == eVOSTypeNote.None))
            {
                continue;
            }

            result.Add(note.Clone());
        }

        return result;
    }

    private static List<VOSNote> Sorted(List<VOSNote> notes)
    {
        var copy = notes.ConvertAll(n => n.Clone());

        // List.Sort is not stable; ties keep their stored order.
        return [.. copy.Select((n, i) => (n, i)).OrderBy(p => p.n, VOSNoteComparer.Instance).ThenBy(p => p.i).Select(p => p.n)];
    }
}
