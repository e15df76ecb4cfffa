using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// One row of the mall table (t_mall): what the server announces of one goods and sells it by. The prices are a
/// list "7 days|30 days|permanent" (0: that period is not sold); the sale times are server Unix seconds (a close
/// of 0: no end); the discount is the percentage paid (100: full price).
/// </summary>
public sealed class Item_t_mall
{
    public uint f_ItemID;
    public byte f_Discount = 100;
    public bool f_New;
    public bool f_Hot;
    public bool f_CanSend;
    public bool f_NonSale;
    public bool f_Show = true;
    public bool f_ShowGift;
    public byte f_Currency;
    public string f_Price = "";
    public ushort f_ShowIdx;
    public ushort f_BuyLimitNum;
    public uint f_SellTime0;
    public uint f_SellTime1;
}

/// <summary>One goods the server sells: its announced record and its current price per period.</summary>
public sealed record MallGoods(MallData Data, IReadOnlyDictionary<ePriceType, uint> Prices)
{
    public uint ItemId => Data.m_nItemType;

    public CurrencyType Currency => (CurrencyType)Data.m_nCurrency;

    /// <summary>Whether the goods sell at server time <paramref name="now"/>, by the client's own rule.</summary>
    public bool OnSale(long now) => ClientGoodsData.IsInSellTime(Data.m_nSellTime0, Data.m_nSellTime1, (uint)Math.Clamp(now, 0, uint.MaxValue));
}

/// <summary>The mall table read into goods, each row checked; a row that does not hold is logged and left out.</summary>
public static class MallTable
{
    /// <summary>The highest list price taken: any discount of it still fits 32 bits, so no discounted price wraps.</summary>
    public const uint MaxPrice = uint.MaxValue / 100;

    /// <summary>
    /// The goods of the rows. With the gem rates of <paramref name="popular"/>, goods in Pt or gold whose price is
    /// less than one gem's worth are left out too: paid in gems (a gift, or Pt short), they would cost nothing.
    /// </summary>
    public static Dictionary<uint, MallGoods> Read(Item_t_mall[] rows, IReadOnlyDictionary<uint, Item_t_item> items, Item_t_popular_config? popular = null)
    {
        var goods = new Dictionary<uint, MallGoods>();
        foreach (var row in rows)
        {
            if ((Check(row, items) ?? CheckRate(row, popular)) is { } error)
            {
                Log.Warning($"Game server content: mall goods {row.f_ItemID} {error}; left out.");
                continue;
            }

            var prices = Prices(row.f_Price)!;
            var data = new MallData
            {
                m_nItemType = row.f_ItemID,
                m_nDiscount = row.f_Discount,
                m_bNew = row.f_New,
                m_bHot = row.f_Hot,
                m_bCanSend = row.f_CanSend,
                m_bNonsale = row.f_NonSale,
                m_bShow = row.f_Show,
                m_nIsShowGift = row.f_ShowGift,
                m_nCurrency = row.f_Currency,
                m_nPrice1 = prices[0],
                m_nPrice2 = prices[1],
                m_nPrice3 = prices[2],
                m_nShowIdx = row.f_ShowIdx,
                m_nBuyLimitNum = row.f_BuyLimitNum,
                m_nSellTime0 = row.f_SellTime0,
                m_nSellTime1 = row.f_SellTime1,
            };
            var current = new Dictionary<ePriceType, uint>();
            for (var i = 0; i < 3; i++)
            {
                if (prices[i] != 0)
                {
                    current[(ePriceType)i] = ClientGoodsPrices.Discounted(prices[i], row.f_Discount);
                }
            }

            if (!goods.TryAdd(row.f_ItemID, new MallGoods(data, current)))
            {
                Log.Warning($"Game server content: mall goods {row.f_ItemID} is listed twice; the first row is kept.");
            }
        }

        return goods;
    }

    private static string? Check(Item_t_mall row, IReadOnlyDictionary<uint, Item_t_item> items)
    {
        if (!items.ContainsKey(row.f_ItemID))
        {
            return "names an item the item table does not have";
        }

        if (row.f_Currency is < (byte)CurrencyType.CurrencyType_Gold or > (byte)CurrencyType.CurrencyType_Gem)
        {
            return $"has currency {row.f_Currency}, which is not gold, points or gems";
        }

        if (row.f_Discount is 0 or > 100)
        {
            return $"has discount {row.f_Discount}, which is not 1 to 100";
        }

        if (Prices(row.f_Price) is not { } prices)
        {
            return $"has the price list '{row.f_Price}', which is not three prices 7 days|30 days|permanent of at most {MaxPrice}";
        }

        if (prices.All(p => p == 0) || prices.Any(p => p != 0 && ClientGoodsPrices.Discounted(p, row.f_Discount) == 0))
        {
            return "has no price, or a price the discount makes nothing";
        }

        return row.f_SellTime1 != 0 && row.f_SellTime1 <= row.f_SellTime0 ? "closes before it opens" : null;
    }

    private static string? CheckRate(Item_t_mall row, Item_t_popular_config? popular)
    {
        var rate = (CurrencyType)row.f_Currency switch
        {
            CurrencyType.CurrencyType_Pt => popular?.f_OneGemToPt ?? 0,
            CurrencyType.CurrencyType_Gold => popular?.f_OneGemToGold ?? 0,
            _ => 0u,
        };
        return rate != 0 && Prices(row.f_Price)!.Any(p => p != 0 && ClientGoodsPrices.Discounted(p, row.f_Discount) < rate)
            ? $"has a price below one gem's worth ({rate})"
            : null;
    }

    /// <summary>The three prices of a list "a|b|c", or null when it is not such a list.</summary>
    public static uint[]? Prices(string list)
    {
        var parts = list.Split('|', StringSplitOptions.TrimEntries);
        if (parts.Length != 3)
        {
            return null;
        }

        var prices = new uint[3];
        for (var i = 0; i < 3; i++)
        {
            if (!uint.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out prices[i]) || prices[i] > MaxPrice)
            {
                return null;
            }
        }

        return prices;
    }
}
