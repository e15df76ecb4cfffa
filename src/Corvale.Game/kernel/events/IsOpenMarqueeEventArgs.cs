namespace Corvale.Game.Kernel.Events;

/// <summary>Whether the marquee may be seen. Immediate: delivered when fired.</summary>
public sealed class IsOpenMarqueeEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The marquee may be seen.</summary>
    public bool IsOpenMarquee { get; private set; }

    public static IsOpenMarqueeEventArgs Create(bool isOpenMarquee)
    {
        var e = ReferencePool.Acquire<IsOpenMarqueeEventArgs>();
        e.IsOpenMarquee = isOpenMarquee;
        return e;
    }

    public override void Clear()
    {
        IsOpenMarquee = false;
    }
}
