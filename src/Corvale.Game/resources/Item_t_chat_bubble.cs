namespace Corvale.Game.Resources;

/// <summary>One row of the chat_bubble table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_chat_bubble
{
    public uint f_Index;
    public string f_Name_old = "";
    public string f_Icon = "";
    public string f_Resource = "";
    public uint f_Order;
    public string f_Desc = "";
    public string f_Price = "";

    public string f_Name => Localization.Get(f_Name_old);
}
