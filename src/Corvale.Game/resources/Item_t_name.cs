namespace Corvale.Game.Resources;

/// <summary>One row of the name table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_name
{
    public int f_key;
    public string f_name1 = "";
    public string f_name2 = "";
    public string f_name3 = "";
}
