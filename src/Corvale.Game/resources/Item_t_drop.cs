using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the drop table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_drop
{
    public uint f_DropId;
    public string f_Name_old = "";
    public uint f_DropType;
    public string f_DropNum = "";
    public string f_DropWeight = "";
    public string f_ItemId = "";
    public string f_RewardWeight = "";
    public uint f_Gender;

    public string f_Name => Localization.Get(f_Name_old);

    /// <summary>The items this drop can give, filled from f_ItemId when the table's lookup is built.</summary>
    public List<ItemInfo> m_DropData { get; internal set; } = [];
}
