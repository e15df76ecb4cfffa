namespace Corvale.Game;

/// <summary>One target of a training-camp album: the S grades it needs and the reward of each sex.</summary>
public sealed class AlbumTargetReward
{
    public byte targetNumb;
    public ConfigReward maleRewardItem;
    public ConfigReward femaleRewardItem;

    /// <summary>The reward of the role's sex: female for Girl, male otherwise.</summary>
    public ConfigReward GetReward(SexType sex) => sex == SexType.Girl ? femaleRewardItem : maleRewardItem;
}
