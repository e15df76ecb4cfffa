namespace Corvale.Game.Kernel.Events;

/// <summary>The server started the dance. Immediate: delivered when fired.</summary>
public sealed class DanceStartDancingEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static DanceStartDancingEventArgs Create()
    {
        var e = ReferencePool.Acquire<DanceStartDancingEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
