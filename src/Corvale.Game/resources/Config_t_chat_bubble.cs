namespace Corvale.Game.Resources;

/// <summary>The chat_bubble table, keyed by f_Index.</summary>
public sealed class Config_t_chat_bubble : KeyedConfigTable<Config_t_chat_bubble, Item_t_chat_bubble, uint>
{
    protected override uint KeyOf(Item_t_chat_bubble row) => row.f_Index;
}
