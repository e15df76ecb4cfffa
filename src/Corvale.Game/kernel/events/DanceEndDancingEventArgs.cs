namespace Corvale.Game.Kernel.Events;

/// <summary>The server ended the dance. Immediate: delivered when fired.</summary>
// The results (Result) join the payload with the client's dance records.
public sealed class DanceEndDancingEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static DanceEndDancingEventArgs Create()
    {
        var e = ReferencePool.Acquire<DanceEndDancingEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
