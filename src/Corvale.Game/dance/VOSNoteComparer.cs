namespace Corvale.Game.Dance;

/// <summary>Orders VOS notes by beat, then subdivision, then lane.</summary>
public sealed class VOSNoteComparer : IComparer<VOSNote>
{
    public static readonly VOSNoteComparer Instance = new();

    public int Compare(VOSNote? a, VOSNote? b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        if (a is null)
        {
            return -1;
        }

        if (b is null)
        {
            return 1;
        }

        var c = a.Beat.CompareTo(b.Beat);
        if (c == 0)
        {
            c = a.Note.CompareTo(b.Note);
        }

        return c != 0 ? c : a.Channel.CompareTo(b.Channel);
    }
}
