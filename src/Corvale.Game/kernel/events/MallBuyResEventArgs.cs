namespace Corvale.Game.Kernel.Events;

/// <summary>A purchase went through. Immediate: delivered when fired.</summary>
public sealed class MallBuyResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The shopping-cart kind that was bought.</summary>
    public byte BuyType { get; private set; }

    /// <summary>A limited item was bought, so stocks must be redrawn.</summary>
    public bool IsRefreshStock { get; private set; }

    public static MallBuyResEventArgs Create(byte buyType, bool isRefreshStock)
    {
        var e = ReferencePool.Acquire<MallBuyResEventArgs>();
        e.BuyType = buyType;
        e.IsRefreshStock = isRefreshStock;
        return e;
    }

    public override void Clear()
    {
        BuyType = 0;
        IsRefreshStock = false;
    }
}
