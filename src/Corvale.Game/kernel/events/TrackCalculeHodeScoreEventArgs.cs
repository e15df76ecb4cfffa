namespace Corvale.Game.Kernel.Events;

/// <summary>A long note's head was judged, a hold interval passed or the note was released. Immediate: delivered when fired.</summary>
public sealed class TrackCalculeHodeScoreEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The note's number in the chart.</summary>
    public int NoteIndex { get; private set; }

    public static TrackCalculeHodeScoreEventArgs Create(int noteIndex)
    {
        var e = ReferencePool.Acquire<TrackCalculeHodeScoreEventArgs>();
        e.NoteIndex = noteIndex;
        return e;
    }

    public override void Clear()
    {
        NoteIndex = 0;
    }
}
