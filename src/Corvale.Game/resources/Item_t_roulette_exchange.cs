namespace Corvale.Game.Resources;

/// <summary>One row of the roulette_exchange table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_roulette_exchange
{
    public uint f_Id;
    public string f_ItemId = "";
    public string f_Price = "";
    public uint f_Gender;
}
