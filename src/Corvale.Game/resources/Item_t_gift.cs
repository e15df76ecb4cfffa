using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the gift table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_gift
{
    public uint f_ItemId;
    public string f_Name_old = "";
    public ushort f_Type;
    public ushort f_LimitType;
    public string f_LimitValue = "";
    public string f_GiftTargetMaleID = "";
    public string f_GiftRandomTimesMale = "";
    public string f_DropMaleId = "";
    public string f_GiftTargetFemaleID = "";
    public string f_GiftRandomTimesFemale = "";
    public string f_DropFemaleId = "";
    public string f_LuckyDrawTimesMale = "";
    public string f_LuckyDrawRewardMaleID = "";
    public string f_LuckyDrawTimesFemale = "";
    public string f_LuckyDrawRewardFemaleID = "";
    public string f_OpenTimePeriod = "";
    public ushort f_CoverageType;
    public string f_CoverageDate = "";
    public string f_ChangeMaleID = "";
    public string f_ChangeFemaleID = "";
    public string f_RewardMaleItem = "";
    public string f_RewardFemaleItem = "";
    public string f_PreviewIDM = "";
    public string f_PreviewIDF = "";
    public string f_DropNoticeM = "";
    public string f_DropNoticeF = "";
    public string f_FirstDisplayMaleID = "";
    public string f_FirstDisplayFemaleID = "";

    public string f_Name => Localization.Get(f_Name_old);

    private List<uint>? dropMaleIds;
    private List<uint>? dropFemaleIds;
    private List<ItemInfo>? rewardMaleItemList;
    private List<ItemInfo>? rewardFemaleItemList;
    private List<uint>? previewIDMList;
    private List<uint>? previewIDFList;
    private List<uint>? firstDisplayMaleList;
    private List<uint>? firstDisplayFemaleList;
    private List<long>? coverageDates;
    private List<(TimeSpan Start, TimeSpan End)>? openWindows;

    /// <summary>Drop ids of the male drop list ("301|302,303": 301, 302, 303).</summary>
    public List<uint> DropMaleIds => dropMaleIds ??= ParseDropIds(f_DropMaleId, nameof(f_DropMaleId));

    public List<uint> DropFemaleId => dropFemaleIds ??= ParseDropIds(f_DropFemaleId, nameof(f_DropFemaleId));

    public List<ItemInfo> RewardMaleItemList => rewardMaleItemList ??= Utility.ConvertExcel.ParseRewards(f_RewardMaleItem);

    public List<ItemInfo> RewardFemaleItemList =>
        rewardFemaleItemList ??= Utility.ConvertExcel.ParseRewards(f_RewardFemaleItem);

    /// <summary>Equipment ids to try on a male model; unknown ids and non-equipment are left out.</summary>
    public List<uint> PreviewIDMList => previewIDMList ??= ParsePreview(f_PreviewIDM);

    public List<uint> PreviewIDFList => previewIDFList ??= ParsePreview(f_PreviewIDF);

    public List<uint> FirstDisplayMaleList =>
        firstDisplayMaleList ??= ConfigCells.ParseIdList(f_FirstDisplayMaleID, "t_gift", f_ItemId, nameof(f_FirstDisplayMaleID));

    public List<uint> FirstDisplayFemaleList =>
        firstDisplayFemaleList ??= ConfigCells.ParseIdList(f_FirstDisplayFemaleID, "t_gift", f_ItemId, nameof(f_FirstDisplayFemaleID));

    /// <summary>The date of f_LimitValue; DateTime.MinValue (logged) when the cell is not a date.</summary>
    public DateTime LimitOpenTime
    {
        get
        {
            if (ConfigCells.TryParseDate(f_LimitValue, out var date))
            {
                return date;
            }

            ConfigCells.Bad("t_gift", f_ItemId, nameof(f_LimitValue), f_LimitValue, f_LimitValue);
            return DateTime.MinValue;
        }
    }

    /// <summary>The drop ids of the player's sex: female for Girl, male otherwise.</summary>
    public List<uint> DropIds(SexType sex) => sex == SexType.Girl ? DropFemaleId : DropMaleIds;

    /// <summary>The fixed rewards of the player's sex: female for Girl, male otherwise.</summary>
    public List<ItemInfo> RewardItemList(SexType sex) => sex == SexType.Girl ? RewardFemaleItemList : RewardMaleItemList;

    /// <summary>The entries of <paramref name="list"/>, in order and with repeats, that the sex's first-display list holds.</summary>
    public List<uint> GetSameFirstDisplayList(byte sex, List<uint> list)
    {
        var display = sex != 0 ? FirstDisplayFemaleList : FirstDisplayMaleList;
        var result = new List<uint>();
        if (display.Count == 0)
        {
            return result;
        }

        foreach (var id in list)
        {
            if (display.Contains(id))
            {
                result.Add(id);
            }
        }

        return result;
    }

    /// <summary>Whether a raised-chance window is open at <paramref name="nowTime"/> (server seconds).</summary>
    public bool IsInUpProbabilityTime(double nowTime)
    {
        if (f_CoverageType == 0)
        {
            return false;
        }

        BuildSchedule();
        var now = Utility.ConvertTime.ConvertIntDateTime(nowTime);
        var timeOfDay = now.TimeOfDay;
        switch (f_CoverageType)
        {
            case 2:
                return coverageDates!.Count >= 2 && coverageDates[0] <= nowTime && coverageDates[1] > nowTime
                    && InWindow(timeOfDay);
            case 1:
                return coverageDates!.Contains((long)now.DayOfWeek) && InWindow(timeOfDay);
            default:
                return false;
        }
    }

    private bool InWindow(TimeSpan timeOfDay)
    {
        foreach (var (start, end) in openWindows!)
        {
            if (timeOfDay >= start && timeOfDay < end)
            {
                return true;
            }
        }

        return false;
    }

    private void BuildSchedule()
    {
        // Rows never change at run time, so one build (and at most one log line per bad piece) is enough.
        if (openWindows is not null)
        {
            return;
        }

        var dates = new List<long>();
        foreach (var piece in f_CoverageDate.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (f_CoverageType == 1 && ConfigCells.TryParseUInt(piece, out var day))
            {
                dates.Add(day);
            }
            else if (f_CoverageType == 2 && ConfigCells.TryParseDate(piece, out var date))
            {
                dates.Add((long)Utility.ConvertTime.ConvertDateTimeInt(date));
            }
            else
            {
                ConfigCells.Bad("t_gift", f_ItemId, nameof(f_CoverageDate), f_CoverageDate, piece);
            }
        }

        var windows = new List<(TimeSpan, TimeSpan)>();
        foreach (var piece in f_OpenTimePeriod.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = piece.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length != 2)
            {
                continue;
            }

            if (ConfigCells.TryParseTimeOfDay(fields[0], out var start) && ConfigCells.TryParseTimeOfDay(fields[1], out var end))
            {
                windows.Add((start, end));
            }
            else
            {
                ConfigCells.Bad("t_gift", f_ItemId, nameof(f_OpenTimePeriod), f_OpenTimePeriod, piece);
            }
        }

        coverageDates = dates;
        openWindows = windows;
    }

    // "a|b,c": every piece's first id, and its second when the piece has exactly two fields. An empty cell is
    // no drop; unreadable ids (a trailing "|", a word) are logged and left out instead of failing the gift window.
    private List<uint> ParseDropIds(string cell, string column)
    {
        var ids = new List<uint>();
        if (cell.Length == 0)
        {
            return ids;
        }

        foreach (var piece in cell.Split('|'))
        {
            var fields = piece.Split(',');
            Add(fields[0]);
            if (fields.Length == 2)
            {
                Add(fields[1]);
            }
        }

        return ids;

        void Add(string text)
        {
            if (ConfigCells.TryParseUInt(text, out var id))
            {
                ids.Add(id);
            }
            else
            {
                ConfigCells.Bad("t_gift", f_ItemId, column, cell, text);
            }
        }
    }

    private static List<uint> ParsePreview(string cell)
    {
        var ids = new List<uint>();
        var items = Config_t_item.Instance;
        foreach (var piece in cell.Split('|'))
        {
            var id = ConfigCells.TryParseUInt(piece, out var v) ? v : 0;
            if (items?.GetConfig(id) is { f_Type1: (byte)Item_1stType.Equip })
            {
                ids.Add(id);
            }
        }

        return ids;
    }
}
