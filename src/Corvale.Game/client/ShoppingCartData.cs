using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;

namespace Corvale.Game.Client;

/// <summary>
/// The shopping cart of the run: eight lists of cart lines (<see cref="OpenShoppingCartType"/>), filled by the mall,
/// its try-on and the quick buy, paid or given by the cart window and the mall manager. It stores, refuses and
/// prices; it sends and shows nothing, and tells of size changes through <see cref="onChangeCount"/>. Sums are taken
/// in 64 bits and saturate at the 32-bit maximum, so no total wraps to a small figure.
/// </summary>
public sealed class ShoppingCartData
{
    public delegate void OnChangeGoodsCount(OpenShoppingCartType type, int count);

    private static ShoppingCartData? m_Singleton;

    static ShoppingCartData() => ResettableState.Register(static () => m_Singleton = null);

    private readonly List<ShoppingCart_Goods>[] m_ListGoods = new List<ShoppingCart_Goods>[(int)OpenShoppingCartType.Max];
    private Dictionary<CurrencyType, uint>? m_DicTotalPrice;

    public ShoppingCartData()
    {
        for (var i = 0; i < m_ListGoods.Length; i++)
        {
            m_ListGoods[i] = [];
        }
    }

    public static ShoppingCartData Singleton => m_Singleton ??= new ShoppingCartData();

    public event OnChangeGoodsCount? onChangeCount;

    /// <summary>The mall's goods by item id; the mall manager's by default.</summary>
    public Func<uint, ClientGoodsData?>? GoodsSource { get; set; }

    /// <summary>The player's Pt balance; the own role's by default.</summary>
    public Func<uint>? PtSource { get; set; }

    private ClientGoodsData? GoodsOf(uint id) => GoodsSource is { } source ? source(id) : AppInterface.ClientHub?.CMall.GetGoodsByID(id);

    private uint Pt => PtSource?.Invoke() ?? AppInterface.ClientHub?.CPlayer.RoleInfo?.PtCount ?? 0;

    public void OnBroadcastingChange(OpenShoppingCartType type, int count) => onChangeCount?.Invoke(type, count);

    public void CleanData(OpenShoppingCartType type)
    {
        if (List(type) is not { } list)
        {
            return;
        }

        list.Clear();
        OnBroadcastingChange(type, 0);
    }

    /// <summary>The list itself (an empty one for <see cref="OpenShoppingCartType.Max"/>): callers change its lines in place.</summary>
    public List<ShoppingCart_Goods> GetGoodsByType(OpenShoppingCartType type) => List(type) ?? [];

    public void SetAllGoodsSelected(OpenShoppingCartType type, bool isSelected)
    {
        foreach (var line in GetGoodsByType(type))
        {
            line.m_IsSelected = isSelected;
        }
    }

    /// <summary>Adds goods to the own cart: false for goods not for sale, and for goods already there (whose period becomes <paramref name="priceType"/>).</summary>
    public bool AddInShoppingCart(ClientGoodsData goods, ePriceType priceType) => AddOnce(OpenShoppingCartType.OpenShoppingCart, goods, priceType);

    /// <summary>The same for the gift cart; its size is reported under the own cart's type, as the mall's badge reads it.</summary>
    public bool AddInSendShoppingCart(ClientGoodsData goods, ePriceType priceType) => AddOnce(OpenShoppingCartType.SendShoppingCart, goods, priceType);

    private bool AddOnce(OpenShoppingCartType type, ClientGoodsData goods, ePriceType priceType)
    {
        if (goods.IsNotForSale)
        {
            return false;
        }

        var list = m_ListGoods[(int)type];
        var added = false;
        if (list.Find(l => l.m_Goods.ItemID == goods.ItemID) is { } held)
        {
            held.m_PriceType = priceType;
        }
        else
        {
            list.Add(new ShoppingCart_Goods(goods, priceType));
            added = true;
        }

        OnBroadcastingChange(OpenShoppingCartType.OpenShoppingCart, list.Count);
        return added;
    }

    public bool SetBuyData(ClientGoodsData goods, ePriceType priceType) => !goods.IsNotForSale && SetOne(OpenShoppingCartType.Buy, goods, priceType);

    public bool SetSendData(ClientGoodsData goods, ePriceType priceType) => !goods.IsNotForSale && SetOne(OpenShoppingCartType.Send, goods, priceType);

    /// <summary>The quick buy's one line; goods not for sale are taken too.</summary>
    public void SetQuickBuyData(ClientGoodsData goods, ePriceType priceType) => SetOne(OpenShoppingCartType.QuickBuy, goods, priceType);

    public void AddQuickBuyAndUseData(ClientGoodsData goods, ePriceType priceType) => SetOne(OpenShoppingCartType.QuickBuyAndUse, goods, priceType);

    private bool SetOne(OpenShoppingCartType type, ClientGoodsData goods, ePriceType priceType)
    {
        var list = m_ListGoods[(int)type];
        list.Clear();
        list.Add(new ShoppingCart_Goods(goods, priceType));
        return true;
    }

    /// <summary>Adds the mall's goods of an item id to the outfit to buy; false for unknown goods and goods not for sale.</summary>
    public bool AddBuyAllData(uint mallID, ePriceType priceType) => AddOutfitPiece(OpenShoppingCartType.BuyAll, mallID, priceType);

    public bool AddSendAllData(uint mallID, ePriceType priceType) => AddOutfitPiece(OpenShoppingCartType.SendAll, mallID, priceType);

    private bool AddOutfitPiece(OpenShoppingCartType type, uint mallID, ePriceType priceType)
    {
        if (GoodsOf(mallID) is not { IsNotForSale: false } goods)
        {
            return false;
        }

        m_ListGoods[(int)type].Add(new ShoppingCart_Goods(goods, priceType));
        return true;
    }

    /// <summary>
    /// Prices every line of the list and keeps the totals of the ticked ones. Pt lines take the player's Pt in list
    /// order; a gift (<paramref name="isSend"/>) is priced in gems. Allocates nothing after the first call.
    /// </summary>
    public void CalculateAllPrice(OpenShoppingCartType openType, bool isSend)
    {
        var totals = m_DicTotalPrice ??= new Dictionary<CurrencyType, uint>(ItemCommonDefault.CurrencyTypeEnumComplarer);
        ulong gold = 0, pt = 0, gem = 0;
        var leftPtCount = Pt;
        foreach (var line in GetGoodsByType(openType))
        {
            line.CalculatePrice(ref leftPtCount, isSend);
            if (line.m_IsSelected)
            {
                gold += line.m_DicPrice[CurrencyType.CurrencyType_Gold];
                pt += line.m_DicPrice[CurrencyType.CurrencyType_Pt];
                gem += line.m_DicPrice[CurrencyType.CurrencyType_Gem];
            }
        }

        totals[CurrencyType.CurrencyType_Gold] = ShoppingCart_Goods.Saturate(gold);
        totals[CurrencyType.CurrencyType_Pt] = ShoppingCart_Goods.Saturate(pt);
        totals[CurrencyType.CurrencyType_Gem] = ShoppingCart_Goods.Saturate(gem);
    }

    /// <summary>A total of the last calculation; 0 for Min, Max and before any calculation.</summary>
    public uint GetTotalPriceByType(CurrencyType type) => m_DicTotalPrice?.GetValueOrDefault(type) ?? 0;

    public uint GetOriginPriceByType(OpenShoppingCartType openType, CurrencyType type)
    {
        ulong sum = 0;
        foreach (var line in GetGoodsByType(openType))
        {
            sum += line.CaluclateOriginPriceByType(type);
        }

        return ShoppingCart_Goods.Saturate(sum);
    }

    /// <summary>Removes that very line, and tells of the list's size whether or not it was there.</summary>
    public void RemoveOneGoodsData(OpenShoppingCartType type, ShoppingCart_Goods goods)
    {
        var list = GetGoodsByType(type);
        list.Remove(goods);
        OnBroadcastingChange(type, list.Count);
    }

    public bool WhetherHaveOneGoodsSelected(OpenShoppingCartType type) => GetGoodsByType(type).Exists(static l => l.m_IsSelected);

    /// <summary>The purchase's sex test: some ticked line's item does not fit <paramref name="checkType"/>.</summary>
    public bool WhetherHaveDifferentSex(OpenShoppingCartType type, SexType checkType)
    {
        foreach (var line in GetGoodsByType(type))
        {
            if (line.m_IsSelected && !line.m_Goods.FitsSex(checkType))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The gift's sex test: true when the ticked lines mix boy-only items with items a boy cannot wear; otherwise
    /// <paramref name="sex"/> is the receiver's sex the items ask for (Both when any may).
    /// </summary>
    public bool WhetherHaveDifferentSex(OpenShoppingCartType type, out SexType sex)
    {
        var boyOnly = false;
        var notForBoy = false;
        foreach (var line in GetGoodsByType(type))
        {
            if (!line.m_IsSelected)
            {
                continue;
            }

            if (line.m_Goods.FitsSex(SexType.Boy))
            {
                boyOnly |= !line.m_Goods.FitsSex(SexType.Girl);
            }
            else
            {
                notForBoy = true;
            }
        }

        sex = boyOnly ? SexType.Boy : notForBoy ? SexType.Girl : SexType.Both;
        return boyOnly && notForBoy;
    }

    /// <summary>False when a ticked line's goods may not be given; true otherwise, also for an empty list.</summary>
    public bool WhetherCanSend(OpenShoppingCartType type) => !GetGoodsByType(type).Exists(static l => l.m_IsSelected && !l.m_Goods.CanGiveaway);

    private List<ShoppingCart_Goods>? List(OpenShoppingCartType type) =>
        type is >= OpenShoppingCartType.Buy and < OpenShoppingCartType.Max ? m_ListGoods[(int)type] : null;
}
