namespace Corvale.Game.Kernel.Events;

/// <summary>The room's dance data took the settings of a dance-info push. Immediate: delivered when fired.</summary>
public sealed class SyncDanceInfoEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static SyncDanceInfoEventArgs Create()
    {
        var e = ReferencePool.Acquire<SyncDanceInfoEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
