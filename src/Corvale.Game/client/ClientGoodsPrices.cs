using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;

namespace Corvale.Game.Client;

/// <summary>One price option of a goods record: the period bought, the list price and the price after the discount.</summary>
public sealed class ClientGoodsPrices : IComparable<ClientGoodsPrices>
{
    public CurrencyType m_CurrencyType = CurrencyType.CurrencyType_Gem;
    public ePriceType m_PriceType;
    public uint m_OriginalPrice;
    public uint m_CurrentPrice;

    public uint OriginalPrice => m_OriginalPrice;

    public uint CurrentPrice => m_CurrentPrice;

    public ePriceType PriceType => m_PriceType;

    public static ClientGoodsPrices Create(uint price, ePriceType priceType, CurrencyType currencyType, byte discount) => new()
    {
        m_CurrencyType = currencyType,
        m_PriceType = priceType,
        m_OriginalPrice = price,
        m_CurrentPrice = Discounted(price, discount),
    };

    /// <summary>
    /// The price after a discount byte (100: full price): the product taken as an unsigned 32-bit number, made a
    /// single-precision number, divided by 100 and truncated. Above 2^24 the float's rounding may add one; the
    /// server prices with this same rule.
    /// </summary>
    public static uint Discounted(uint price, byte discount) => (uint)(unchecked(price * (uint)discount) / 100f);

    /// <summary>Compares the other's period with this one's, so an ascending sort puts the permanent price first.</summary>
    public int CompareTo(ClientGoodsPrices? other) => other is null ? 1 : other.m_PriceType.CompareTo(m_PriceType);
}
