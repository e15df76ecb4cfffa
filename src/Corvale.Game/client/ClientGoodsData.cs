using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>
/// One goods record of the mall, built once from the server's record and never changed: the item it sells (with a
/// display record, none when the item table has no row), its marks, its currency, up to three prices (7 days, 30
/// days, permanent) after the discount, its buy limit and its sale window.
/// </summary>
public sealed class ClientGoodsData
{
    public uint m_nItemType;
    public ClientItemData? m_ItemData;
    public bool m_IsDiscount;
    public bool m_IsNew;
    public bool m_IsHot;
    public bool m_CanSend;
    public bool m_IsNotForSale;
    public bool m_IsShow;
    public bool m_IsShowGift;
    public CurrencyType m_CurrencyType = CurrencyType.CurrencyType_Gem;
    public string m_StrDiscount = "";
    public string m_StrDiscountOfRatio = "";
    public ushort m_BuyLimitNum;
    public readonly List<ClientGoodsPrices> m_ListPrices = [];
    public readonly Dictionary<ePriceType, ClientGoodsPrices> m_DicPrices = [];
    public ClientGoodsPrices? m_HighestPrices;
    public uint m_OpenSellTime;
    public uint m_CloseSellTime;

    public uint ItemID => m_nItemType;

    public ushort SortIndex { get; private set; }

    public ClientItemData? ItemData => m_ItemData;

    public bool IsDiscount => m_IsDiscount;

    public string StrDiscount => m_StrDiscount;

    public string StrDiscountOfRatio => m_StrDiscountOfRatio;

    public bool IsNew => m_IsNew;

    public bool IsHot => m_IsHot;

    public bool CanGiveaway => m_CanSend;

    public bool IsNotForSale => m_IsNotForSale;

    public bool IsShow => m_IsShow;

    public bool IsShowGift => m_IsShowGift;

    public CurrencyType CurrencyType => m_CurrencyType;

    public bool CanUsePt => m_CurrencyType == CurrencyType.CurrencyType_Pt;

    public ushort LimitBuyCount => m_BuyLimitNum;

    public bool IsLimitBuyCount => m_BuyLimitNum != 0;

    public uint CloseSellTime => m_CloseSellTime;

    public bool IsLimitSell => m_CloseSellTime != 0;

    public IReadOnlyList<ClientGoodsPrices> ListPrices => m_ListPrices;

    public ClientGoodsPrices? HighestPrices => m_HighestPrices;

    /// <summary>The first offered period's price; none for goods without a price.</summary>
    public ClientGoodsPrices? FirstPrice => m_ListPrices.Count > 0 ? m_ListPrices[0] : null;

    public static ClientGoodsData Create(MallData elem)
    {
        var goods = new ClientGoodsData
        {
            m_IsDiscount = elem.m_nDiscount != 100,
            m_StrDiscount = (elem.m_nDiscount / 10f).ToString("0.#", CultureInfo.InvariantCulture),
            m_StrDiscountOfRatio = (100 - elem.m_nDiscount).ToString(CultureInfo.InvariantCulture),
            m_nItemType = elem.m_nItemType,
            m_ItemData = ClientItemData.CreateItem(elem.m_nItemType),
            m_IsNew = elem.m_bNew,
            m_IsHot = elem.m_bHot,
            m_CanSend = elem.m_bCanSend,
            m_IsNotForSale = elem.m_bNonsale,
            m_IsShow = elem.m_bShow,
            m_IsShowGift = elem.m_nIsShowGift,
            m_CurrencyType = (CurrencyType)elem.m_nCurrency,
            SortIndex = elem.m_nShowIdx,
            m_BuyLimitNum = elem.m_nBuyLimitNum,
            m_OpenSellTime = elem.m_nSellTime0,
            m_CloseSellTime = elem.m_nSellTime1,
        };
        goods.AddPrice(elem.m_nPrice1, ePriceType.SevenDay, elem.m_nDiscount);
        goods.AddPrice(elem.m_nPrice2, ePriceType.ThirtyDay, elem.m_nDiscount);
        goods.AddPrice(elem.m_nPrice3, ePriceType.Permanent, elem.m_nDiscount);
        return goods;
    }

    private void AddPrice(uint price, ePriceType type, byte discount)
    {
        if (price == 0)
        {
            return;
        }

        var entry = ClientGoodsPrices.Create(price, type, m_CurrencyType, discount);
        m_ListPrices.Add(entry);
        m_DicPrices[type] = entry;
        m_HighestPrices = entry;
    }

    public ClientGoodsPrices? GetGoodsPrices(ePriceType t) => m_DicPrices.GetValueOrDefault(t);

    /// <summary>The period after <paramref name="t"/> among those offered, after the last the first; for a period not offered, the second (or the only one).</summary>
    public ePriceType GetNextPriceType(ePriceType t)
    {
        var index = m_ListPrices.FindIndex(p => p.m_PriceType == t);
        if (index < 0)
        {
            return m_ListPrices.Count >= 2 ? m_ListPrices[1].m_PriceType : m_ListPrices.Count == 1 ? m_ListPrices[0].m_PriceType : t;
        }

        return m_ListPrices[(index + 1) % m_ListPrices.Count].m_PriceType;
    }

    /// <summary>Whether the goods sell at <paramref name="curTime"/>: after the open time and before the close time (0: no end).</summary>
    public bool IsInSellTime(uint curTime) => IsInSellTime(m_OpenSellTime, m_CloseSellTime, curTime);

    /// <summary>The sale-window rule, the close time less one taken unsigned so that a close of 0 never ends it; the server sells by it too.</summary>
    public static bool IsInSellTime(uint open, uint close, uint curTime) => open < curTime && curTime <= unchecked(close - 1);

    public bool IsSellOpen(uint curTime) => m_OpenSellTime < curTime;

    public bool IsSoldOut(uint curTime) => m_CloseSellTime != 0 && curTime >= m_CloseSellTime;

    public bool CheckSameItemID(uint id) => false;

    /// <summary>Whether the goods' item fits a role of that sex: made for both, or for that sex; false without an item row.</summary>
    public bool FitsSex(SexType sex) => m_ItemData?.ComparedToSex(sex) ?? false;
}
