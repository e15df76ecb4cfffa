using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel;

/// <summary>One target of a training-camp album: the S grades it needs and the reward of each sex.</summary>
public sealed class AlbumTargetReward
{
    public byte targetNumb;
    public ItemInfo maleRewardItem = new();
    public ItemInfo femaleRewardItem = new();

    /// <summary>The reward of the role's sex: female for Girl, male otherwise.</summary>
    public ItemInfo GetReward(SexType sex) => sex == SexType.Girl ? femaleRewardItem : maleRewardItem;
}
