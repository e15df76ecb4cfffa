namespace Corvale.Game.Kernel.Events;

/// <summary>The room's host changed. Queued: delivered at the next event-module update.</summary>
public sealed class ChangeRoomHostResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeRoomHostResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeRoomHostResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
