namespace Corvale.Game.Kernel.Events;

/// <summary>The favourite songs changed. Queued: delivered at the next event-module update.</summary>
public sealed class CollectMusicModifyEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static CollectMusicModifyEventArgs Create()
    {
        var e = ReferencePool.Acquire<CollectMusicModifyEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
