using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>The mall table (t_mall): only the server reads it; the client learns the goods from its announcement.</summary>
public sealed class Config_t_mall : ConfigTable<Config_t_mall, Item_t_mall>
{
}
