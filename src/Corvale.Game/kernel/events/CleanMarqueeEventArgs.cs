namespace Corvale.Game.Kernel.Events;

/// <summary>Stops and hides a running marquee. Immediate: delivered when fired.</summary>
public sealed class CleanMarqueeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static CleanMarqueeEventArgs Create()
    {
        var e = ReferencePool.Acquire<CleanMarqueeEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
