namespace Corvale.Game.Resources;

/// <summary>One row of the sticker table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_sticker
{
    public uint f_ID;
    public string f_Name_old = "";
    public ushort f_MaxNum;
    public byte f_GIF;
    public byte f_Buy;
    public byte f_CostType;
    public uint f_Price;
    public uint f_DueTime;
}
