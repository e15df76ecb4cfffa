namespace Corvale.Game.Resources;

/// <summary>The roulette table, keyed by f_ID.</summary>
public sealed class Config_t_roulette : KeyedConfigTable<Config_t_roulette, Item_t_roulette, uint>
{
    protected override uint KeyOf(Item_t_roulette row) => row.f_ID;
}
