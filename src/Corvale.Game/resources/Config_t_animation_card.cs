namespace Corvale.Game.Resources;

/// <summary>The animation_card table, keyed by f_id.</summary>
public sealed class Config_t_animation_card : KeyedConfigTable<Config_t_animation_card, Item_t_animation_card, uint>
{
    protected override uint KeyOf(Item_t_animation_card row) => row.f_id;
}
