namespace Corvale.Game.Resources;

/// <summary>One row of the system_config table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_system_config
{
    public uint f_id;
    public string f_value = "";
    public string f_des_old = "";
    public string f_des2_old = "";
    public string f_ClassName = "";
    public string f_ClassNameType = "";

    public string f_des => Localization.Get(f_des_old);

    public string f_des2 => Localization.Get(f_des2_old);
}
