using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The rules of the training-camp windows that hold no widget: who may still assist, how the slots are
/// filled, the bonus text, the album's reward box and the tier a claim takes.
/// </summary>
public static class TrainCampRules
{
    public const int SlotCount = 3;
    public const string NoneKey = "暂无";
    public const string NoCandidateKey = "无助战玩家，请添加更多的好友。";

    /// <summary>The friends in list order that sit in no slot and have not assisted yet.</summary>
    public static List<CampFriend> GetCanAssistedFriend(IEnumerable<CampFriend> friends, IReadOnlyList<uint> slots, Func<uint, bool> isAssisted) =>
        [.. friends.Where(f => f.RoleID != 0 && !slots.Contains(f.RoleID) && !isAssisted(f.RoleID))];

    /// <summary>Empty slots take the candidates in order until they run out; true when a slot changed.</summary>
    public static bool AutoFill(uint[] slots, IReadOnlyList<CampFriend> candidates)
    {
        var next = 0;
        var changed = false;
        for (var i = 0; i < slots.Length && next < candidates.Count; i++)
        {
            if (slots[i] == 0)
            {
                slots[i] = candidates[next++].RoleID;
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>The bonus of the filled slots, in hundredths of a percent: each adds the second assist row's value.</summary>
    public static uint Bonus(IReadOnlyList<uint> slots, uint perAssistant) => (uint)slots.Count(s => s != 0) * perAssistant;

    /// <summary>"暂无" (localised) with no assistant, otherwise "+{bonus/100}%".</summary>
    public static string BonusText(IReadOnlyList<uint> slots, uint perAssistant)
    {
        if (slots.All(s => s == 0))
        {
            return Localization.Get(NoneKey);
        }

        return "+" + (Bonus(slots, perAssistant) / 100.0).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The assist row whose value every assistant adds; absent rows add nothing.</summary>
    public static uint PerAssistant() => Config_t_traincamp_assist.Instance?.Array is { Length: > 1 } rows ? rows[1].f_ScoreAddition : 0;

    /// <summary>
    /// The album's reward box: the tier after the last claimed one (the last tier once all are claimed), whether
    /// the S grades reach it, and the progress text.
    /// </summary>
    public static (int Index, bool CanReceived, string Progress) RewardBox(AlbumTargetReward[] tiers, TrainCampAlbumInfo? record)
    {
        if (tiers.Length == 0)
        {
            return (0, false, "0/0");
        }

        if (record is null)
        {
            return (0, false, Progress(0, tiers[0].targetNumb));
        }

        var index = 0;
        for (var i = 0; i < tiers.Length; i++)
        {
            if (record.m_gotReward.Contains((byte)i))
            {
                index = i + 1;
            }
        }

        index = Math.Min(index, tiers.Length - 1);
        var can = record.m_nSCount >= tiers[index].targetNumb;
        return (index, can, Progress(record.m_nSCount, tiers[index].targetNumb));
    }

    /// <summary>The first unclaimed tier whose target the S grades reach; -1 when none.</summary>
    public static int PickTier(AlbumTargetReward[] tiers, TrainCampAlbumInfo? record)
    {
        if (record is null)
        {
            return -1;
        }

        for (var i = 0; i < tiers.Length; i++)
        {
            if (!record.m_gotReward.Contains((byte)i) && record.m_nSCount >= tiers[i].targetNumb)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Passed, S and all-combo counts of an album over its songs, "{0}/{1}" each.</summary>
    public static (string Passed, string S, string AllCombo) AlbumCounts(TrainCampAlbumInfo? record, int songs) =>
        (Progress(record?.m_nPassedCount ?? 0, songs), Progress(record?.m_nSCount ?? 0, songs), Progress(record?.m_nACCount ?? 0, songs));

    /// <summary>The album chosen for a theme: the remembered one when the theme holds it, else the theme's first.</summary>
    public static uint ChooseAlbumFor(uint remembered, uint[] themeAlbums) =>
        remembered != 0 && themeAlbums.Contains(remembered) ? remembered : themeAlbums.Length > 0 ? themeAlbums[0] : 0;

    /// <summary>The sprite of a theme by its id; null leaves the cell's own.</summary>
    public static string? ThemeSprite(byte themeID) => themeID switch
    {
        1 => "mode_vos",
        2 => "mode_bubble",
        3 => "mode_qu",
        4 => "mode_track",
        _ => null,
    };

    /// <summary>Star sprites: "star_1" for the first <paramref name="stars"/>, "star_2" for the rest.</summary>
    public static string StarSprite(int index, int stars) => index < stars ? "star_1" : "star_2";

    public static string Progress(int have, int need) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, need);
}
