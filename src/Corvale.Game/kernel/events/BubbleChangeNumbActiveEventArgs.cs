namespace Corvale.Game.Kernel.Events;

/// <summary>The bubble-number toggle flipped. Immediate: delivered when fired.</summary>
public sealed class BubbleChangeNumbActiveEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Show the order numbers on the bubbles.</summary>
    public bool IsShow { get; private set; }

    public static BubbleChangeNumbActiveEventArgs Create(bool isShow)
    {
        var e = ReferencePool.Acquire<BubbleChangeNumbActiveEventArgs>();
        e.IsShow = isShow;
        return e;
    }

    public override void Clear()
    {
        IsShow = false;
    }
}
