/*
 * Checks which mall rows MallTable.Read keeps, what the kept ones sell for and when. The tests
 * build their rows with Row, whose defaults make a row that is kept, so a case changes only the
 * fields it is about. The rows go through Read with one known item and fixed exchange rates, and
 * the result is looked up under item 10101.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The mall table's rows as the server takes them: a row that does not hold is left out, the others sell.</summary>
public sealed class MallTableTests
{
    private static readonly Dictionary<uint, Item_t_item> Items = new() { [10101] = new Item_t_item { f_ItemID = 10101 } };
    /// <summary>
    /// A gem is worth 10 Pt or 100 gold here, which sets the two floors the cases below probe: 99
    /// gold is too little, and 15 Pt at 50 percent is 7.5, under 10.
    /// </summary>
    private static readonly Item_t_popular_config Rates = new() { f_OneGemToPt = 10, f_OneGemToGold = 100 };

    private static Item_t_mall Row(string price = "100|0|900", byte currency = 3, byte discount = 100, uint item = 10101, uint open = 0, uint close = 0) =>
        new() { f_ItemID = item, f_Price = price, f_Currency = currency, f_Discount = discount, f_SellTime0 = open, f_SellTime1 = close };

    public static TheoryData<string, Item_t_mall, bool> Rows => new()
    {
        { "a plain row", Row(), true },
        { "an item the item table lacks", Row(item: 4), false },
        { "a price list of two", Row("100|200"), false },
        { "a price that is not a number", Row("100|abc|0"), false },
        { "a negative price", Row("-5|0|0"), false },
        { "a price past the highest", Row($"{MallTable.MaxPrice + 1}|0|0"), false },
        { "no price at all", Row("0|0|0"), false },
        { "currency 4", Row(currency: 4), false },
        { "a discount of nothing", Row(discount: 0), false },
        { "a discount past 100", Row(discount: 101), false },
        { "a price the discount makes nothing", Row("1|0|0", discount: 50), false },
        { "gold below a gem's worth", Row("99|0|0", currency: 1), false },
        { "Pt below a gem's worth after the discount", Row("15|0|0", currency: 2, discount: 50), false },
        { "a close before the open", Row(open: 500, close: 400), false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_that_does_not_hold_is_left_out(string what, Item_t_mall row, bool kept)
    {
        Assert.True(kept == MallTable.Read([row], Items, Rates).ContainsKey(10101), what);
    }

    [Fact]
    public void The_prices_sold_are_the_discounted_ones_of_each_period_offered_and_a_repeated_row_keeps_the_first()
    {
        // 199 at 99 percent is 197.01 and sells at 197; 169,501 comes to 167,805.99 and sells at
        // 167,806, so the result goes to the nearest whole. The zero in the middle offers no
        // period.
        var goods = MallTable.Read([Row("199|0|169501", discount: 99), Row("5|5|5")], Items, Rates)[10101];
        Assert.Equal(new Dictionary<ePriceType, uint> { [ePriceType.SevenDay] = 197, [ePriceType.Permanent] = 167_806 }, goods.Prices);
        Assert.Equal((199u, 0u, 169_501u), (goods.Data.m_nPrice1, goods.Data.m_nPrice2, goods.Data.m_nPrice3));
    }

    /// <summary>
    /// Both ends are exclusive: goods that open at 100 first sell at 101, and goods that close at
    /// 200 last sell at 199. A close of 0 sets no end.
    /// </summary>
    [Theory]
    [InlineData(100u, 0u, 100L, false)]
    [InlineData(100u, 0u, 101L, true)]
    [InlineData(100u, 200u, 199L, true)]
    [InlineData(100u, 200u, 200L, false)]
    public void Goods_sell_in_their_window_by_the_client_s_rule(uint open, uint close, long now, bool onSale)
    {
        Assert.Equal(onSale, MallTable.Read([Row(open: open, close: close)], Items, Rates)[10101].OnSale(now));
    }
}
