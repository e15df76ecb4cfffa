/*
 * Checks the cart's rules for prices, lines, sex and sendability without a server. MallTables.Use
 * installs the item and rate tables, and the constructor gives the cart its goods, its pt balance
 * and a listener for size changes. Line puts a prepared line straight into a list; the tests of
 * the adders go through the cart's own methods instead. Prices appear only after
 * CalculateAllPrice, which works on one list and leaves the totals that GetTotalPriceByType reads
 * without naming a list.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Client.BagTables;
using static Corvale.Game.Tests.Client.MallTables;

namespace Corvale.Game.Tests.Client;

public sealed class ShoppingCartDataTests : IDisposable
{
    /// <summary>
    /// What GoodsSource looks in, by item id; an id never added gives null, as for goods the mall
    /// does not know.
    /// </summary>
    private readonly Dictionary<uint, ClientGoodsData> _goods = [];
    private readonly ShoppingCartData _cart = new();
    private readonly List<(OpenShoppingCartType, int)> _changes = [];
    /// <summary>
    /// The pt balance, read through a lambda at each calculation. The price test depends on its
    /// being 100.
    /// </summary>
    private uint _pt = 100;

    public ShoppingCartDataTests()
    {
        MallTables.Use();
        _cart.GoodsSource = id => _goods.GetValueOrDefault(id);
        _cart.PtSource = () => _pt;
        _cart.onChangeCount += (t, n) => _changes.Add((t, n));
    }

    public void Dispose() => MallTables.Clear();

    /// <summary>
    /// Stores the goods under their item id, replacing earlier goods of the same item, and returns
    /// them.
    /// </summary>
    private ClientGoodsData Add(MallData data) => _goods[data.m_nItemType] = ClientGoodsData.Create(data);

    /// <summary>
    /// Bypasses the cart's adders, so there is no test for goods not for sale and no entry in
    /// _changes. Counts of notices in the tests therefore start at zero after it.
    /// </summary>
    private ShoppingCart_Goods Line(OpenShoppingCartType list, MallData data, bool selected = true, ushort count = 1)
    {
        var line = new ShoppingCart_Goods(Add(data), ePriceType.SevenDay) { m_IsSelected = selected, m_BuyCount = count };
        _cart.GetGoodsByType(list).Add(line);
        return line;
    }

    private (uint Gold, uint Pt, uint Gem) Totals() =>
        (_cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gold), _cart.GetTotalPriceByType(CurrencyType.CurrencyType_Pt), _cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gem));

    private static (uint Gold, uint Pt, uint Gem) Price(ShoppingCart_Goods line) =>
        (line.m_DicPrice[CurrencyType.CurrencyType_Gold], line.m_DicPrice[CurrencyType.CurrencyType_Pt], line.m_DicPrice[CurrencyType.CurrencyType_Gem]);

    [Fact]
    public void Pt_lines_take_the_balance_in_list_order_and_the_rest_falls_back_to_gems_skipping_unticked_lines()
    {
        // The balance of 100 is spent in list order. The first line takes 80 and leaves 20, the
        // unticked one takes nothing, and the second pays 20 in pt and its missing 60 as 6 gems,
        // at 10 pt to the gem. Swapping the lines would swap their prices.
        var first = Line(OpenShoppingCartType.OpenShoppingCart, Goods(Hair, CurrencyType.CurrencyType_Pt, p7: 80));
        var unticked = Line(OpenShoppingCartType.OpenShoppingCart, Goods(Shoes, CurrencyType.CurrencyType_Pt, p7: 50), selected: false);
        var second = Line(OpenShoppingCartType.OpenShoppingCart, Goods(Coat, CurrencyType.CurrencyType_Pt, p7: 80));
        // 300 gold at a discount value of 50 costs 150, and two of them 300.
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(Pants, CurrencyType.CurrencyType_Gold, p7: 300, discount: 50), count: 2);

        _cart.CalculateAllPrice(OpenShoppingCartType.OpenShoppingCart, false);

        Assert.Equal((0u, 80u, 0u), Price(first));
        Assert.Equal((0u, 0u, 0u), Price(unticked));
        Assert.Equal((0u, 20u, 6u), Price(second));
        Assert.Equal((300u, 100u, 6u), Totals());
        // The origin price ignores both ticks and balance: 80 + 50 + 80 = 210.
        Assert.Equal(210u, _cart.GetOriginPriceByType(OpenShoppingCartType.OpenShoppingCart, CurrencyType.CurrencyType_Pt));
    }

    /// <summary>
    /// At 10 pt and 100 gold to the gem, 95 pt give 9 gems and 250 gold give 2, while a price in
    /// gems stays as it is. The balance of 100 pt would cover the 95, but a gift does not draw on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.CurrencyType_Pt, 95u, 9u)]
    [InlineData(CurrencyType.CurrencyType_Gold, 250u, 2u)]
    [InlineData(CurrencyType.CurrencyType_Gem, 7u, 7u)]
    public void A_gift_is_paid_in_gems_at_the_configured_rates_with_the_remainder_dropped(CurrencyType currency, uint price, uint gems)
    {
        Line(OpenShoppingCartType.SendShoppingCart, Goods(Coat, currency, p7: price));
        _cart.CalculateAllPrice(OpenShoppingCartType.SendShoppingCart, true);
        Assert.Equal((0u, 0u, gems), Totals());
    }

    [Fact]
    public void A_rate_of_zero_converts_to_nothing_and_totals_saturate_instead_of_wrapping()
    {
        // Replaces the rates set by the constructor; a plain division by them would now throw.
        Config_t_popular_config_Rates(0, 0);
        Line(OpenShoppingCartType.SendShoppingCart, Goods(Coat, CurrencyType.CurrencyType_Gold, p7: 500));
        _cart.CalculateAllPrice(OpenShoppingCartType.SendShoppingCart, true);
        Assert.Equal((0u, 0u, 0u), Totals());

        // 5,000,000 times 999 is 4,995,000,000, already above the uint limit of 4,294,967,295, and
        // the next line comes to 8,000,000,000. Wrapped around, the cart would show far too low a
        // price.
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(Hair, p7: 5_000_000), count: 999);
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(Shoes, p7: 4_000_000_000), count: 2);
        _cart.CalculateAllPrice(OpenShoppingCartType.OpenShoppingCart, false);
        Assert.Equal(uint.MaxValue, Totals().Gem);
        // Min and Max only bound the enum and hold no total, so asking for them gives 0.
        Assert.Equal(0u, _cart.GetTotalPriceByType(CurrencyType.Min));
        Assert.Equal(0u, _cart.GetTotalPriceByType(CurrencyType.Max));
    }

    private static void Config_t_popular_config_Rates(uint pt, uint gold) =>
        Game.Resources.Config_t_popular_config.Instance = Game.Resources.Config_t_popular_config.FromRows(new Game.Resources.Item_t_popular_config { f_OneGemToPt = pt, f_OneGemToGold = gold });

    [Fact]
    public void The_same_goods_added_twice_keeps_one_line_with_the_new_period_and_still_tells_the_size()
    {
        var goods = Add(Goods(Coat, p7: 10, p30: 20, forever: 30));
        Assert.True(_cart.AddInShoppingCart(goods, ePriceType.SevenDay));
        var line = _cart.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart)[0];
        line.m_BuyCount = 4;
        line.m_IsSelected = false;
        // False means that no line was added, not that nothing happened: the period of the
        // existing line changes, while its count of 4 and its cleared tick stay.
        Assert.False(_cart.AddInShoppingCart(goods, ePriceType.Permanent));

        Assert.Equal((ePriceType.Permanent, (ushort)4, false), (line.m_PriceType, line.m_BuyCount, line.m_IsSelected));
        Assert.Single(_cart.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart));
        Assert.True(_cart.AddInSendShoppingCart(goods, ePriceType.SevenDay));
        // One notice for each of the three adds, the repeated one included. AddInSendShoppingCart
        // also reports under the OpenShoppingCart type, and each list holds one line at that
        // point.
        Assert.Equal([(OpenShoppingCartType.OpenShoppingCart, 1), (OpenShoppingCartType.OpenShoppingCart, 1), (OpenShoppingCartType.OpenShoppingCart, 1)], _changes);
    }

    [Fact]
    public void Goods_not_for_sale_are_refused_by_every_adder_but_the_quick_buys()
    {
        var goods = Add(Goods(Coat, notForSale: true));
        Assert.False(_cart.AddInShoppingCart(goods, ePriceType.SevenDay));
        Assert.False(_cart.AddInSendShoppingCart(goods, ePriceType.SevenDay));
        Assert.False(_cart.SetBuyData(goods, ePriceType.SevenDay));
        Assert.False(_cart.SetSendData(goods, ePriceType.SevenDay));
        Assert.False(_cart.AddBuyAllData(Coat, ePriceType.SevenDay));
        Assert.False(_cart.AddSendAllData(Coat, ePriceType.SevenDay));
        // Fails for another reason than the lines above: GoodsSource returns null for this id.
        Assert.False(_cart.AddBuyAllData(Unknown, ePriceType.SevenDay));
        _cart.SetQuickBuyData(goods, ePriceType.SevenDay);
        _cart.AddQuickBuyAndUseData(goods, ePriceType.SevenDay);

        Assert.Single(_cart.GetGoodsByType(OpenShoppingCartType.QuickBuy));
        Assert.Single(_cart.GetGoodsByType(OpenShoppingCartType.QuickBuyAndUse));
        // Neither a refusal nor a quick buy tells a size.
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_line_for_a_period_the_goods_do_not_sell_takes_their_first()
    {
        // A price of 0 means that the period is not sold, so the seven days asked for give way to
        // thirty, the first period with a price.
        var line = new ShoppingCart_Goods(Add(Goods(Coat, p7: 0, p30: 20)), ePriceType.SevenDay);
        Assert.Equal(ePriceType.ThirtyDay, line.m_PriceType);
    }

    /// <summary>
    /// Items without a sex fit both, so they neither cause a mix nor decide the receiver. In the
    /// mixed case the sex is still reported, here that of the first coat. An empty list counts as
    /// unmixed and fits both.
    /// </summary>
    [Theory]
    [InlineData(new[] { BoyCoat, GirlCoat }, true, SexType.Boy)]
    [InlineData(new[] { GirlCoat, Coat }, false, SexType.Girl)]
    [InlineData(new[] { Coat, Hair }, false, SexType.Both)]
    [InlineData(new uint[0], false, SexType.Both)]
    public void The_gift_sex_test_refuses_a_mix_and_names_the_receiver_s_sex(uint[] items, bool mixed, SexType sex)
    {
        foreach (var item in items)
        {
            Line(OpenShoppingCartType.SendShoppingCart, Goods(item));
        }

        // An unticked girl's coat joins each case and must change none of them; in the empty case
        // it would otherwise turn Both into Girl. It is made without Add, so the goods in _goods
        // stay as they were.
        var unticked = new ShoppingCart_Goods(ClientGoodsData.Create(Goods(GirlCoat)), ePriceType.SevenDay) { m_IsSelected = false };
        _cart.GetGoodsByType(OpenShoppingCartType.SendShoppingCart).Add(unticked);
        Assert.Equal(mixed, _cart.WhetherHaveDifferentSex(OpenShoppingCartType.SendShoppingCart, out var receiver));
        Assert.Equal(sex, receiver);
    }

    [Fact]
    public void The_purchase_sex_test_counts_only_ticked_lines_and_the_gift_test_only_ticked_unsendables()
    {
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(GirlCoat), selected: false);
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(Coat, canSend: false), selected: false);
        Assert.False(_cart.WhetherHaveDifferentSex(OpenShoppingCartType.OpenShoppingCart, SexType.Boy));
        Assert.True(_cart.WhetherCanSend(OpenShoppingCartType.OpenShoppingCart));
        // The SendAll list is empty, and a list with nothing unsendable in it may be sent.
        Assert.True(_cart.WhetherCanSend(OpenShoppingCartType.SendAll));
        Assert.False(_cart.WhetherHaveOneGoodsSelected(OpenShoppingCartType.OpenShoppingCart));

        // Ticking is the only change, and it turns both answers round: the girl's coat now counts
        // against a boy, and the other coat cannot be sent.
        _cart.SetAllGoodsSelected(OpenShoppingCartType.OpenShoppingCart, true);
        Assert.True(_cart.WhetherHaveDifferentSex(OpenShoppingCartType.OpenShoppingCart, SexType.Boy));
        Assert.False(_cart.WhetherCanSend(OpenShoppingCartType.OpenShoppingCart));
    }

    [Fact]
    public void Cleaning_Max_does_nothing_and_removing_a_stranger_line_still_tells_the_size()
    {
        Line(OpenShoppingCartType.OpenShoppingCart, Goods(Coat));
        _cart.CleanData(OpenShoppingCartType.Max);
        _cart.RemoveOneGoodsData(OpenShoppingCartType.OpenShoppingCart, new ShoppingCart_Goods(Add(Goods(Hair)), ePriceType.SevenDay));
        _cart.CleanData(OpenShoppingCartType.OpenShoppingCart);
        // Cleaning Max leaves no notice. Removing a line the list does not hold reports the
        // unchanged size 1, and the real cleaning reports 0.
        Assert.Equal([(OpenShoppingCartType.OpenShoppingCart, 1), (OpenShoppingCartType.OpenShoppingCart, 0)], _changes);
    }
}
