namespace Corvale.Game.Resources;

/// <summary>One row of the mode_help table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_mode_help
{
    public uint f_functionID;
    public string f_Name_old = "";
    public string f_Thepicture = "";
    public string f_text_old = "";
    public string f_title_old = "";

    public string f_Name => Localization.Get(f_Name_old);

    public string f_text => Localization.Get(f_text_old);

    public string f_title => Localization.Get(f_title_old);
}
