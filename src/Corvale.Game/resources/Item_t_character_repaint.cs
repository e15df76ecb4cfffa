namespace Corvale.Game.Resources;

/// <summary>One row of the character_repaint table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_character_repaint
{
    public uint f_ID;
    public uint f_ItemID;
    public byte f_Gender;
    public byte f_part;
    public uint f_Price;
    public bool f_IsCreate;
}
