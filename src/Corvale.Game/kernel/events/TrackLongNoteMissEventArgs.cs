namespace Corvale.Game.Kernel.Events;

/// <summary>A long note was missed or released outside a Great or Perfect window. Immediate: delivered when fired.</summary>
public sealed class TrackLongNoteMissEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static TrackLongNoteMissEventArgs Create()
    {
        var e = ReferencePool.Acquire<TrackLongNoteMissEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
