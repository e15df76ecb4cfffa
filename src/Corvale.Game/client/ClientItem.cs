using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The client's copy of the own role's bag: every owned entry by unique id, the summed count and the entries of
/// each item id, and the server's list of expired items. The full sync and the update push keep it current; the
/// use, decompose and expired-list requests go out from here, and screens read counts, entries and tab contents.
/// Everything is keyed by unique id: an entry that comes again replaces the one held, so a second full sync or a
/// repeated id never counts an entry twice.
/// </summary>
public sealed class ClientItem : IClientSystem
{
    private readonly Dictionary<long, ClientItemData> m_dicAllItems = new();
    private readonly Dictionary<uint, uint> m_dicItemsCount = new();
    private readonly Dictionary<uint, List<ClientItemData>> m_dicItemTypes = new();
    private readonly Dictionary<uint, uint> m_dicItemExpired = new();
    private readonly List<uint> listRefreshItemID = new();
    private readonly List<EventItemChange> eventItemList = new();

    /// <summary>How many entries the lately-got tab shows at most.</summary>
    public int m_BagLatelyGetMaxCount = 50;

    /// <summary>The gift box being used: the random-gift screen sets it before it sends the use request.</summary>
    public uint CurrentUseItemID { get; set; }

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The server time now; the player manager's clock by default.</summary>
    public Func<long>? ServerTime { get; set; }

    /// <summary>Where an update's item changes go; the analytics bridge, when it exists, by default.</summary>
    public Action<List<EventItemChange>>? ReportChanges { get; set; }

    /// <summary>Every owned entry by unique id.</summary>
    public IReadOnlyDictionary<long, ClientItemData> AllItems => m_dicAllItems;

    /// <summary>The server's last expired-items list: item id to the value it sent.</summary>
    public IReadOnlyDictionary<uint, uint> ExpiredItems => m_dicItemExpired;

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    private long ServerNowTime => ServerTime?.Invoke() ?? ClientItemData.ServerNow();

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgItemSync(PushMsgItemSyncHandle);
        Net.RegPushMsgItemUpdate(PushMsgItemUpdateHandle);
        Net.RegPushMsgItemOpenGiftRes(PushMsgItemOpenGiftHandle);
    }

    public void RemoveMessage()
    {
    }

    /// <summary>Forgets the entries (not the expired list); the dropped records are not returned to the pool.</summary>
    public void Clear()
    {
        m_dicAllItems.Clear();
        m_dicItemsCount.Clear();
        m_dicItemTypes.Clear();
    }

    public void Update()
    {
    }

    public void SendUseItem(long singleID, byte count, byte optional)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgUseItem(singleID, count, optional, UseItemResHandle);
    }

    public void SendMsgGetExpiredItems() => Net.SendMsgGetExpiredList(new GameMsg_C2S_Item_GetExpiredList(), GetExpiredItemsRes);

    public void SendItemDecompose(Dictionary<long, byte> mapItems, string strCode) =>
        Net.SendMsgItemDecompose(new GameMsg_C2S_Item_Decompose { m_mapItems = mapItems, m_strCode = strCode }, ItemDecomposeRes);

    internal void UseItemResHandle(GameMsg_S2C_Item_UseRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        Now(UseItemResEventArgs.Create(msg.m_nMsgCode));
    }

    internal void GetExpiredItemsRes(GameMsg_S2C_Item_GetExpiredListRes msg)
    {
        m_dicItemExpired.Clear();
        foreach (var (id, value) in msg.m_mapExpiredItemList)
        {
            m_dicItemExpired[id] = value;
        }
    }

    internal void ItemDecomposeRes(GameMsg_S2C_Item_DecomposeRes msg) => Now(ItemDecomposeResEventArgs.Create(msg.m_nMsgCode));

    /// <summary>A part of the full bag: its entries are added (an entry already held is replaced). Nothing is announced.</summary>
    public void PushMsgItemSyncHandle(GameMsg_S2C_Item_Sync msg)
    {
        var now = ServerNowTime;
        foreach (var item in msg.m_listItems)
        {
            if (!Acceptable(item, now, "ItemSync"))
            {
                continue;
            }

            var record = ClientItemData.CreateItem(item);
            if (m_dicAllItems.TryGetValue(item.m_nID, out var held))
            {
                Log.Warning("ItemSync Error Same ItemSingleID: " + item.m_nID.ToString(CultureInfo.InvariantCulture) + "; the later entry replaces the earlier.");
                Forget(held);
            }

            Keep(record);
        }
    }

    /// <summary>Removes the deleted entries and stores the updated ones; reports the changes to analytics and fires the consumables' refresh events.</summary>
    public void PushMsgItemUpdateHandle(GameMsg_S2C_Item_Update msg)
    {
        listRefreshItemID.Clear();
        eventItemList.Clear();
        foreach (var id in msg.m_setDelete)
        {
            if (!m_dicAllItems.TryGetValue(id, out var record))
            {
                continue;
            }

            // A deleted record is dropped, not returned to the pool: a screen that still shows it or has it tried on
            // would otherwise see it cleared or reused for another entry (an expired piece would read permanent).
            listRefreshItemID.Add(record.m_nItemID);
            Forget(record);
            eventItemList.Add(EventItemChange.Create(false, record.m_ConfigData, record.m_nCount));
        }

        var now = ServerNowTime;
        foreach (var item in msg.m_setUpdate)
        {
            if (!Acceptable(item, now, "ItemUpdate"))
            {
                continue;
            }

            var record = ClientItemData.CreateItem(item);
            listRefreshItemID.Add(record.m_nItemID);
            uint oldCount = 0;
            if (m_dicAllItems.TryGetValue(item.m_nID, out var held))
            {
                // The held record is replaced, not returned: a screen may still show it until it refills.
                oldCount = held.m_nItemID == record.m_nItemID ? held.m_nCount : 0;
                Forget(held);
            }

            Keep(record);
            if (oldCount != record.m_nCount)
            {
                var gained = oldCount < record.m_nCount;
                eventItemList.Add(EventItemChange.Create(gained, record.m_ConfigData, gained ? record.m_nCount - oldCount : oldCount - record.m_nCount));
            }
        }

        if (Config_t_consume.Instance is { } consume)
        {
            var cosmetolo = consume.GetConsumeItemID(Config_t_consume.eConsumeItemType.Cosmetolo);
            var brush = consume.GetConsumeItemID(Config_t_consume.eConsumeItemType.Brush);
            foreach (var id in listRefreshItemID)
            {
                if (id == cosmetolo)
                {
                    Now(RefreshCometoloEventArgs.Create());
                }
                else if (id == brush)
                {
                    Now(RefreshBrushEventArgs.Create());
                }
            }
        }

        if (ReportChanges is { } report)
        {
            report(eventItemList);
        }
        else
        {
            OSDKAnalysers.Singleton?.SendEvent_Item_Change(eventItemList);
        }

        foreach (var change in eventItemList)
        {
            EventItemChange.ReleaseItem(change);
        }

        eventItemList.Clear();
    }

    public void PushMsgItemOpenGiftHandle(GameMsg_S2C_Item_OpenGiftRes msg) => Now(OpenGiftResEventArgs.Create(msg.m_listItems));

    public ClientItemData? GetItemBySingleID(long singleID) => m_dicAllItems.GetValueOrDefault(singleID);

    public uint GetItemAllCount(uint itemID) => m_dicItemsCount.GetValueOrDefault(itemID);

    public ClientItemData? GetItemByItemID(uint itemID) => m_dicItemTypes.TryGetValue(itemID, out var list) && list.Count > 0 ? list[0] : null;

    /// <summary>The entry of an item id that lasts longest: the first permanent one, else the latest expiry (the earlier entry on a tie).</summary>
    public ClientItemData? GetItemByLongestTime(uint itemID)
    {
        if (!m_dicItemTypes.TryGetValue(itemID, out var list))
        {
            return null;
        }

        ClientItemData? best = null;
        foreach (var record in list)
        {
            if (record.m_nExpiredTime == 0)
            {
                return record;
            }

            if (best is null || record.m_nExpiredTime > best.m_nExpiredTime)
            {
                best = record;
            }
        }

        return best;
    }

    /// <summary>Appends every entry of the item id to <paramref name="result"/>, in arrival order, without emptying it.</summary>
    public void GetSameItemIDInBag(uint itemID, List<ClientItemData> result)
    {
        if (m_dicItemTypes.TryGetValue(itemID, out var list))
        {
            result.AddRange(list);
        }
    }

    public bool CheckItemIsEquiped(uint itemID) => m_dicItemTypes.TryGetValue(itemID, out var list) && list.Exists(static r => r.m_bEquiped);

    /// <summary>Whether a time has come: above 0 and not after the server time now.</summary>
    public bool IsTimeOverdue(uint matureTimestamp) => matureTimestamp > 0 && ServerNowTime >= matureTimestamp;

    public void GetFilteredBagOfFashion(List<ClientItemData> res, ItemBagFilter_Fashion filter)
    {
        res.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (Listed(record) && filter switch
            {
                ItemBagFilter_Fashion.All => record.IsFashion(),
                ItemBagFilter_Fashion.Suit => record.IsSuitOfFashion,
                ItemBagFilter_Fashion.Hair => record.IsHairOfFashion,
                ItemBagFilter_Fashion.Coat => record.IsCoatOfFashion,
                ItemBagFilter_Fashion.Pants => record.IsPantsOfFashion,
                ItemBagFilter_Fashion.Shoes => record.IsShoesOfFashion,
                _ => false,
            })
            {
                res.Add(record);
            }
        }
    }

    public void GetFilteredBagOfJewelry(List<ClientItemData> res, ItemBagFilter_Jewelry filter)
    {
        res.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (Listed(record) && filter switch
            {
                ItemBagFilter_Jewelry.All => record.IsJewelry(),
                ItemBagFilter_Jewelry.Headwear => record.IsHeadwearOfJewelry,
                ItemBagFilter_Jewelry.HandJewelry => record.IsHandJewelryOfJewelry,
                ItemBagFilter_Jewelry.Other => record.IsOtherOfJewelry,
                _ => false,
            })
            {
                res.Add(record);
            }
        }
    }

    public void GetFilteredBagOfFunction(List<ClientItemData> res, ItemBagFilter_Function filter)
    {
        res.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (Listed(record) && filter switch
            {
                ItemBagFilter_Function.All => record.IsExpandable && !record.IsHideExpandable && !record.IsGiftOfBagGift,
                ItemBagFilter_Function.Function => record.IsFunctionOfBagFunction,
                _ => false,
            })
            {
                res.Add(record);
            }
        }
    }

    public void GetFilteredBagGift(List<ClientItemData> res)
    {
        res.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (Listed(record) && record.IsGiftOfBagGift)
            {
                res.Add(record);
            }
        }
    }

    /// <summary>Everything but hidden consumables, face parts and the default hands, latest expiry first (permanent last), at most 50.</summary>
    public void GetFilteredBagLately(List<ClientItemData> res)
    {
        res.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (Listed(record) && !record.IsHideExpandable && !record.IsFace && !record.IsDefaultHand)
            {
                res.Add(record);
            }
        }

        res.Sort(BagItemComparer.Instance);
        if (res.Count > m_BagLatelyGetMaxCount)
        {
            res.RemoveRange(m_BagLatelyGetMaxCount, res.Count - m_BagLatelyGetMaxCount);
        }
    }

    /// <summary>One display record per item id of the expired list (count 1, expiry 1: it reads expired); the caller owns them.</summary>
    public void GetFilteredBagExpire(List<ClientItemData> res)
    {
        res.Clear();
        foreach (var id in m_dicItemExpired.Keys)
        {
            if (ClientItemData.CreateItem(id) is not { } record)
            {
                continue;
            }

            if (record.IsDefaultHand || record.IsFace)
            {
                ClientItemData.ReleaseItem(record);
                continue;
            }

            record.m_nCount = 1;
            record.m_nExpiredTime = 1;
            res.Add(record);
        }
    }

    /// <summary>Every owned entry whose localised name contains <paramref name="name"/> (ordinal, case-sensitive).</summary>
    public void FindBagItemsByName(List<ClientItemData> list, string name)
    {
        list.Clear();
        foreach (var record in m_dicAllItems.Values)
        {
            if (record.m_ConfigData is { } row && row.f_Name.Contains(name, StringComparison.Ordinal))
            {
                list.Add(record);
            }
        }
    }

    /// <summary>
    /// Whether an entry of a push can be kept: it must have a unique id, an item the table knows, a count that is
    /// not negative as a signed number and an expiry that has not passed. Anything else is logged and skipped.
    /// </summary>
    private static bool Acceptable(Item item, long now, string push)
    {
        string? fault = null;
        if (item.m_nID <= 0)
        {
            fault = "has no unique id";
        }
        else if (Config_t_item.Instance?.GetConfig(item.m_nType) is null)
        {
            fault = "names an item the item table does not have";
        }
        else if (item.m_nCount > int.MaxValue)
        {
            fault = "has a count below zero";
        }
        else if (item.m_nExpiredTime != 0 && now > 0 && item.m_nExpiredTime <= now)
        {
            fault = "expired already";
        }

        if (fault is null)
        {
            return true;
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: entry {1} (item {2}, count {3}, expiry {4}) {5}; skipped.",
            push, item.m_nID, item.m_nType, item.m_nCount, item.m_nExpiredTime, fault));
        return false;
    }

    private static bool Listed(ClientItemData record) => record.m_ConfigData is not null && record.m_nCount != 0;

    private void Keep(ClientItemData record)
    {
        m_dicAllItems[record.m_nSingleID] = record;
        m_dicItemsCount[record.m_nItemID] = m_dicItemsCount.GetValueOrDefault(record.m_nItemID) + record.m_nCount;
        if (!m_dicItemTypes.TryGetValue(record.m_nItemID, out var list))
        {
            m_dicItemTypes[record.m_nItemID] = list = new List<ClientItemData>();
        }

        list.Add(record);
    }

    // Takes a held record out of the three maps; an item id whose last entry goes loses its count entry.
    private void Forget(ClientItemData record)
    {
        m_dicAllItems.Remove(record.m_nSingleID);
        if (m_dicItemTypes.TryGetValue(record.m_nItemID, out var list))
        {
            list.Remove(record);
        }

        if (m_dicItemsCount.TryGetValue(record.m_nItemID, out var count))
        {
            var left = count - Math.Min(count, record.m_nCount);
            if (left == 0 && list is not { Count: > 0 })
            {
                m_dicItemsCount.Remove(record.m_nItemID);
            }
            else
            {
                m_dicItemsCount[record.m_nItemID] = left;
            }
        }
    }

    private void Now(GameEventArgs e) => AppInterface.EventModule?.FireNow(this, e);

    /// <summary>The lately-got order: the larger expiry first, so permanent entries (0) come last.</summary>
    public sealed class BagItemComparer : IComparer<ClientItemData>
    {
        public static readonly BagItemComparer Instance = new();

        public int Compare(ClientItemData? x, ClientItemData? y) => (y?.m_nExpiredTime ?? 0).CompareTo(x?.m_nExpiredTime ?? 0);
    }
}
