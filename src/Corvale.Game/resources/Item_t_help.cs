namespace Corvale.Game.Resources;

/// <summary>One row of the help table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_help
{
    public uint f_functionID;
    public string f_Name = "";
    public string f_text_old = "";

    public string f_text => Localization.Get(f_text_old);
}
