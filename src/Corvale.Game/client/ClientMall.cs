using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The mall as the server announces it: one goods record per item id, sorted into the mall's tab lists as it
/// arrives; the tab queries for a sex at the server time, the name search and the seven sort orders; how many of
/// each limited goods the role has bought; and the purchase and gift requests built from the shopping cart's lists.
/// A purchase's lines are kept from its request until its answer (answers come in the order of the requests), so
/// the bought counts grow by what that request bought.
/// </summary>
public sealed class ClientMall : IClientSystem
{
    /// <summary>A purchase whose cost would not fit the request's 32-bit field is refused here with this tip.</summary>
    public const string CostTooHighTip = "购买数量过多";

    /// <summary>Purchase counts run from 1 to this.</summary>
    public const ushort MaxBuyCount = 999;

    private readonly Dictionary<uint, ClientGoodsData> m_DicAllGoods = [];
    private readonly Dictionary<uint, ushort> m_DicLimitBuy = [];
    private readonly Queue<List<(uint ItemID, ushort Count)>> pendingBuys = new();
    private Dictionary<MallFilter_Main, List<ClientGoodsData>>? m_DicMainFilter;
    private Dictionary<MallFilter_Clothing, List<ClientGoodsData>>? m_DicClothFilter;
    private Dictionary<MallFilter_Jewelry, List<ClientGoodsData>>? m_DicJewelryFilter;
    private bool isInitData;

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The server time now; the player manager's clock by default.</summary>
    public Func<long>? ServerTime { get; set; }

    /// <summary>The cart the requests are built from; the run's one cart by default.</summary>
    public ShoppingCartData? Cart { get; set; }

    /// <summary>How many of each limited goods the role has bought (absent: none).</summary>
    public Dictionary<uint, ushort> DicLimitBuy => m_DicLimitBuy;

    public IReadOnlyDictionary<uint, ClientGoodsData> AllGoods => m_DicAllGoods;

    public bool IsInitData => isInitData;

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    private uint Now => (uint)Math.Clamp(ServerTime?.Invoke() ?? AppInterface.ClientHub?.CPlayer.SavedServerTime ?? 0, 0, uint.MaxValue);

    private ShoppingCartData CartData => Cart ?? ShoppingCartData.Singleton;

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgMallSync(OnPushMsgMallAllGoodsInfo);
        Net.RegPushMsgMallSyncLimit(OnPushMsgMallSyncLimit);
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
        m_DicLimitBuy.Clear();
        pendingBuys.Clear();
    }

    public void Update()
    {
    }

    public ClientGoodsData? GetGoodsByID(uint itemID) => m_DicAllGoods.GetValueOrDefault(itemID);

    /// <summary>
    /// Whether the goods' purchases are counted against a limit: they have one. (Goods limited without a close of
    /// sale are counted too, so the screens stop at the limit rather than send a purchase the server refuses.)
    /// </summary>
    public bool IsLimitBuy(uint itemId) => GetGoodsByID(itemId) is { IsLimitBuyCount: true };

    /// <summary>How many of the goods the role has bought, as far as the client knows.</summary>
    public ushort BoughtCount(uint itemId) => m_DicLimitBuy.GetValueOrDefault(itemId);

    public void GetMallGoodsByType(List<ClientGoodsData> res, MallFilter_Main type, SexType sexType)
    {
        if (type is MallFilter_Main.Min or >= MallFilter_Main.Max)
        {
            return;
        }

        Fill(res, m_DicMainFilter?.GetValueOrDefault(type), sexType);
    }

    public void GetMallClothGoodsByType(List<ClientGoodsData> res, MallFilter_Clothing type, SexType sexType) =>
        Fill(res, m_DicClothFilter?.GetValueOrDefault(type), sexType);

    public void GetMallJewelryGoodsByType(List<ClientGoodsData> res, MallFilter_Jewelry type, SexType sexType) =>
        Fill(res, m_DicJewelryFilter?.GetValueOrDefault(type), sexType);

    private void Fill(List<ClientGoodsData> res, List<ClientGoodsData>? tab, SexType sexType)
    {
        res.Clear();
        if (tab is null)
        {
            return;
        }

        var now = Now;
        foreach (var goods in tab)
        {
            if (goods.FitsSex(sexType) && goods.IsShow && goods.IsInSellTime(now))
            {
                res.Add(goods);
            }
        }
    }

    /// <summary>Every shown goods that fits the sex and whose item's name holds <paramref name="name"/>, in the default order; eggs and goods not for sale too.</summary>
    public void FindGoodsByName(List<ClientGoodsData> list, string name, SexType sexType)
    {
        list.Clear();
        foreach (var goods in m_DicAllGoods.Values)
        {
            if (goods.IsShow && goods.FitsSex(sexType) && goods.ItemData?.ConfigData?.f_Name.Contains(name, StringComparison.Ordinal) == true)
            {
                list.Add(goods);
            }
        }

        list.Sort(MallGoodsComparer.Instance);
    }

    /// <summary>Sorts the list in place by one of the seven orders; another value leaves it as it is.</summary>
    public void SortGoodsByType(List<ClientGoodsData> list, eMallGoodsSortType type)
    {
        IComparer<ClientGoodsData>? comparer = type switch
        {
            eMallGoodsSortType.DefaultSort => MallGoodsComparer.Instance,
            eMallGoodsSortType.DiscountFirst => MallGoodsComparerByDiscountFirst.Instance,
            eMallGoodsSortType.GemFirst => MallGoodsComparerByGemFirst.Instance,
            eMallGoodsSortType.PtFirst => MallGoodsComparerByPtFirst.Instance,
            eMallGoodsSortType.GoldFirst => MallGoodsComparerByGoldFirst.Instance,
            eMallGoodsSortType.PriceHighToLow => MallGoodsComparerByPriceHighToLow.Instance,
            eMallGoodsSortType.PriceLowToHigh => MallGoodsComparerByPriceLowToHigh.Instance,
            _ => null,
        };
        if (comparer is not null)
        {
            list.Sort(comparer);
        }
    }

    /// <summary>The buy type of a cart list as the request names it.</summary>
    public static EBuyType BuyTypeOf(OpenShoppingCartType type) => type switch
    {
        OpenShoppingCartType.QuickBuyAndUse => EBuyType.EBuyType_QuckBillAndUse,
        OpenShoppingCartType.QuickBuy => EBuyType.EBuyType_QuickBill,
        OpenShoppingCartType.BuyAll => EBuyType.EBuyType_SaveMould,
        _ => EBuyType.EBuyType_ShoppingCart,
    };

    /// <summary>
    /// Buys the ticked lines of a cart list (also when none is ticked). A line whose cost does not fit 32 bits
    /// stops the purchase with a tip before anything is sent.
    /// </summary>
    public void BuyGoodsOfMall(OpenShoppingCartType type)
    {
        if (!BuildItems(type, out var items, out var lines))
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(CostTooHighTip));
            return;
        }

        UIMessageMgr.ShowMsgWait(true, false);
        pendingBuys.Enqueue(lines);
        Net.SendMsgMallBuy(new GameMsg_C2S_Mall_Buy { m_nBuyType = (byte)BuyTypeOf(type), m_listItems = items }, OnBuyGoodsResHandle);
    }

    /// <summary>Gives the ticked lines of a cart list to the role <paramref name="roleID"/>.</summary>
    public void SendGoodsOfMall(uint roleID, OpenShoppingCartType type)
    {
        if (!BuildItems(type, out var items, out _))
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(CostTooHighTip));
            return;
        }

        var msg = new GameMsg_C2S_Mall_Send { m_nTargetRoleID = roleID, m_listItems = items };
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgMallSend(msg, OnSendGoodsResHandle);
    }

    // The request's lines: item, count, currency, period and the period's current price times the count.
    private bool BuildItems(OpenShoppingCartType type, out List<BuyItem> items, out List<(uint, ushort)> lines)
    {
        items = [];
        lines = [];
        foreach (var line in CartData.GetGoodsByType(type))
        {
            if (!line.m_IsSelected)
            {
                continue;
            }

            var cost = line.LineCost;
            if (cost > uint.MaxValue)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Mall: {0} of goods {1} would cost {2}, more than a purchase can carry; not sent.",
                    line.m_BuyCount, line.m_Goods.ItemID, cost));
                return false;
            }

            items.Add(new BuyItem
            {
                m_nItemType = line.m_Goods.ItemID,
                m_nCount = line.m_BuyCount,
                m_nCurrency = (byte)line.m_Goods.CurrencyType,
                m_nPriceType = (byte)line.m_PriceType,
                m_nCost = (uint)cost,
            });
            lines.Add((line.m_Goods.ItemID, line.m_BuyCount));
        }

        return true;
    }

    internal void OnBuyGoodsResHandle(GameMsg_S2C_Mall_BuyRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        var lines = pendingBuys.Count > 0 ? pendingBuys.Dequeue() : [];
        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(msg.m_nMsgCode.ToString(CultureInfo.InvariantCulture)), null);
            return;
        }

        var stockChanged = false;
        foreach (var (itemId, count) in lines)
        {
            if (IsLimitBuy(itemId))
            {
                m_DicLimitBuy[itemId] = unchecked((ushort)(BoughtCount(itemId) + count));
                stockChanged = true;
            }
        }

        AppInterface.EventModule?.FireNow(this, MallBuyResEventArgs.Create(msg.m_nBuyType, stockChanged));
    }

    internal void OnSendGoodsResHandle(GameMsg_S2C_Mall_SendRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        AppInterface.EventModule?.FireNow(this, MallSendResEventArgs.Create(msg.m_nMsgCode));
    }

    /// <summary>
    /// A part of the mall: each goods is built and filed into its tabs. A goods of an item id already held
    /// replaces the held one (in the tabs too), so an announcement repeated never lists goods twice.
    /// </summary>
    public void OnPushMsgMallAllGoodsInfo(GameMsg_S2C_Mall_Sync msg)
    {
        if (!isInitData)
        {
            InitData();
        }

        foreach (var data in msg.m_listData)
        {
            var goods = ClientGoodsData.Create(data);
            if (m_DicAllGoods.Remove(goods.ItemID, out var held))
            {
                Unfile(held);
            }

            m_DicAllGoods[goods.ItemID] = goods;
            AddInFilter(goods);
        }
    }

    public void OnPushMsgMallSyncLimit(GameMsg_S2C_Mall_SyncLimit msg)
    {
        m_DicLimitBuy.Clear();
        foreach (var entry in msg.m_listData)
        {
            m_DicLimitBuy[entry.m_nItemType] = entry.m_nCount;
        }
    }

    private void InitData()
    {
        m_DicMainFilter = new Dictionary<MallFilter_Main, List<ClientGoodsData>>(ItemCommonDefault.ItemMallFilterMainEnumComparer);
        for (var t = MallFilter_Main.Recommend; t < MallFilter_Main.Max; t++)
        {
            m_DicMainFilter[t] = [];
        }

        m_DicClothFilter = new Dictionary<MallFilter_Clothing, List<ClientGoodsData>>(ItemCommonDefault.itemMallFilterClothEnumComparer);
        for (var t = MallFilter_Clothing.All; t < MallFilter_Clothing.Max; t++)
        {
            m_DicClothFilter[t] = [];
        }

        m_DicJewelryFilter = new Dictionary<MallFilter_Jewelry, List<ClientGoodsData>>(ItemCommonDefault.itemMallFilterJewelryEnumComparer);
        for (var t = MallFilter_Jewelry.All; t < MallFilter_Jewelry.Max; t++)
        {
            m_DicJewelryFilter[t] = [];
        }

        isInitData = true;
    }

    // Files a goods into the tabs its item and marks put it in; goods without an item row enter none.
    private void AddInFilter(ClientGoodsData goods)
    {
        if (!goods.IsShow || goods.ItemData is not { } item)
        {
            return;
        }

        if (goods.IsShowGift)
        {
            Main(MallFilter_Main.Eggs).Add(goods);
            return;
        }

        var forSale = !goods.IsNotForSale;
        if (!forSale)
        {
            if (!item.IsFace)
            {
                Main(MallFilter_Main.NotSale).Add(goods);
            }

            return;
        }

        if (!item.IsFace)
        {
            if (goods.IsHot || goods.IsNew || goods.IsDiscount)
            {
                Main(MallFilter_Main.Recommend).Add(goods);
            }

            if (goods.IsHot)
            {
                Main(MallFilter_Main.Hot).Add(goods);
            }
        }

        if (item.IsFashion())
        {
            Main(MallFilter_Main.Clothing).Add(goods);
            m_DicClothFilter![MallFilter_Clothing.All].Add(goods);
            MallFilter_Clothing? sub = (ItemCoustum_2rdType)item.GetClothPart switch
            {
                ItemCoustum_2rdType.Hair => MallFilter_Clothing.Hair,
                ItemCoustum_2rdType.Coat => MallFilter_Clothing.Coat,
                ItemCoustum_2rdType.Shoes => MallFilter_Clothing.Shoes,
                ItemCoustum_2rdType.All or ItemCoustum_2rdType.UpBody or ItemCoustum_2rdType.AllBody => MallFilter_Clothing.Suit,
                ItemCoustum_2rdType.Pants or ItemCoustum_2rdType.Socks => MallFilter_Clothing.Pants,
                _ => null,
            };
            if (sub is { } clothing)
            {
                m_DicClothFilter[clothing].Add(goods);
            }
        }
        else if (item.IsJewelry())
        {
            Main(MallFilter_Main.Jewelry).Add(goods);
            m_DicJewelryFilter![MallFilter_Jewelry.All].Add(goods);
            MallFilter_Jewelry? sub = item.IsHeadwearOfJewelry ? MallFilter_Jewelry.Headwear
                : item.IsOtherOfJewelry ? MallFilter_Jewelry.Other
                : item.IsHandJewelryOfJewelry ? MallFilter_Jewelry.HandJewelry
                : null;
            if (sub is { } jewelry)
            {
                m_DicJewelryFilter[jewelry].Add(goods);
            }
        }
        else if (item.IsExpandable && !item.IsHideExpandable)
        {
            Main(MallFilter_Main.Item).Add(goods);
        }
    }

    private List<ClientGoodsData> Main(MallFilter_Main tab) => m_DicMainFilter![tab];

    private void Unfile(ClientGoodsData goods)
    {
        foreach (var list in m_DicMainFilter!.Values.Concat(m_DicClothFilter!.Values).Concat(m_DicJewelryFilter!.Values))
        {
            list.Remove(goods);
        }

        ClientItemData.ReleaseItem(goods.ItemData);
    }
}
