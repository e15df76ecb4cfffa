namespace Corvale.Game.Resources;

/// <summary>One row of the head_icon table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_head_icon
{
    public byte f_ID;
    public string f_IconName = "";
}
