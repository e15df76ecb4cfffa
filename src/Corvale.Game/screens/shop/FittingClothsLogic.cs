using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The try-on state behind the bag and the roulette exchange: which entry each costume part shows, started from the
/// worn outfit group, changed piece by piece under the rules of the three suits, compared with what is worn and
/// turned into the part-to-unique-id map a save sends. It holds no widgets; the windows dress their preview by
/// each result.
/// </summary>
public class FittingClothsLogic
{
    private const int PartCount = (int)ItemCoustum_2rdType.Max;

    public Dictionary<ItemCoustum_2rdType, ClientItemData> m_CurClothes = new(ItemCommonDefault.ClothEnumComparer);
    public Dictionary<ItemCoustum_2rdType, ClientItemData> m_OriginCloth = new(ItemCommonDefault.ClothEnumComparer);
    public Dictionary<ItemCoustum_2rdType, ClientItemData> m_DefaultCloth = new(ItemCommonDefault.ClothEnumComparer);

    /// <summary>Whether a time has come, by the server clock; the bag's check by default.</summary>
    public Func<uint, bool>? IsTimeOverdue { get; set; }

    /// <summary>The entries to start from: the worn group's parts that are still owned or are default clothes.</summary>
    public virtual List<ClientItemData> GetCurrentEquipedCloth() => AppInterface.ClientHub?.CClothGroups.GetCurrentEquipedCloth() ?? [];

    /// <summary>The role's default clothes by part.</summary>
    public virtual IReadOnlyDictionary<ItemCoustum_2rdType, ClientItemData> GetDefaultCloths() =>
        AppInterface.ClientHub?.CClothGroups.DefaultCloths ?? new Dictionary<ItemCoustum_2rdType, ClientItemData>();

    /// <summary>Builds the state again from the worn group: what it wears, with the parts its suits cover left out.</summary>
    public void InitData()
    {
        CleanData();
        foreach (var entry in GetCurrentEquipedCloth())
        {
            m_CurClothes[Part(entry)] = entry;
        }

        foreach (var (part, entry) in GetDefaultCloths())
        {
            m_DefaultCloth[part] = entry;
        }

        foreach (var (part, entry) in m_CurClothes)
        {
            m_OriginCloth[part] = entry;
        }

        foreach (var suit in CostumeSuits.Suits)
        {
            if (m_CurClothes.ContainsKey(suit))
            {
                RemoveSuitData(suit);
            }
        }
    }

    public void CleanData()
    {
        m_CurClothes.Clear();
        m_OriginCloth.Clear();
        m_DefaultCloth.Clear();
    }

    /// <summary>Puts an entry on, or takes it off when this very entry is on already.</summary>
    public TryClothType TryOnCloth(ClientItemData? tryOnItem)
    {
        if (tryOnItem is null || !tryOnItem.IsEquip)
        {
            return TryClothType.Fail;
        }

        var part = Part(tryOnItem);
        if (m_CurClothes.TryGetValue(part, out var worn))
        {
            if (worn.ItemID == tryOnItem.ItemID && worn.SingleID == tryOnItem.SingleID)
            {
                return TryOffCloth(tryOnItem);
            }

            m_CurClothes[part] = tryOnItem;
            return TryClothType.TryOn;
        }

        CostumeSuits.MakeRoom(part, m_CurClothes.Remove, p => PutOnDefaultCloth(p));
        m_CurClothes[part] = tryOnItem;
        return TryClothType.TryOn;
    }

    /// <summary>Takes an entry off and brings back the default clothes of what it covered; a default cloth cannot be taken off.</summary>
    public TryClothType TryOffCloth(ClientItemData item)
    {
        var part = Part(item);
        if (m_DefaultCloth.TryGetValue(part, out var fallback) && ReferenceEquals(fallback, item))
        {
            return TryClothType.Fail;
        }

        m_CurClothes.Remove(part);
        CostumeSuits.LeaveBare(part, p => PutOnDefaultCloth(p));
        return TryClothType.TryOff;
    }

    /// <summary>Whether the entry is a costume and the one its part shows.</summary>
    public bool IsTryOn(ClientItemData item) => item.IsEquip && m_CurClothes.TryGetValue(Part(item), out var on) && SameEntry(on, item);

    /// <summary>Whether the tried-on outfit differs from the one the state was built from.</summary>
    public bool IsChangeByEquiped()
    {
        for (var i = 0; i < PartCount; i++)
        {
            var part = (ItemCoustum_2rdType)i;
            var now = m_CurClothes.GetValueOrDefault(part);
            var before = m_OriginCloth.GetValueOrDefault(part);
            if (!SameEntry(now, before))
            {
                return true;
            }
        }

        return false;
    }

    // One bag entry: the bag renews an entry's record when the server updates it (a switch of outfits marks what it
    // puts on), while a window may still hold the old record, so an owned entry is known by its unique id; a
    // default cloth, which has none, by its record.
    private static bool SameEntry(ClientItemData? a, ClientItemData? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.SingleID != 0 && a.SingleID == b.SingleID);

    /// <summary>Whether an entry tried on has expired by the server clock.</summary>
    public bool IsHaveOverdue()
    {
        var overdue = IsTimeOverdue ?? (static t => AppInterface.ClientHub?.CItem.IsTimeOverdue(t) ?? false);
        for (var i = 0; i < PartCount; i++)
        {
            if (m_CurClothes.TryGetValue((ItemCoustum_2rdType)i, out var entry) && entry.ExpiredTime > 0 && overdue(entry.ExpiredTime))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The outfit to save: each owned entry tried on, by part; default clothes are left out.</summary>
    public Dictionary<byte, long> GetConvertClothGroupInfo()
    {
        var map = new Dictionary<byte, long>();
        for (var i = 0; i < PartCount; i++)
        {
            if (m_CurClothes.TryGetValue((ItemCoustum_2rdType)i, out var entry) && entry.SingleID != 0)
            {
                map[(byte)i] = entry.SingleID;
            }
        }

        return map;
    }

    /// <summary>Takes off the parts a suit covers (the suit itself stays).</summary>
    public void RemoveSuitData(ItemCoustum_2rdType type)
    {
        foreach (var part in CostumeSuits.Covered(type))
        {
            m_CurClothes.Remove(part);
        }
    }

    /// <summary>Puts the role's default cloth on each part that can have one and has one.</summary>
    public void PutOnDefaultCloth(params ReadOnlySpan<ItemCoustum_2rdType> types)
    {
        foreach (var type in types)
        {
            if (CostumeSuits.HasDefault(type) && m_DefaultCloth.TryGetValue(type, out var fallback))
            {
                m_CurClothes[type] = fallback;
            }
        }
    }

    /// <summary>When the tried-on outfit differs from the starting one, makes it a copy of the starting one again.</summary>
    public void RefreshOriginCloth()
    {
        if (!IsChangeByEquiped())
        {
            return;
        }

        m_CurClothes.Clear();
        foreach (var (part, entry) in m_OriginCloth)
        {
            m_CurClothes[part] = entry;
        }
    }

    public bool HasClothInOrigin(ItemCoustum_2rdType part) => m_OriginCloth.ContainsKey(part);

    private static ItemCoustum_2rdType Part(ClientItemData entry) => (ItemCoustum_2rdType)entry.GetClothPart;
}
