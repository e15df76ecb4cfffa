namespace Corvale.Game.Resources;

/// <summary>The activity table. Loaded with the others; the client reads none of its columns.</summary>
public sealed class Config_t_activity : ConfigTable<Config_t_activity, Item_t_activity>
{
}
