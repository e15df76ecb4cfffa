using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>
/// One bag entry, joined to its item row: an owned entry (a unique id from the server) or a display entry made
/// from an item id alone (rewards, goods, previews, default clothes; unique id 0). Records are pooled; the
/// classification predicates are the one place where tabs and screens decide what an item is.
/// </summary>
public sealed class ClientItemData : IReference
{
    /// <summary>The two default hand items, which the costume, accessory, lately-got and expired tabs leave out.</summary>
    public const uint DefaultHandBoy = 40000;
    public const uint DefaultHandGirl = 80000;

    public long m_nSingleID;
    public uint m_nItemID;
    public uint m_nCount = 1;

    /// <summary>The expiry as a server Unix time in seconds, 0 for permanent; kept unsigned as the wire sends it, so times after 2038 stay times.</summary>
    public uint m_nExpiredTime;
    public bool m_bEquiped;
    public uint m_nAddCount;
    public Item_t_item? m_ConfigData;

    public long SingleID => m_nSingleID;

    public uint ItemID => m_nItemID;

    public uint Count => m_nCount;

    public uint ExpiredTime => m_nExpiredTime;

    public bool IsEquiped => m_bEquiped;

    public Item_t_item? ConfigData => m_ConfigData;

    public bool IsOwn => m_nSingleID != 0;

    public bool IsValid => m_ConfigData is not null && m_nCount != 0;

    public bool IsForever => m_nExpiredTime == 0;

    public ushort MaxStackCount => m_ConfigData?.f_MaxStackCount ?? 0;

    /// <summary>The body part of a piece of equipment, 0 for anything else.</summary>
    public ushort GetClothPart => IsEquip ? m_ConfigData!.f_Type2 : (ushort)0;

    public bool IsEquip => m_ConfigData is { f_Type1: (byte)Item_1stType.Equip };

    public bool IsExpandable => m_ConfigData is { f_Type1: (byte)Item_1stType.Expendable };

    public bool IsDefaultHand => IsEquip && m_nItemID is DefaultHandBoy or DefaultHandGirl;

    private ItemCoustum_2rdType Part => (ItemCoustum_2rdType)(m_ConfigData?.f_Type2 ?? byte.MaxValue);

    private ItemExpendable_2ndType Kind => (ItemExpendable_2ndType)(m_ConfigData?.f_Type2 ?? byte.MaxValue);

    public bool IsFashion() => IsEquip && !IsDefaultHand && Part <= ItemCoustum_2rdType.Gloves;

    public bool IsSuitOfFashion => IsEquip && !IsDefaultHand && Part is ItemCoustum_2rdType.All or ItemCoustum_2rdType.UpBody or ItemCoustum_2rdType.AllBody;

    public bool IsHairOfFashion => IsEquip && Part == ItemCoustum_2rdType.Hair;

    public bool IsCoatOfFashion => IsEquip && Part == ItemCoustum_2rdType.Coat;

    public bool IsPantsOfFashion => IsEquip && Part is ItemCoustum_2rdType.Pants or ItemCoustum_2rdType.Socks;

    public bool IsShoesOfFashion => IsEquip && Part == ItemCoustum_2rdType.Shoes;

    public bool IsJewelry() => IsEquip && !IsDefaultHand
        && Part is (>= ItemCoustum_2rdType.Top and <= ItemCoustum_2rdType.Finish) or ItemCoustum_2rdType.Vehicle or ItemCoustum_2rdType.Neck;

    public bool IsHeadwearOfJewelry => IsEquip && !IsDefaultHand
        && Part is ItemCoustum_2rdType.Top or ItemCoustum_2rdType.LeftShoulder or ItemCoustum_2rdType.RightShoulder or ItemCoustum_2rdType.Finish or ItemCoustum_2rdType.Neck;

    public bool IsHandJewelryOfJewelry => IsEquip && !IsDefaultHand
        && Part is ItemCoustum_2rdType.Gloves or ItemCoustum_2rdType.LeftBangle or ItemCoustum_2rdType.RightBangle
            or ItemCoustum_2rdType.LeftHand or ItemCoustum_2rdType.RightHand or ItemCoustum_2rdType.Ring;

    public bool IsOtherOfJewelry => IsEquip && !IsDefaultHand
        && Part is ItemCoustum_2rdType.Back or ItemCoustum_2rdType.Tail or ItemCoustum_2rdType.Badge or ItemCoustum_2rdType.Vehicle;

    public bool IsFace => IsEquip
        && Part is ItemCoustum_2rdType.Skin or ItemCoustum_2rdType.Face or ItemCoustum_2rdType.Eye or ItemCoustum_2rdType.Eyebrow or ItemCoustum_2rdType.Lip;

    public bool IsHideExpandable => IsExpandable && Kind == ItemExpendable_2ndType.Hide;

    public bool IsGiftOfBagGift => IsExpandable && Kind == ItemExpendable_2ndType.Packet;

    public bool IsFunctionOfBagFunction => IsExpandable
        && Kind is ItemExpendable_2ndType.Social or ItemExpendable_2ndType.Material or ItemExpendable_2ndType.Present
            or ItemExpendable_2ndType.CurrencyOther or ItemExpendable_2ndType.ClothChip or ItemExpendable_2ndType.SpiritChip
            or ItemExpendable_2ndType.SpiritExp or ItemExpendable_2ndType.SpiritFood or ItemExpendable_2ndType.Other;

    public bool IsResolve => m_ConfigData is { f_DecomposeProductID.Length: > 0 };

    public bool IsCloth2rdType_ByType(ItemCoustum_2rdType type) => IsEquip && Part == type;

    public bool IsExpendable2ndType_ByType(ItemExpendable_2ndType type) => IsExpandable && Kind == type;

    /// <summary>Whether the item fits a role of sex <paramref name="type"/>: made for both, or for that sex.</summary>
    public bool ComparedToSex(SexType type) => m_ConfigData is { } row && (row.f_SexNeed == (byte)SexType.Both || row.f_SexNeed == (byte)type);

    /// <summary>A pooled record of an owned entry from the wire; without an item row it has no row (nothing is logged).</summary>
    public static ClientItemData CreateItem(Item item)
    {
        var data = ReferencePool.Acquire<ClientItemData>();
        data.m_nSingleID = item.m_nID;
        data.m_nItemID = item.m_nType;
        data.m_nCount = item.m_nCount;
        data.m_nExpiredTime = item.m_nExpiredTime;
        data.m_bEquiped = item.m_bEquiped;
        data.m_ConfigData = Config_t_item.Instance?.GetConfig(item.m_nType);
        return data;
    }

    /// <summary>A display record of one <paramref name="nId"/>; null (logged) when the item table has no such row.</summary>
    public static ClientItemData? CreateItem(uint nId)
    {
        if (Config_t_item.Instance?.GetConfig(nId) is not { } row)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ItemID not find:{0}", nId));
            return null;
        }

        var data = ReferencePool.Acquire<ClientItemData>();
        data.m_nItemID = nId;
        data.m_ConfigData = row;
        return data;
    }

    public static ClientItemData? CreateItem(uint nId, uint count)
    {
        var data = CreateItem(nId);
        if (data is not null)
        {
            data.m_nCount = count;
        }

        return data;
    }

    /// <summary>A display record with a count and a time value (a reward's duration in seconds; 0 or less: permanent).</summary>
    public static ClientItemData? CreateItem(uint nId, uint count, int time)
    {
        var data = CreateItem(nId, count);
        if (data is not null)
        {
            data.m_nExpiredTime = time > 0 ? (uint)time : 0;
        }

        return data;
    }

    /// <summary>Returns a record to the pool; one without a row (never filled, or returned already) is left alone.</summary>
    public static void ReleaseItem(ClientItemData? data)
    {
        if (data?.m_ConfigData is not null)
        {
            ReferencePool.Release(data);
        }
    }

    /// <summary>
    /// The time left as shown on a bag cell: permanent, expired (<paramref name="overdue"/> set), or whole days,
    /// hours or minutes left and the word for them, at least one minute.
    /// </summary>
    public string GetStringOfOverdueTime(out bool overdue) => OverdueText(m_nExpiredTime, ServerNow(), out overdue);

    /// <summary>The remaining-time text of an expiry at server time <paramref name="now"/>.</summary>
    public static string OverdueText(uint expiry, long now, out bool overdue)
    {
        overdue = false;
        if (expiry == 0)
        {
            return Localization.Get("永久");
        }

        var left = expiry - now;
        if (left <= 0)
        {
            overdue = true;
            return Localization.Get("已过期");
        }

        var (amount, word) = left switch
        {
            >= 86400 => (left / 86400, "天"),
            >= 3600 => (left / 3600, "小时"),
            >= 60 => (left / 60, "分钟"),
            _ => (1L, "分钟"),
        };
        return amount.ToString(CultureInfo.InvariantCulture) + Localization.Get(word);
    }

    /// <summary>The seconds this entry still lasts at server time <paramref name="now"/>: 0 for permanent, below 0 once past.</summary>
    public long SecondsLeft(long now) => m_nExpiredTime == 0 ? 0 : m_nExpiredTime - now;

    internal static long ServerNow() => AppInterface.ClientHub?.CPlayer.SavedServerTime ?? 0;

    public void Clear()
    {
        m_nSingleID = 0;
        m_nItemID = 0;
        m_nCount = 1;
        m_nExpiredTime = 0;
        m_bEquiped = false;
        m_nAddCount = 0;
        m_ConfigData = null;
    }
}
