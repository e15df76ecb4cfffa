namespace Corvale.Game.Resources;

/// <summary>The popular_config table. Shop constants; readers use the first row.</summary>
public sealed class Config_t_popular_config : ConfigTable<Config_t_popular_config, Item_t_popular_config>
{
}
