namespace Corvale.Game.Kernel.Events;

/// <summary>A marquee announcement has been stored. Immediate: delivered when fired.</summary>
public sealed class ShowMarqueeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ShowMarqueeEventArgs Create()
    {
        var e = ReferencePool.Acquire<ShowMarqueeEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
