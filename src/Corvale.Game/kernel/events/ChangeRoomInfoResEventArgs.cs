namespace Corvale.Game.Kernel.Events;

/// <summary>The room's name or password changed. Queued: delivered at the next event-module update.</summary>
public sealed class ChangeRoomInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeRoomInfoResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeRoomInfoResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
