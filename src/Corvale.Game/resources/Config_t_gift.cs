namespace Corvale.Game.Resources;

/// <summary>The gift table, keyed by f_ItemId.</summary>
public sealed class Config_t_gift : KeyedConfigTable<Config_t_gift, Item_t_gift, uint>
{
    protected override uint KeyOf(Item_t_gift row) => row.f_ItemId;
}
