using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>A compensation reward was claimed. Immediate: delivered when fired.</summary>
public sealed class GetCompensateRewarResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The compensation claimed.</summary>
    public byte RewardID { get; private set; }

    /// <summary>The items received, as the reply holds them. Owned by the publisher.</summary>
    public List<ItemInfo>? ListReward { get; private set; }

    public static GetCompensateRewarResEventArgs Create(byte rewardID, List<ItemInfo>? listReward)
    {
        var e = ReferencePool.Acquire<GetCompensateRewarResEventArgs>();
        e.RewardID = rewardID;
        e.ListReward = listReward;
        return e;
    }

    public override void Clear()
    {
        RewardID = 0;
        ListReward = null;
    }
}
