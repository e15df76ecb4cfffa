namespace Corvale.Game.Resources;

/// <summary>The traincamp_theme table, keyed by f_ThemeID.</summary>
public sealed class Config_t_traincamp_theme : KeyedConfigTable<Config_t_traincamp_theme, Item_t_traincamp_theme, byte>
{
    protected override byte KeyOf(Item_t_traincamp_theme row) => row.f_ThemeID;
}
