namespace Corvale.Game.Resources;

/// <summary>One row of the traincamp_assist table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_traincamp_assist
{
    public byte f_RoleType;
    public uint f_ScoreAddition;
}
