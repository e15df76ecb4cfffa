namespace Corvale.Game.Resources;

/// <summary>The sticker table, keyed by f_ID.</summary>
public sealed class Config_t_sticker : KeyedConfigTable<Config_t_sticker, Item_t_sticker, uint>
{
    protected override uint KeyOf(Item_t_sticker row) => row.f_ID;
}
