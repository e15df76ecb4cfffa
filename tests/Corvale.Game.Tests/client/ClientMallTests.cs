/*
 * Checks the mall client from goods data to purchase: prices and sale windows of single goods,
 * their sorting into tabs, searches and sort orders, then buying and gifting from the cart. Goods
 * arrive through Sync, and the item tables behind them decide which tab they belong to. The cart
 * and the mall are joined in the constructor: the cart looks goods up in the mall, and the mall
 * reads the lines to buy from the cart. Tests then check the messages sent and feed answers
 * straight into the mall's handlers.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Client.BagTables;
using static Corvale.Game.Tests.Client.MallTables;

namespace Corvale.Game.Tests.Client;

public sealed class ClientMallTests : IDisposable
{
    private const uint Now = 1_000_000;

    private readonly ClientScope _s = new();
    private readonly ShoppingCartData _cart = new();

    public ClientMallTests()
    {
        // The item tables are set up first, because goods created later take their tab and name
        // from them.
        MallTables.Use();
        Mall.ServerTime = () => Now;
        Mall.Cart = _cart;
        // The cart resolves item IDs through the mall, so both work on the same goods objects.
        _cart.GoodsSource = Mall.GetGoodsByID;
        _cart.PtSource = () => 0;
    }

    public void Dispose()
    {
        // The tables are static and must not remain for other tests.
        MallTables.Clear();
        _s.Dispose();
    }

    private ClientMall Mall => _s.Hub.CMall;

    /// <summary>
    /// Announces the goods in one complete message, as the end flag says.
    /// </summary>
    private void Sync(params MallData[] goods) => Mall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync { m_bEnd = true, m_listData = [.. goods] });

    /// <summary>
    /// Returns the item IDs of a tab in list order, so a test can compare content and order at
    /// once.
    /// </summary>
    private uint[] Tab(MallFilter_Main tab, SexType sex = SexType.Boy)
    {
        var list = new List<ClientGoodsData>();
        Mall.GetMallGoodsByType(list, tab, sex);
        return [.. list.Select(g => g.ItemID)];
    }

    /// <summary>
    /// The discount is the percentage still paid: 85 shows as 8.5 tenths and 15 off, and 199 × 85 /
    /// 100 = 169.15 is cut to 169. For the last row, 169,501 × 99 = 16,780,599 has no exact
    /// single-precision form and becomes 16,780,600, which gives 167,806. A value of 100 is no
    /// discount.
    /// </summary>
    [Theory]
    [InlineData(199u, (byte)100, false, "10", "0", 199u)]
    [InlineData(199u, (byte)85, true, "8.5", "15", 169u)]
    [InlineData(200u, (byte)80, true, "8", "20", 160u)]
    // Above 2^24 the product is rounded as a single-precision number: integer division would give 167,805.
    [InlineData(169_501u, (byte)99, true, "9.9", "1", 167_806u)]
    public void The_discount_shows_as_tenths_and_a_ratio_and_prices_by_the_single_precision_rule(uint price, byte discount, bool isDiscount, string shown, string ratio, uint current)
    {
        var goods = ClientGoodsData.Create(Goods(Coat, p7: price, discount: discount));
        Assert.Equal(isDiscount, goods.IsDiscount);
        Assert.Equal(shown, goods.StrDiscount);
        Assert.Equal(ratio, goods.StrDiscountOfRatio);
        Assert.Equal(price, goods.FirstPrice!.OriginalPrice);
        Assert.Equal(current, goods.FirstPrice.CurrentPrice);
    }

    /// <summary>
    /// A price of 0 means the period is not offered. The walk goes from seven days to thirty to
    /// permanent and back to the first offered. With just thirty days on offer each step ends
    /// there, even from a period that is not offered itself.
    /// </summary>
    [Theory]
    [InlineData(0u, 100u, 0u, ePriceType.SevenDay, ePriceType.ThirtyDay)]
    [InlineData(0u, 100u, 0u, ePriceType.Permanent, ePriceType.ThirtyDay)]
    [InlineData(10u, 20u, 30u, ePriceType.Permanent, ePriceType.SevenDay)]
    [InlineData(10u, 20u, 30u, ePriceType.SevenDay, ePriceType.ThirtyDay)]
    [InlineData(10u, 0u, 30u, ePriceType.ThirtyDay, ePriceType.Permanent)]
    public void The_next_period_walks_the_offered_ones_and_wraps(uint p7, uint p30, uint forever, ePriceType from, ePriceType next)
    {
        var goods = ClientGoodsData.Create(Goods(Coat, p7: p7, p30: p30, forever: forever));
        Assert.Equal(next, goods.GetNextPriceType(from));
        Assert.Same(goods.m_ListPrices[^1], goods.HighestPrices);
    }

    /// <summary>
    /// Both bounds are strict on the side of the sale: at 100 it has not opened yet, at 101 it has,
    /// at 199 it still runs and at 200 it is over. A close time of 0 means the sale has no end.
    /// </summary>
    [Theory]
    [InlineData(100u, 0u, 100u, false, false)]
    [InlineData(100u, 0u, 101u, true, false)]
    [InlineData(100u, 0u, uint.MaxValue, true, false)]
    [InlineData(100u, 200u, 199u, true, false)]
    [InlineData(100u, 200u, 200u, false, true)]
    [InlineData(100u, 200u, 201u, false, true)]
    public void The_sale_window_opens_after_its_open_time_and_ends_at_its_close_time(uint open, uint close, uint now, bool inSale, bool soldOut)
    {
        var goods = ClientGoodsData.Create(Goods(Coat, open: open, close: close));
        Assert.Equal(inSale, goods.IsInSellTime(now));
        Assert.Equal(soldOut, goods.IsSoldOut(now));
    }

    [Fact]
    public void Goods_go_into_the_tabs_their_items_and_marks_put_them_in()
    {
        // Each goods stands for one rule. Face, Skin, Hidden, Material and Unknown must turn up in
        // none of the seven tabs below, although Face is marked hot and Skin as not for sale.
        Sync(
            Goods(Hair, hot: true), Goods(Coat, isNew: true), Goods(Pants), Goods(Socks), Goods(Gloves, discount: 90),
            Goods(SuitUpBody), Goods(Top), Goods(Back), Goods(Vehicle), Goods(Neck), Goods(Social), Goods(Hidden),
            Goods(Face, hot: true), Goods(Shoes, notForSale: true), Goods(Skin, notForSale: true), Goods(Gift, egg: true, hot: true),
            Goods(Material, show: false), Goods(Unknown));

        // A hot mark, a new mark or a discount each lead here: Hair is hot, Coat is new and Gloves
        // cost 90 percent. Gift is hot too, but as an egg it stays in its own tab.
        Assert.Equal([Hair, Coat, Gloves], Tab(MallFilter_Main.Recommend));
        Assert.Equal([Hair], Tab(MallFilter_Main.Hot));
        Assert.Equal([Hair, Coat, Pants, Socks, Gloves, SuitUpBody], Tab(MallFilter_Main.Clothing));
        Assert.Equal([Top, Back, Vehicle, Neck], Tab(MallFilter_Main.Jewelry));
        Assert.Equal([Social], Tab(MallFilter_Main.Item));
        Assert.Equal([Shoes], Tab(MallFilter_Main.NotSale));
        Assert.Equal([Gift], Tab(MallFilter_Main.Eggs));

        var list = new List<ClientGoodsData>();
        // One list serves all these queries, so each must clear what the last one left. The empty
        // result at the end shows that a filter without goods clears it too.
        Mall.GetMallClothGoodsByType(list, MallFilter_Clothing.Pants, SexType.Boy);
        Assert.Equal([Pants, Socks], list.Select(g => g.ItemID));
        Mall.GetMallClothGoodsByType(list, MallFilter_Clothing.Suit, SexType.Boy);
        Assert.Equal([SuitUpBody], list.Select(g => g.ItemID));
        Mall.GetMallJewelryGoodsByType(list, MallFilter_Jewelry.Headwear, SexType.Boy);
        Assert.Equal([Top, Neck], list.Select(g => g.ItemID));
        Mall.GetMallJewelryGoodsByType(list, MallFilter_Jewelry.Other, SexType.Boy);
        Assert.Equal([Back, Vehicle], list.Select(g => g.ItemID));
        Mall.GetMallJewelryGoodsByType(list, MallFilter_Jewelry.HandJewelry, SexType.Boy);
        Assert.Empty(list);
    }

    [Fact]
    public void A_tab_query_keeps_the_sex_and_the_sale_window_and_Min_or_Max_leaves_the_list_as_it_was()
    {
        // Coat opens exactly now, which is not yet open, and Hair closes exactly now, which is
        // already over. Both are hot, so nothing but the sale window keeps them out.
        Sync(Goods(BoyCoat, hot: true), Goods(GirlCoat, hot: true), Goods(Coat, hot: true, open: Now), Goods(Hair, hot: true, close: Now));
        Assert.Equal([BoyCoat], Tab(MallFilter_Main.Hot, SexType.Boy));
        Assert.Equal([GirlCoat], Tab(MallFilter_Main.Hot, SexType.Girl));

        // Coat is not on sale, so a query that cleared or refilled the list would lose it.
        var list = new List<ClientGoodsData> { Mall.GetGoodsByID(Coat)! };
        Mall.GetMallGoodsByType(list, MallFilter_Main.Min, SexType.Boy);
        Mall.GetMallGoodsByType(list, MallFilter_Main.Max, SexType.Boy);
        Assert.Equal([Coat], list.Select(g => g.ItemID));
    }

    [Fact]
    public void A_name_search_finds_eggs_goods_not_for_sale_and_closed_ones_of_the_sex_in_show_order()
    {
        // The show indexes run against the order of arrival, so the result proves the sorting.
        // SuitUpBody closed at 5, long before now, and is still found, while SuitAllBody is not
        // shown and stays out.
        Sync(Goods(Gift, egg: true, index: 3), Goods(SuitAll, notForSale: true, index: 2), Goods(SuitUpBody, close: 5, index: 1),
            Goods(SuitAllBody, show: false), Goods(Coat));
        var found = new List<ClientGoodsData> { Mall.GetGoodsByID(Coat)! };
        Mall.FindGoodsByName(found, "Suit", SexType.Girl);
        Assert.Equal([SuitUpBody, SuitAll], found.Select(g => g.ItemID));
        // The list still holds the suits of the first search, which must be gone afterwards.
        Mall.FindGoodsByName(found, "Gift", SexType.Boy);
        Assert.Equal([Gift], found.Select(g => g.ItemID));
    }

    /// <summary>
    /// Goods equal in the first key follow their show index: Pants 1, Coat 5, Hair 7, Shoes 9.
    /// Prices are compared as bare numbers across currencies, so Pants and Shoes tie at 300 and the
    /// index puts Pants first in both price orders. An unknown sort value leaves the list as it
    /// was.
    /// </summary>
    [Theory]
    [InlineData(eMallGoodsSortType.DefaultSort, new uint[] { Pants, Coat, Hair, Shoes })]
    [InlineData(eMallGoodsSortType.GemFirst, new uint[] { Shoes, Pants, Coat, Hair })]
    [InlineData(eMallGoodsSortType.GoldFirst, new uint[] { Pants, Coat, Hair, Shoes })]
    [InlineData(eMallGoodsSortType.PtFirst, new uint[] { Hair, Pants, Coat, Shoes })]
    [InlineData(eMallGoodsSortType.DiscountFirst, new uint[] { Coat, Pants, Hair, Shoes })]
    [InlineData(eMallGoodsSortType.PriceHighToLow, new uint[] { Hair, Coat, Pants, Shoes })]
    [InlineData(eMallGoodsSortType.PriceLowToHigh, new uint[] { Pants, Shoes, Coat, Hair })]
    [InlineData((eMallGoodsSortType)9, new uint[] { Hair, Coat, Pants, Shoes })]
    public void Each_order_has_its_first_key_and_falls_back_to_the_show_index(eMallGoodsSortType sort, uint[] order)
    {
        var list = new List<ClientGoodsData>
        {
            ClientGoodsData.Create(Goods(Hair, CurrencyType.CurrencyType_Pt, p7: 900, index: 7)),
            ClientGoodsData.Create(Goods(Coat, CurrencyType.CurrencyType_Gold, p7: 500, discount: 80, index: 5)),
            ClientGoodsData.Create(Goods(Pants, CurrencyType.CurrencyType_Gold, p7: 300, index: 1)),
            ClientGoodsData.Create(Goods(Shoes, CurrencyType.CurrencyType_Gem, p7: 300, index: 9)),
        };
        Mall.SortGoodsByType(list, sort);
        Assert.Equal(order, list.Select(g => g.ItemID));
    }

    /// <summary>
    /// The list a purchase comes from decides its buy type. Two lists, OpenShoppingCart and Buy,
    /// share the shopping cart type.
    /// </summary>
    [Theory]
    [InlineData(OpenShoppingCartType.BuyAll, EBuyType.EBuyType_SaveMould)]
    [InlineData(OpenShoppingCartType.OpenShoppingCart, EBuyType.EBuyType_ShoppingCart)]
    [InlineData(OpenShoppingCartType.QuickBuy, EBuyType.EBuyType_QuickBill)]
    [InlineData(OpenShoppingCartType.QuickBuyAndUse, EBuyType.EBuyType_QuckBillAndUse)]
    [InlineData(OpenShoppingCartType.Buy, EBuyType.EBuyType_ShoppingCart)]
    public void A_purchase_names_the_buy_type_of_its_cart_list_and_sends_only_the_ticked_lines(OpenShoppingCartType type, EBuyType buyType)
    {
        Sync(Goods(Coat, p7: 150, discount: 80), Goods(Hair, CurrencyType.CurrencyType_Pt, p7: 40));
        // Three Coats at 150 with 20 percent off cost 3 × 120 = 360, the total the message must
        // carry. Hair is not ticked and must be left out.
        _cart.GetGoodsByType(type).AddRange([
            new ShoppingCart_Goods(Mall.GetGoodsByID(Coat)!, ePriceType.SevenDay) { m_BuyCount = 3 },
            new ShoppingCart_Goods(Mall.GetGoodsByID(Hair)!, ePriceType.SevenDay) { m_IsSelected = false }]);
        _s.Sent();

        Mall.BuyGoodsOfMall(type);

        var buy = Assert.IsType<GameMsg_C2S_Mall_Buy>(Assert.Single(_s.Sent()));
        Assert.Equal((byte)buyType, buy.m_nBuyType);
        var line = Assert.Single(buy.m_listItems);
        Assert.Equal((Coat, (ushort)3, (byte)CurrencyType.CurrencyType_Gem, (byte)ePriceType.SevenDay, 360u),
            (line.m_nItemType, line.m_nCount, line.m_nCurrency, line.m_nPriceType, line.m_nCost));
        // The request has no answer yet, so its wait is still open.
        Assert.Equal(1, _s.WaitBalance);
    }

    [Fact]
    public void A_cost_past_32_bits_is_refused_with_a_tip_and_nothing_is_sent()
    {
        Sync(Goods(Coat, p7: 5_000_000));
        _cart.SetQuickBuyData(Mall.GetGoodsByID(Coat)!, ePriceType.SevenDay);
        // 5,000,000 × 999 = 4,995,000,000, above the 4,294,967,295 a uint can hold. Unchecked, the
        // sum would wrap to 700,032,704 and a wrong cost would be sent.
        _cart.GetGoodsByType(OpenShoppingCartType.QuickBuy)[0].m_BuyCount = 999;
        _s.Sent();

        Mall.BuyGoodsOfMall(OpenShoppingCartType.QuickBuy);
        // Gifts go through the same check, hence the second tip.
        Mall.SendGoodsOfMall(7, OpenShoppingCartType.QuickBuy);

        Assert.Empty(_s.Sent());
        Assert.Equal([ClientMall.CostTooHighTip, ClientMall.CostTooHighTip], _s.Tips);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_purchase_answer_raises_the_bought_counts_of_its_own_request_and_a_refusal_raises_nothing()
    {
        Sync(Goods(Coat, limit: 6, close: Now + 100), Goods(Hair, limit: 4), Goods(Shoes));
        // Coat begins with 3 already bought, so the later count shows whether an answer adds to it
        // or overwrites it.
        Mall.OnPushMsgMallSyncLimit(new GameMsg_S2C_Mall_SyncLimit { m_listData = [new BuyLimitItem { m_nItemType = Coat, m_nCount = 3 }, new BuyLimitItem { m_nItemType = Shoes, m_nCount = 1 }] });
        var bought = _s.Record<MallBuyResEventArgs, (byte, bool)>(MallBuyResEventArgs.EventId, e => (e.BuyType, e.IsRefreshStock));
        var cart = _cart.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart);
        cart.Add(new ShoppingCart_Goods(Mall.GetGoodsByID(Coat)!, ePriceType.SevenDay) { m_BuyCount = 2 });
        cart.Add(new ShoppingCart_Goods(Mall.GetGoodsByID(Hair)!, ePriceType.SevenDay) { m_BuyCount = 1 });
        Mall.BuyGoodsOfMall(OpenShoppingCartType.OpenShoppingCart);
        _cart.SetQuickBuyData(Mall.GetGoodsByID(Coat)!, ePriceType.SevenDay);
        Mall.BuyGoodsOfMall(OpenShoppingCartType.QuickBuy);
        // Emptied before any answer arrives, so the bought counts have to come from what was
        // remembered at sending, not from the cart.
        cart.Clear();

        // The first answer is the cart's, the second the quick buy's (refused).
        Mall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = 0 });
        Mall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = 2, m_nMsgCode = 171 });

        // The 3 known before plus 2 from the cart. Counting the refused quick buy as well would
        // give 6.
        Assert.Equal(5, Mall.DicLimitBuy[Coat]);
        // Limited goods without a close of sale count too: the screens stop at the limit the server keeps.
        Assert.Equal(1, Mall.DicLimitBuy[Hair]);
        // The one event belongs to the accepted purchase; the refusal opens a box with its code
        // instead.
        Assert.Equal([((byte)0, true)], bought);
        Assert.Equal("171", Assert.Single(_s.Boxes).Content);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_gift_sends_the_ticked_lines_to_the_role_and_its_answer_carries_the_code_whatever_it_is()
    {
        Sync(Goods(Coat));
        // A new line is ticked unless told otherwise, so it goes into the gift.
        _cart.GetGoodsByType(OpenShoppingCartType.SendShoppingCart).Add(new ShoppingCart_Goods(Mall.GetGoodsByID(Coat)!, ePriceType.SevenDay));
        var codes = _s.Record<MallSendResEventArgs, uint>(MallSendResEventArgs.EventId, e => e.Code);
        _s.Sent();

        Mall.SendGoodsOfMall(42, OpenShoppingCartType.SendShoppingCart);
        var send = Assert.IsType<GameMsg_C2S_Mall_Send>(Assert.Single(_s.Sent()));
        Assert.Equal(42u, send.m_nTargetRoleID);
        Assert.Equal(Coat, Assert.Single(send.m_listItems).m_nItemType);
        Mall.OnSendGoodsResHandle(new GameMsg_S2C_Mall_SendRes { m_nMsgCode = 175 });
        // A second answer with no request left still raises its event, with code 0. Unlike a
        // refused purchase, a refused gift opens no box, since the event already carries the code.
        Mall.OnSendGoodsResHandle(new GameMsg_S2C_Mall_SendRes());

        Assert.Equal([175u, 0u], codes);
        Assert.Empty(_s.Boxes);
    }

    [Fact]
    public void A_goods_announced_again_replaces_the_held_one_in_its_tabs()
    {
        Sync(Goods(Coat, hot: true, p7: 100));
        Sync(Goods(Coat, hot: true, p7: 120));
        var hot = new List<ClientGoodsData>();
        Mall.GetMallGoodsByType(hot, MallFilter_Main.Hot, SexType.Boy);
        // A single entry at the new price proves that the old object left the tab and was not
        // joined by the new one.
        Assert.Equal(120u, Assert.Single(hot).FirstPrice!.OriginalPrice);
        // The tab and the lookup by ID must share one object, or the two could show different
        // prices for the same goods.
        Assert.Same(hot[0], Mall.GetGoodsByID(Coat));
    }
}
