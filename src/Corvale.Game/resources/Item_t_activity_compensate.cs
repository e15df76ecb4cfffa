using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the activity_compensate table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_activity_compensate
{
    public uint f_ID;
    public string f_MinLevel = "";
    public string f_MinCreationTime = "";
    public string f_StartingTime = "";
    public string f_EndTime = "";
    public string f_RewardMale = "";
    public string f_RewardFemale = "";
    public string f_Detail_old = "";
    public string f_Name_old = "";
    public string f_Pic = "";
    public string f_StartTime = "";

    public string f_Detail => Localization.Get(f_Detail_old);

    public string f_Name => Localization.Get(f_Name_old);

    /// <summary>The opening date; DateTime.MaxValue (never open, logged) when the cell is not a date.</summary>
    public DateTime BeginTime => ReadDate(f_StartingTime, nameof(f_StartingTime), DateTime.MaxValue);

    /// <summary>The closing date; DateTime.MinValue (never open, logged) when the cell is not a date.</summary>
    public DateTime EndTime => ReadDate(f_EndTime, nameof(f_EndTime), DateTime.MinValue);

    /// <summary>The latest qualifying creation date; the earliest date (nobody qualifies) when unreadable.</summary>
    public DateTime MinCreationTime => ConfigCells.TryParseDate(f_MinCreationTime, out var d) ? d : DateTime.MinValue;

    /// <summary>The lowest role level that may claim; 0 when unreadable.</summary>
    public uint MinLevel => ConfigCells.TryParseUInt(f_MinLevel.Trim(), out var v) ? v : 0;

    /// <summary>Open from BeginTime to EndTime, both included.</summary>
    public bool isOpen(DateTime nowTime) => BeginTime <= nowTime && nowTime <= EndTime;

    /// <summary>The reward cell of the role's sex: female for Girl, male otherwise.</summary>
    public List<ItemInfo> GetReward(SexType sex) =>
        Utility.ConvertExcel.ParseRewards(sex == SexType.Girl ? f_RewardFemale : f_RewardMale);

    // An unreadable opening or closing date makes the row never open instead of failing every lookup.
    private DateTime ReadDate(string cell, string column, DateTime fallback)
    {
        if (ConfigCells.TryParseDate(cell, out var date))
        {
            return date;
        }

        ConfigCells.Bad("t_activity_compensate", f_ID, column, cell, cell);
        return fallback;
    }
}
