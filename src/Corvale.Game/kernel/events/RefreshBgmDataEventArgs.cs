namespace Corvale.Game.Kernel.Events;

/// <summary>The lobby music player's current song changed. Queued: delivered at the next event-module update.</summary>
public sealed class RefreshBgmDataEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static RefreshBgmDataEventArgs Create()
    {
        var e = ReferencePool.Acquire<RefreshBgmDataEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
