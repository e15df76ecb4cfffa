using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>
/// One line of a shopping-cart list: the mall's goods (shared, never owned), the chosen period, whether it is
/// ticked, how many, and what it cost in each currency at the last price calculation.
/// </summary>
public sealed class ShoppingCart_Goods
{
    public ClientGoodsData m_Goods;
    public ePriceType m_PriceType;
    public bool m_IsSelected = true;
    public ushort m_BuyCount = 1;
    public readonly Dictionary<CurrencyType, uint> m_DicPrice = new(ItemCommonDefault.CurrencyTypeEnumComplarer)
    {
        [CurrencyType.CurrencyType_Gold] = 0,
        [CurrencyType.CurrencyType_Pt] = 0,
        [CurrencyType.CurrencyType_Gem] = 0,
    };

    /// <summary>A line of <paramref name="goods"/> for <paramref name="priceType"/>, or for its first period when it does not sell that one.</summary>
    public ShoppingCart_Goods(ClientGoodsData goods, ePriceType priceType)
    {
        m_Goods = goods;
        m_PriceType = goods.GetGoodsPrices(priceType) is not null || goods.FirstPrice is not { } first ? priceType : first.m_PriceType;
    }

    /// <summary>
    /// A typed count: a number above the most a line holds is that most, 0 is 1; text that is not an unsigned
    /// 16-bit number is 1, and <paramref name="reset"/> says the input should show "1" again.
    /// </summary>
    public static ushort ParseCount(string text, ushort max, out bool reset)
    {
        reset = !ushort.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count);
        return reset ? (ushort)1 : Math.Clamp(count, (ushort)1, max);
    }

    /// <summary>
    /// The line's total at its period's current price times the count, in 64 bits (up to 999 times a 32-bit
    /// price, so it never wraps); 0 when the goods do not sell the period.
    /// </summary>
    public ulong LineCost => (ulong)(m_Goods.GetGoodsPrices(m_PriceType)?.m_CurrentPrice ?? 0) * m_BuyCount;

    /// <summary>
    /// Prices the line: nothing for an unticked one. A gift is paid in gems, Pt and gold converted at the
    /// configured rates (remainders dropped); an own purchase pays Pt goods from what is left of
    /// <paramref name="leftPtCount"/> and the rest in gems. Each price saturates at the 32-bit maximum.
    /// </summary>
    public void CalculatePrice(ref uint leftPtCount, bool isSend)
    {
        var (oneGemToPt, oneGemToGold) = Rates;
        m_DicPrice[CurrencyType.CurrencyType_Gold] = 0;
        m_DicPrice[CurrencyType.CurrencyType_Pt] = 0;
        m_DicPrice[CurrencyType.CurrencyType_Gem] = 0;
        if (!m_IsSelected)
        {
            return;
        }

        var p = LineCost;
        var currency = m_Goods.CurrencyType;
        if (isSend)
        {
            m_DicPrice[CurrencyType.CurrencyType_Gem] = Saturate(currency switch
            {
                CurrencyType.CurrencyType_Pt => Divide(p, oneGemToPt),
                CurrencyType.CurrencyType_Gold => Divide(p, oneGemToGold),
                _ => p,
            });
            return;
        }

        switch (currency)
        {
            case CurrencyType.CurrencyType_Pt when p <= leftPtCount:
                m_DicPrice[CurrencyType.CurrencyType_Pt] = (uint)p;
                leftPtCount -= (uint)p;
                break;
            case CurrencyType.CurrencyType_Pt:
                m_DicPrice[CurrencyType.CurrencyType_Pt] = leftPtCount;
                m_DicPrice[CurrencyType.CurrencyType_Gem] = Saturate(Divide(p - leftPtCount, oneGemToPt));
                leftPtCount = 0;
                break;
            case CurrencyType.CurrencyType_Gold:
                m_DicPrice[CurrencyType.CurrencyType_Gold] = Saturate(p);
                break;
            default:
                m_DicPrice[CurrencyType.CurrencyType_Gem] = Saturate(p);
                break;
        }
    }

    /// <summary>The line's cost when its goods are priced in <paramref name="t"/>, ticked or not; 0 otherwise.</summary>
    public uint CaluclateOriginPriceByType(CurrencyType t) => m_Goods.CurrencyType == t ? Saturate(LineCost) : 0;

    /// <summary>Pt and gold worth one gem: row 0 of the popular settings; 0 (nothing converts) without the table.</summary>
    public static (uint OneGemToPt, uint OneGemToGold) Rates =>
        Config_t_popular_config.Instance?.Array is [var row, ..] ? (row.f_OneGemToPt, row.f_OneGemToGold) : (0, 0);

    internal static uint Saturate(ulong value) => value > uint.MaxValue ? uint.MaxValue : (uint)value;

    private static ulong Divide(ulong value, uint rate) => rate == 0 ? 0 : value / rate;
}
