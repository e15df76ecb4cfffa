namespace Corvale.Game.Resources;

/// <summary>The dance-mode help pages, keyed by dance mode.</summary>
public sealed class Config_t_mode_help : KeyedConfigTable<Config_t_mode_help, Item_t_mode_help, uint>
{
    public Item_t_mode_help? GetConfigByModeID(uint modeID) => GetConfig(modeID);

    /// <summary>The pages' picture names (empty pieces kept), or null without a row.</summary>
    public string[]? GetSpriteNameByConfig(Item_t_mode_help? config) => config?.f_Thepicture.Split('|');

    /// <summary>The pages' text keys, one per picture, or null without a row.</summary>
    public string[]? GetTextByConfig(Item_t_mode_help? config) => config?.f_text_old.Split('|');

    protected override uint KeyOf(Item_t_mode_help row) => row.f_functionID;
}
