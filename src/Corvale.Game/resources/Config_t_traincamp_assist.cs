namespace Corvale.Game.Resources;

/// <summary>The traincamp_assist table. Training-camp assistant bonus; readers use the second row.</summary>
public sealed class Config_t_traincamp_assist : ConfigTable<Config_t_traincamp_assist, Item_t_traincamp_assist>
{
}
