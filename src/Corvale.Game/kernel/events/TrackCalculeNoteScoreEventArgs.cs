namespace Corvale.Game.Kernel.Events;

/// <summary>A judged note's widget was recycled; its score is due. Immediate: delivered when fired.</summary>
public sealed class TrackCalculeNoteScoreEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The note's number in the chart.</summary>
    public int NoteIndex { get; private set; }

    public static TrackCalculeNoteScoreEventArgs Create(int noteIndex)
    {
        var e = ReferencePool.Acquire<TrackCalculeNoteScoreEventArgs>();
        e.NoteIndex = noteIndex;
        return e;
    }

    public override void Clear()
    {
        NoteIndex = 0;
    }
}
