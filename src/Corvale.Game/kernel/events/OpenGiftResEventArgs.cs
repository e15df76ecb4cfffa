using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>A gift was opened. Immediate: delivered when fired.</summary>
public sealed class OpenGiftResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The items the gift gave, as the push holds them. Owned by the publisher.</summary>
    public List<ItemInfo>? RewardList { get; private set; }

    public static OpenGiftResEventArgs Create(List<ItemInfo>? rewardList)
    {
        var e = ReferencePool.Acquire<OpenGiftResEventArgs>();
        e.RewardList = rewardList;
        return e;
    }

    public override void Clear()
    {
        RewardList = null;
    }
}
