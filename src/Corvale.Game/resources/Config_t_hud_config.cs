/*
 * Serves HUD functions from two indexes over the same rows, one flat by function key and one split
 * by menu type. Each lookup goes through Build, which fills both in one pass on first use;
 * ResetLookups drops both so the next lookup rebuilds them.
 */
namespace Corvale.Game.Resources;

/// <summary>The HUD menu functions, keyed by function key and grouped by menu type.</summary>
public sealed class Config_t_hud_config : ConfigTable<Config_t_hud_config, Item_t_hud_config>
{
    private Dictionary<string, Item_t_hud_config>? configDic;
    private Dictionary<byte, Dictionary<string, Item_t_hud_config>>? groupByMenuType;

    /// <summary>Menu type to that menu's functions by key, in row order.</summary>
    public Dictionary<byte, Dictionary<string, Item_t_hud_config>> GroupByMenuType
    {
        get
        {
            Build();
            return groupByMenuType!;
        }
    }

    public bool TryGetConfig(string key, out Item_t_hud_config? data)
    {
        Build();
        return configDic!.TryGetValue(key, out data);
    }

    public bool TryGetGroupConfigs(byte group, out Dictionary<string, Item_t_hud_config>? data) =>
        GroupByMenuType.TryGetValue(group, out data);

    public bool TryGetConfigInGroup(byte group, string key, out Item_t_hud_config? data)
    {
        // The && may stop before the inner lookup sets data, so it needs a value first.
        data = null;
        return TryGetGroupConfigs(group, out var configs) && configs!.TryGetValue(key, out data);
    }

    protected override void ResetLookups()
    {
        configDic = null;
        groupByMenuType = null;
        base.ResetLookups();
    }

    private void Build()
    {
        if (configDic is not null)
        {
            return;
        }

        var byKey = new Dictionary<string, Item_t_hud_config>(10, StringComparer.Ordinal);
        var groups = new Dictionary<byte, Dictionary<string, Item_t_hud_config>>(3);
        foreach (var row in Array)
        {
            // A key repeated across menus keeps its last row here, while each menu keeps its own:
            // "a" in menu 1, then menu 2, gives menu 2's row from TryGetConfig.
            byKey[row.f_FuncKey] = row;
            if (!groups.TryGetValue(row.f_MenuType, out var group))
            {
                groups[row.f_MenuType] = group = new Dictionary<string, Item_t_hud_config>(StringComparer.Ordinal);
            }

            group[row.f_FuncKey] = row;
        }

        groupByMenuType = groups;
        // Set last because Build tests this field alone: once it is non-null, groupByMenuType must
        // be ready too.
        configDic = byKey;
    }
}
