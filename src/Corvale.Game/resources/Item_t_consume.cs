namespace Corvale.Game.Resources;

/// <summary>One row of the consume table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_consume
{
    public uint f_ConsumeID;
    public uint f_ItemID;
    public string f_Tips_old = "";

    public string f_Tips => Localization.Get(f_Tips_old);
}
