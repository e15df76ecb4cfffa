namespace Corvale.Game.Resources;

/// <summary>The items that stand for currencies and consumables, keyed by the consumable's kind.</summary>
public sealed class Config_t_consume : KeyedConfigTable<Config_t_consume, Item_t_consume, uint>
{
    private Dictionary<eConsumeItemType, uint>? itemByType;
    private Dictionary<uint, eConsumeItemType>? typeByItem;

    public enum eConsumeItemType
    {
        None = 0,
        Gold = 1,
        Pt = 2,
        Gem = 3,
        Exp = 4,
        SmallHorn = 5,
        BigHorn = 6,
        GroupHorn = 7,
        CardForRename = 8,
        Cosmetolo = 9,
        Brush = 10,
        StarLuckyStone = 11,
        LuckyStone = 12,
    }

    /// <summary>The item id of a consumable kind, 0 when the table has none.</summary>
    public uint GetConsumeItemID(eConsumeItemType type)
    {
        BuildKindMaps();
        return itemByType!.GetValueOrDefault(type);
    }

    /// <summary>The kind of an item id, None when it is not a consumable.</summary>
    public eConsumeItemType GetConsumeItemType(uint itemID)
    {
        BuildKindMaps();
        return typeByItem!.GetValueOrDefault(itemID, eConsumeItemType.None);
    }

    protected override uint KeyOf(Item_t_consume row) => row.f_ConsumeID;

    protected override void ResetLookups()
    {
        itemByType = null;
        typeByItem = null;
        base.ResetLookups();
    }

    private void BuildKindMaps()
    {
        if (itemByType is not null)
        {
            return;
        }

        var byType = new Dictionary<eConsumeItemType, uint>();
        var byItem = new Dictionary<uint, eConsumeItemType>();
        foreach (var row in Array)
        {
            byType[(eConsumeItemType)row.f_ConsumeID] = row.f_ItemID;
            byItem[row.f_ItemID] = (eConsumeItemType)row.f_ConsumeID;
        }

        typeByItem = byItem;
        itemByType = byType;
    }
}
