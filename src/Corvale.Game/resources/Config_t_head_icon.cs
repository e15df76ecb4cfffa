namespace Corvale.Game.Resources;

/// <summary>The head icons, keyed by f_ID; an unknown id gives the first row.</summary>
public sealed class Config_t_head_icon : KeyedConfigTable<Config_t_head_icon, Item_t_head_icon, byte>
{
    public override Item_t_head_icon? GetConfig(byte id) =>
        ConfigDic.TryGetValue(id, out var row) ? row : Array.FirstOrDefault();

    /// <summary>The icon of the id's row (or the first row); empty for an empty table.</summary>
    public string GetIconName(byte id) => GetConfig(id)?.f_IconName ?? "";

    protected override byte KeyOf(Item_t_head_icon row) => row.f_ID;
}
