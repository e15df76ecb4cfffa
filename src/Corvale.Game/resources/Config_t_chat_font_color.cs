namespace Corvale.Game.Resources;

/// <summary>The chat_font_color table, keyed by f_Index.</summary>
public sealed class Config_t_chat_font_color : KeyedConfigTable<Config_t_chat_font_color, Item_t_chat_font_color, uint>
{
    protected override uint KeyOf(Item_t_chat_font_color row) => row.f_Index;
}
