using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the traincamp_album table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_traincamp_album
{
    public uint f_AlbumID;
    public byte f_AlbumCover;
    public string f_RewardConditions = "";
    public string f_RewardMale = "";
    public string f_RewardFemale = "";

    private AlbumTargetReward[]? targetRewardArray;

    /// <summary>
    /// One target per condition piece, with the reward at the same position of each sex's list. A target
    /// without a reward there gets an empty reward (logged) rather than failing the album window.
    /// </summary>
    public AlbumTargetReward[] TargetRewardArray
    {
        get
        {
            if (targetRewardArray is { Length: > 0 })
            {
                return targetRewardArray;
            }

            var pieces = f_RewardConditions.Split('|');
            var male = Utility.ConvertExcel.ParseRewards(f_RewardMale);
            var female = Utility.ConvertExcel.ParseRewards(f_RewardFemale);
            targetRewardArray = new AlbumTargetReward[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!byte.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var target))
                {
                    ConfigCells.Bad("t_traincamp_album", f_AlbumID, nameof(f_RewardConditions), f_RewardConditions, pieces[i]);
                }

                if (i >= male.Count || i >= female.Count)
                {
                    ConfigCells.Bad("t_traincamp_album", f_AlbumID, nameof(f_RewardMale), f_RewardMale + " / " + f_RewardFemale, $"reward {i + 1}");
                }

                targetRewardArray[i] = new AlbumTargetReward
                {
                    targetNumb = target,
                    maleRewardItem = i < male.Count ? male[i] : new ItemInfo(),
                    femaleRewardItem = i < female.Count ? female[i] : new ItemInfo(),
                };
            }

            return targetRewardArray;
        }
    }
}
