using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the roulette table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_roulette
{
    public uint f_ID;
    public string f_Rate = "";
    public string f_Item = "";
    public string f_Price = "";
    public string f_TenPrice = "";
    public string f_FreeLimit = "";
    public string f_MaleSuit = "";
    public string f_FemaleSuit = "";
    public uint f_GetLuckValue;
    public uint f_MaxLuckValue;
    public string f_LuckValueReward = "";
    public string f_Title_old = "";

    public string f_Title => Localization.Get(f_Title_old);

    private List<ItemInfo>? itemInfoList;

    /// <summary>The rewards of the wheel's slots, parsed from f_Item once.</summary>
    public List<ItemInfo> GetItemInfoList() => itemInfoList ??= Utility.ConvertExcel.ParseRewards(f_Item);
}
