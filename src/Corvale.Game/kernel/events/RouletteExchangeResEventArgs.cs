using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a roulette exchange. Immediate: delivered when fired.</summary>
public sealed class RouletteExchangeResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The result code; 0 is success.</summary>
    public uint MsgCode { get; private set; }

    /// <summary>The item received.</summary>
    public ItemInfo? ItemReward { get; private set; }

    public static RouletteExchangeResEventArgs Create(uint msgCode, ItemInfo? itemReward)
    {
        var e = ReferencePool.Acquire<RouletteExchangeResEventArgs>();
        e.MsgCode = msgCode;
        e.ItemReward = itemReward;
        return e;
    }

    public override void Clear()
    {
        MsgCode = 0;
        ItemReward = null;
    }
}
