namespace Corvale.Game.Resources;

/// <summary>One row of the mood table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_mood
{
    public uint f_moodID;
    public string f_Name_old = "";
    public uint f_FirstOrder;

    public string f_Name => Localization.Get(f_Name_old);
}
