namespace Corvale.Game.Resources;

/// <summary>The dance_sa table. Loaded with the others; the client reads none of its columns.</summary>
public sealed class Config_t_dance_sa : ConfigTable<Config_t_dance_sa, Item_t_dance_sa>
{
}
