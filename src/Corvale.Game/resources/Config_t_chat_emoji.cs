namespace Corvale.Game.Resources;

/// <summary>The chat_emoji table, keyed by f_Index.</summary>
public sealed class Config_t_chat_emoji : KeyedConfigTable<Config_t_chat_emoji, Item_t_chat_emoji, uint>
{
    protected override uint KeyOf(Item_t_chat_emoji row) => row.f_Index;
}
