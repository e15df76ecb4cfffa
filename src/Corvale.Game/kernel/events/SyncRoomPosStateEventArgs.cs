namespace Corvale.Game.Kernel.Events;

/// <summary>The host opened or closed a seat of the room. Queued: delivered at the next event-module update.</summary>
public sealed class SyncRoomPosStateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The seat position.</summary>
    public short Pos { get; private set; }

    /// <summary>Whether the seat is open now.</summary>
    public bool IsOpen { get; private set; }

    public static SyncRoomPosStateEventArgs Create(short pos, bool isOpen)
    {
        var e = ReferencePool.Acquire<SyncRoomPosStateEventArgs>();
        e.Pos = pos;
        e.IsOpen = isOpen;
        return e;
    }

    public override void Clear()
    {
        Pos = 0;
        IsOpen = false;
    }
}
