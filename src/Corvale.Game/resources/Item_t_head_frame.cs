namespace Corvale.Game.Resources;

/// <summary>One row of the head_frame table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_head_frame
{
    public uint f_HeadframeID;
    public uint f_FirstOrder;
}
