namespace Corvale.Game.Resources;

/// <summary>One row of the popular_config table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_popular_config
{
    public uint f_ID;
    public uint f_RepaintFaceCost;
    public uint f_OneGemToPt;
    public uint f_OneGemToGold;
}
