namespace Corvale.Game.Resources;

/// <summary>The mood table, keyed by f_moodID.</summary>
public sealed class Config_t_mood : KeyedConfigTable<Config_t_mood, Item_t_mood, uint>
{
    protected override uint KeyOf(Item_t_mood row) => row.f_moodID;
}
