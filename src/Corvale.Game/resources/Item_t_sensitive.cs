namespace Corvale.Game.Resources;

/// <summary>One row of the sensitive table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_sensitive
{
    public string f_key = "";
}
