/*
 * Fills each row's m_DropData by parsing its f_ItemId cell when the keyed dictionary is built, so
 * this parsing has not run on rows read from Array before then.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The drop lists of random gifts, keyed by f_DropId.</summary>
public sealed class Config_t_drop : KeyedConfigTable<Config_t_drop, Item_t_drop, uint>
{
    protected override uint KeyOf(Item_t_drop row) => row.f_DropId;

    protected override void OnDictionaryBuilt(Dictionary<uint, Item_t_drop> dic)
    {
        foreach (var row in Array)
        {
            row.m_DropData = Utility.ConvertExcel.ParseRewards(row.f_ItemId);
        }
    }
}
