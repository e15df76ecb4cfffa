/*
 * Tests the roulette exchange window against the sample exchange table, from the choice of offers
 * by sex to the server's reply. The constructor puts the table into a static Instance and supplies
 * the layouts; Open then shows the window, and the tests act on its cells or hand replies to
 * Hub.CLClub. What the client sent is read from Sent, and what it announced from event
 * subscriptions. A test that needs another table has to set it before Open, since the rows are
 * filled from it.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The roulette exchange: the offers of each sex, their cells, the material check and the reply.</summary>
public sealed class LuckyTurningExchangeWndTests : ShopTestScope, IDisposable
{
    /// <summary>
    /// Item ID of the currency that the first offer costs; that offer asks for five.
    /// </summary>
    private const uint LuckyStone = 13;

    public LuckyTurningExchangeWndTests()
    {
        Config_t_roulette_exchange.Instance = Config_t_roulette_exchange.FromJson(Table("t_roulette_exchange"));
        Package("ui_lucky_surpise_club", "ui_lucky_turning_exchange", "UI_Cell_TurnExchangeRow");
    }

    /// <summary>
    /// Hides the base Dispose instead of overriding it. As the class names IDisposable again, a
    /// call through the interface lands here; without that the base method would run and the static
    /// table would stay set for later tests.
    /// </summary>
    public new void Dispose()
    {
        Config_t_roulette_exchange.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// Offer 5 appears in both lists, being for both sexes; 1 and 3 are for boys, 2 and 4 for
    /// girls.
    /// </summary>
    [Theory]
    [InlineData(SexType.Boy, new uint[] { 1, 3, 5 })]
    [InlineData(SexType.Girl, new uint[] { 2, 4, 5 })]
    public void Each_sex_sees_its_own_offers_and_those_for_both_in_table_order(SexType sex, uint[] offers) =>
        Assert.Equal(offers, UI_LuckyTurningExchangeWnd.OffersFor(sex).Select(o => o.f_Id));

    private UI_LuckyTurningExchangeWnd Open()
    {
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, UIFlag.ui_lucky_turning_exchange, UIFlag.ui_lucky_turning, false, null, UIFlag.none);
        return Opened<UI_LuckyTurningExchangeWnd>(UIFlag.ui_lucky_turning_exchange);
    }

    [Fact]
    public void The_cells_show_the_goods_the_cost_and_its_days()
    {
        var wnd = Open();

        // ActiveInHierarchy also drops cells whose row is hidden, which ActiveSelf would let
        // through.
        var cells = wnd.listExchangeRow.SelectMany(r => r.arrayItems).Where(c => c!.SceneObject.ActiveInHierarchy).ToList();
        // A cell's scene object is named after its offer ID. The default role gets the boys' list.
        Assert.Equal(["1", "3", "5"], cells.Select(c => c!.SceneObject.Name));
        Assert.Equal(["x1", "x1", "x1"], cells.Select(c => c!.labCount!.Text));
        Assert.Equal(["5", "8", "2"], cells.Select(c => c!.labPrice!.Text));
        Assert.Equal(["currency_lucky_stone", "currency_lucky_stone", "currency_star_lucky_stone"], cells.Select(c => c!.spriteCurrency!.SpriteName));
        Assert.EndsWith("7" + Localization.Get("天"), cells[1]!.labDays!.Text, StringComparison.Ordinal);
        Assert.EndsWith(Localization.Get("永久"), cells[0]!.labDays!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5u, true)]
    [InlineData(4u, false)]
    public void An_exchange_goes_out_only_with_the_whole_cost_in_the_bag(uint stones, bool sent)
    {
        // The entries of Bag are single ID, item ID and count. Five stones just cover the price,
        // four fall one short.
        Bag((1, LuckyStone, stones));
        var wnd = Open();
        var tips = new List<string>();
        // Subscribed after opening, so that just the tips raised by the click are counted.
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => tips.Add(((ShowMessageTipsEventArgs)e).Content));

        wnd.listExchangeRow[0].arrayItems[0]!.OnExchangeClick();

        Assert.Equal(sent ? [1u] : [], Sent().OfType<GameMsg_C2S_LuckClub_RouletteExchange>().Select(m => m.m_nID));
        Assert.Equal(sent ? 0 : 1, tips.Count);
    }

    [Fact]
    public void A_granted_exchange_refreshes_the_stones_and_shows_the_goods_and_a_refused_one_only_says_why()
    {
        var wnd = Open();
        var stones = new List<string>();
        Events.Subscribe(RefreshLuckyStoneEventArgs.EventId, (_, _) => stones.Add("lucky"));
        Events.Subscribe(RefreshStarLuckyStoneEventArgs.EventId, (_, _) => stones.Add("star"));

        // A reply with a message code is a refusal: no reward window opens and neither stone event
        // fires.
        Hub.CLClub.RouletteExchangeHandle(new GameMsg_S2C_LuckClub_RouletteExchangeRes { m_nMsgCode = 175 });
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_item_reward));
        Assert.Empty(stones);

        // The message code is left at 0, which makes this reply a grant. Both stone events fire,
        // whichever stone paid.
        Hub.CLClub.RouletteExchangeHandle(new GameMsg_S2C_LuckClub_RouletteExchangeRes { m_itemReward = new ItemInfo { m_nItemID = 10002, m_nCount = 1 } });
        var reward = Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward);
        Seconds(0.2f);
        Assert.Single(reward.Cells);
        Assert.Equal(["lucky", "star"], stones);
    }

    /// <summary>
    /// Gives the visible cells in row order, which is offer order. The list is a snapshot, so the
    /// tests call it again after a tap.
    /// </summary>
    private static List<UI_Cell_TurnExchangeItem> Shown(UI_LuckyTurningExchangeWnd wnd) =>
        [.. wnd.listExchangeRow.SelectMany(r => r.arrayItems).Where(c => c!.SceneObject.ActiveInHierarchy).Select(c => c!)];

    [Fact]
    public void A_tapped_garment_goes_on_the_preview_with_its_mark_and_a_second_tap_takes_it_off()
    {
        var wnd = Open();
        var (hair, trousers, card) = (Shown(wnd)[0], Shown(wnd)[1], Shown(wnd)[2]);

        hair.OnCellClick(hair.SceneObject);
        trousers.OnCellClick(trousers.SceneObject);
        card.OnCellClick(card.SceneObject);

        // The card is no garment, so its tap leaves it without a mark and off the preview.
        Assert.Equal([true, true, false], Shown(wnd).Select(c => c.spriteEquip!.ActiveSelf));
        Assert.True(wnd.IsTryOnByItem(hair.ItemData!));
        Assert.False(wnd.IsTryOnByItem(card.ItemData!));

        // The second tap takes off the hair alone; the trousers keep their mark.
        hair.OnCellClick(hair.SceneObject);
        Assert.Equal([false, true, false], Shown(wnd).Select(c => c.spriteEquip!.ActiveSelf));
        Assert.False(wnd.IsTryOnByItem(hair.ItemData!));
    }

    [Fact]
    public void Holding_a_cell_shows_its_item_in_the_tooltip_until_it_is_let_go()
    {
        var wnd = Open();
        var trousers = Shown(wnd)[1];

        trousers.OnPressObj(trousers.SceneObject, true);
        Seconds(0.3f);
        Assert.False(wnd.itemInfo!.IsShown);
        // The two waits add up to 0.7 seconds of holding; the first 0.3 were not enough.
        Seconds(0.4f);
        Assert.True(wnd.itemInfo.IsShown);
        Assert.Equal(trousers.ItemData!.ConfigData!.f_Name, wnd.itemInfo.labName!.Text);

        trousers.OnPressObj(trousers.SceneObject, false);
        Frame(0.02f);
        Assert.False(wnd.itemInfo.IsShown);
    }

    /// <summary>
    /// Seven offers make rows of 3, 3 and 1, nine make three full rows. Forty would need fourteen
    /// rows, but the pool has six, so the offers in view end at 18.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(9, 3, 3)]
    [InlineData(40, 6, 3)]
    public void The_offers_fill_a_recycled_list_of_rows_three_wide_the_last_row_hiding_what_is_past_the_end(int offers, int rows, int inLastRow)
    {
        // The generated offers have gender 2, which the default role is shown, so none is filtered
        // out and the cell count depends on the number of offers alone.
        Config_t_roulette_exchange.Instance = Config_t_roulette_exchange.FromJson(
            "[" + string.Join(",", Enumerable.Range(1, offers).Select(i => $"{{\"f_Id\": {i}, \"f_ItemId\": \"10002,1,0\", \"f_Price\": \"13,5,0\", \"f_Gender\": 2}}")) + "]");

        var wnd = Open();

        // The pool holds six rows however long the list: a longer list scrolls through them.
        Assert.Equal(6, wnd.listExchangeRow.Count);
        var active = wnd.listExchangeRow.Where(r => r.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(rows, active.Count);
        Assert.Equal(inLastRow, active[^1].arrayItems.Count(c => c!.SceneObject.ActiveSelf));
        // For seven offers this is 3 * 3 - 3 + 1 = 7, so the names run from 1 to 7 without a gap
        // or a repeat.
        Assert.Equal(Enumerable.Range(1, rows * 3 - 3 + inLastRow).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Shown(wnd).Select(c => c.SceneObject.Name));
    }
}
