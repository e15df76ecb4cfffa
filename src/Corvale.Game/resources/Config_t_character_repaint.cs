/*
 * Sorts the face and body option rows into four lists, by gender and by whether creation offers
 * them, and answers searches by part and item from those lists. Every read goes through Build,
 * which fills all four in one pass on first use and afterwards returns the cached ones. Setting
 * Array calls ResetLookups, which drops the lists, so the next read sorts the new rows.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The face and body edit options, listed by gender and by whether creation offers them.</summary>
public sealed class Config_t_character_repaint : ConfigTable<Config_t_character_repaint, Item_t_character_repaint>
{
    private List<Item_t_character_repaint>? girlConfig;
    private List<Item_t_character_repaint>? boyConfig;
    private List<Item_t_character_repaint>? createGirlConfig;
    private List<Item_t_character_repaint>? createBoyConfig;

    public List<Item_t_character_repaint> GirlConfig => Build().girl;

    public List<Item_t_character_repaint> BoyConfig => Build().boy;

    public List<Item_t_character_repaint> CreateGirlConfig => Build().createGirl;

    public List<Item_t_character_repaint> CreateBoyConfig => Build().createBoy;

    /// <summary>The creation options of a gender and part; empty for a gender other than Boy or Girl.</summary>
    public List<Item_t_character_repaint> GetConfigBySexAndPart(SexType sexType, uint part)
    {
        var source = sexType switch
        {
            SexType.Girl => CreateGirlConfig,
            SexType.Boy => CreateBoyConfig,
            _ => [],
        };
        // ToList makes a new list, so a caller may change it without touching the cached one; the
        // rows in it are still shared.
        return source.Where(r => r.f_part == part).ToList();
    }

    /// <summary>Any option (also those not offered at creation) of that gender, part and item, or null.</summary>
    public Item_t_character_repaint? GetConfigBySexAndPartItem(SexType sexType, uint part, uint itemId)
    {
        var source = sexType switch
        {
            SexType.Girl => GirlConfig,
            SexType.Boy => BoyConfig,
            _ => [],
        };
        // The first match in row order wins when several rows share gender, part and item.
        return source.FirstOrDefault(r => r.f_part == part && r.f_ItemID == itemId);
    }

    protected override void ResetLookups()
    {
        girlConfig = boyConfig = createGirlConfig = createBoyConfig = null;
        base.ResetLookups();
    }

    private (List<Item_t_character_repaint> girl, List<Item_t_character_repaint> boy,
        List<Item_t_character_repaint> createGirl, List<Item_t_character_repaint> createBoy) Build()
    {
        // An empty list counts as built, so a table without rows is not sorted again.
        if (girlConfig is null || boyConfig is null || createGirlConfig is null || createBoyConfig is null)
        {
            girlConfig = [];
            boyConfig = [];
            createGirlConfig = [];
            createBoyConfig = [];
            foreach (var row in Array)
            {
                // Gender 2 fits both: such a row with f_IsCreate set lands in all four lists,
                // while a row of gender 1 reaches only the girl lists.
                if (row.f_Gender is 1 or 2)
                {
                    girlConfig.Add(row);
                    if (row.f_IsCreate)
                    {
                        createGirlConfig.Add(row);
                    }
                }

                if (row.f_Gender is 0 or 2)
                {
                    boyConfig.Add(row);
                    if (row.f_IsCreate)
                    {
                        createBoyConfig.Add(row);
                    }
                }
            }
        }

        return (girlConfig, boyConfig, createGirlConfig, createBoyConfig);
    }
}
