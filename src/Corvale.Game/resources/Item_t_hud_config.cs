namespace Corvale.Game.Resources;

/// <summary>One row of the hud_config table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_hud_config
{
    public uint f_ID;
    public string f_FuncName_old = "";
    public byte f_MenuType;
    public string f_FuncKey = "";
    public byte f_Type;
    public byte f_Order;
    public string f_Icon = "";
    public string f_Color = "";
    public int f_Group;
    public bool f_Show;

    public string f_FuncName => Localization.Get(f_FuncName_old);
}
