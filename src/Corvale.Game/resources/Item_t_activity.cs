namespace Corvale.Game.Resources;

/// <summary>One row of the activity table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_activity
{
    public uint f_ID;
    public string f_Name_old = "";
    public string f_Relation = "";
    public string f_Pic = "";
    public string f_StartTime = "";
    public string f_BeginDate = "";
    public string f_EndDate = "";
    public string f_Detail_old = "";
    public uint f_Sort;
    public uint f_Activitytype;
    public string f_Remark = "";
    public string f_IconCoordinate = "";

    public string f_Name => Localization.Get(f_Name_old);

    public string f_Detail => Localization.Get(f_Detail_old);
}
