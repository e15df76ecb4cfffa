namespace Corvale.Game.Resources;

/// <summary>The equipment table, keyed by f_ItemID, with the rows of each suit.</summary>
public sealed class Config_t_equip : KeyedConfigTable<Config_t_equip, Item_t_equip, uint>
{
    private Dictionary<uint, List<Item_t_equip>>? suitDic;

    /// <summary>The rows of a suit in row order, or null for a suit without rows.</summary>
    public List<Item_t_equip>? GetSuit(uint key)
    {
        if (suitDic is null)
        {
            _ = ConfigDic;
        }

        return suitDic!.GetValueOrDefault(key);
    }

    protected override uint KeyOf(Item_t_equip row) => row.f_ItemID;

    protected override void OnDictionaryBuilt(Dictionary<uint, Item_t_equip> dic)
    {
        var suits = new Dictionary<uint, List<Item_t_equip>>();
        foreach (var row in Array)
        {
            if (row.f_SuitID == 0)
            {
                continue;
            }

            if (!suits.TryGetValue(row.f_SuitID, out var list))
            {
                suits[row.f_SuitID] = list = [];
            }

            list.Add(row);
        }

        suitDic = suits;
    }

    protected override void ResetLookups()
    {
        suitDic = null;
        base.ResetLookups();
    }
}
