/*
 * Tests the lucky club's roulette in two layers. The static helpers of UI_LuckyTurningWnd (rate
 * order, stop slot, spin angle, countdown, ranking) are checked with plain numbers. The window
 * itself is reached through OpenRoulette, which clicks the hub's entry, expects one request and
 * answers it with a state. Draw replies are then handed to Hub.CLClub and time is run forward, as
 * the luck, the stones and the rewards change when the spin ends and not when the reply arrives.
 * The config tables are static, so the constructor sets them and Dispose clears them.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The lucky club's hub and roulette: the rate order, the stop slot, the spin and what shows when.</summary>
public sealed class LuckyTurningWndTests : ShopTestScope, IDisposable
{
    /// <summary>
    /// The server clock is held at Now, so a free time of Now means free at once and Now + n leaves
    /// exactly n seconds.
    /// </summary>
    public LuckyTurningWndTests()
    {
        // The sample wheel with slot 3 at rate 5 and slot 7 at rate 1, the rarest.
        var row = Table("t_roulette").Replace("10|10|10|10|10|10|10|10|10|10", "10|10|10|5|10|10|10|1|10|10", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match. If the sample table's rates
        // are ever altered, this row keeps them and the tests that expect slot 7 to be the rarest
        // fail.
        Config_t_roulette.Instance = Config_t_roulette.FromJson(row);
        Config_t_consume.Instance = Config_t_consume.FromJson(Table("t_consume"));
        Package("ui_lucky_surpise_club", "ui_lucky_surpise_club", "ui_lucky_turning");
        Hub.CLClub.ServerTime = static () => (int)Now;
    }

    /// <summary>
    /// Reached through the interface because the class lists IDisposable again. It also clears the
    /// exchange table, which the constructor does not set but one of the tests does.
    /// </summary>
    public new void Dispose()
    {
        Config_t_roulette.Instance = null;
        Config_t_roulette_exchange.Instance = null;
        Config_t_consume.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// In "5|1|5|1" slots 1 and 3 share the lowest rate and come first, in slot order, then 0 and
    /// 2. In "3|x|2" the x counts as 0, so slot 1 leads, followed by slot 2 with rate 2 and slot 0
    /// with rate 3.
    /// </summary>
    [Theory]
    [InlineData("10|10|10", new uint[] { 0, 1, 2 })]
    [InlineData("5|1|5|1", new uint[] { 1, 3, 0, 2 })]
    [InlineData("3|x|2", new uint[] { 1, 2, 0 })]
    public void Slots_go_rarest_first_equal_rates_in_slot_order_and_an_unreadable_rate_as_0(string rates, uint[] order) =>
        Assert.Equal(order, UI_LuckyTurningWnd.RateOrder(rates).Select(p => p.Slot));

    /// <summary>
    /// The order for these rates is 7, 3, then the rest from 0 up. Drawing 3, 7, 7 therefore stops
    /// on 7. The result is a list that stays empty when nothing was drawn or when no drawn slot is
    /// on the wheel, as with 12 and 13.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, new[] { 4 })]
    [InlineData(new[] { 3, 7, 7 }, new[] { 7 })]
    [InlineData(new[] { 3, 3 }, new[] { 3 })]
    [InlineData(new[] { 12, 13 }, new int[0])]
    [InlineData(new int[0], new int[0])]
    public void The_wheel_stops_on_the_drawn_slot_that_comes_first_in_rate_order(int[] drawn, int[] stop) =>
        Assert.Equal(stop, UI_LuckyTurningWnd.GetStopIndex(drawn, UI_LuckyTurningWnd.RateOrder("10|10|10|5|10|10|10|1|10|10")));

    /// <summary>
    /// A slot is 36 degrees wide and the present angle is first brought into 0 to 360. The turn is
    /// then 1440 + slot * 36 - angle: from 108 to slot 7 it is 1440 + 252 - 108 = 1584. An angle of
    /// -36 counts as 324, so slot 1 gives 1440 + 36 - 324 = 1152.
    /// </summary>
    [Theory]
    [InlineData(108f, 7, 1584f)]
    [InlineData(0f, 0, 1440f)]
    [InlineData(359f, 0, 1081f)]
    [InlineData(-36f, 1, 1152f)]
    public void A_spin_turns_four_whole_turns_from_the_present_angle_to_the_slot(float angle, int slot, float delta) =>
        Assert.Equal(delta, UI_LuckyTurningWnd.SpinDelta(angle, slot), 3);

    /// <summary>
    /// The free time is unsigned and the clock signed. The difference has to be taken signed, or a
    /// free time of 0 would wrap round to a huge wait instead of giving a negative number.
    /// </summary>
    [Theory]
    [InlineData(1_800_000_000u, 1_800_000_000, 0)]
    [InlineData(1_800_000_001u, 1_800_000_000, 1)]
    [InlineData(0u, 1_800_000_000, -1_800_000_000)]
    [InlineData(5u, -2, 7)]
    public void The_free_countdown_is_a_signed_difference_of_server_times(uint free, int now, int left) =>
        Assert.Equal(left, UI_LuckyTurningWnd.FreeSecondsLeft(free, now));

    [Fact]
    public void The_ranking_keeps_the_last_player_of_a_time_and_shows_the_earliest_first()
    {
        var players = new[] { "a", "b", "c", "d" }.Select(n => new PlayerBaseInfo { m_strRoleName = n }).ToList();
        // Players and times are paired by position. The fourth player has no time and drops out;
        // "a" and "c" share time 30, and the later one, "c", replaces "a".
        var ranking = UI_LuckyTurningWnd.RankOrder(players, [30, 10, 30]);
        Assert.Equal([("b", 10u), ("c", 30u)], ranking.Select(r => (r.Player.m_strRoleName, r.Time)));
        Assert.Equal("2027.01.15", UI_TurnRankCtrl.TimeText(1_800_000_000));
    }

    /// <summary>
    /// Opens the roulette the way a player does. The window is fetched after the state reply has
    /// been handled, so callers get it already filled.
    /// </summary>
    private UI_LuckyTurningWnd OpenRoulette(uint freeCallTime, uint luck)
    {
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, null);
        var hub = Opened<UI_LuckySurpiseClubWnd>(UIFlag.ui_lucky_surpise_club);
        hub.OnLuckyTurningClick();
        Frame(0.01f);
        // Opening must ask the server for the state once; a second request would fail here.
        Assert.Single(Sent().OfType<GameMsg_C2S_LuckClub_GetRouletteInfo>());
        Hub.CLClub.GetRouletteInfoHandle(new GameMsg_S2C_LuckClub_GetRouletteInfo
        {
            m_nRouletteFreeCallTime = freeCallTime,
            m_nRouletteIncreaseTimes = luck,
            m_ListRouletteRankValue = [new PlayerBaseInfo { m_strRoleName = "Mira", m_nSex = 1 }],
            m_ListRouletteRankTime = [1_800_000_000],
        });
        return Opened<UI_LuckyTurningWnd>(UIFlag.ui_lucky_turning);
    }

    [Fact]
    public void The_hub_and_the_roulette_carry_the_currency_bar_whose_back_button_leaves_each()
    {
        var roulette = OpenRoulette((uint)Now, 7);
        var hub = Opened<UI_LuckySurpiseClubWnd>(UIFlag.ui_lucky_surpise_club);
        Assert.All(new[] { roulette.topCtrl, hub.topCtrl }, bar => Assert.NotNull(bar!.labGem));

        // The roulette lies over the hub, so its own bar is used first; the hub's button then
        // closes the hub.
        roulette.topCtrl!.BtnBack!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_lucky_turning));
        hub.topCtrl!.BtnBack!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_lucky_surpise_club));
    }

    [Fact]
    public void The_roulette_fills_its_slots_and_ranking_when_the_state_arrives_and_hides_the_countdown_while_free()
    {
        // A free time equal to the clock leaves 0 seconds, which already counts as free, so the
        // countdown is hidden.
        var wnd = OpenRoulette((uint)Now, 7);

        Assert.True(wnd.ReadyShow);
        Assert.Equal(["X1", "X1", "X100", "X10", "X500", "X1", "X1", "X1", "X1", "X1"], wnd.cellTurnItemArray.Select(c => c!.labCount!.Text));
        Assert.Equal("7/100", wnd.labPlan!.Text);
        // The bar shows the same share as the text beside it: 7 of 100 is 0.07.
        Assert.Equal(0.07f, wnd.spritePlan!.FillAmount, 3);
        Assert.Equal(["10", "90"], [wnd.labTurnOnePrice!.Text, wnd.labTurnTenPrice!.Text]);
        Assert.Equal("currency_gem", wnd.spriteOneCurrency!.SpriteName);
        Assert.False(wnd.freeTips!.SceneObject.ActiveSelf);
        Assert.True(wnd.rankCtrl[0]!.SceneObject.ActiveSelf);
        Assert.Equal("Mira", wnd.rankCtrl[0]!.labRoleName!.Text);
        Assert.Equal("icon_girl", wnd.rankCtrl[0]!.spriteSex!.SpriteName);
        // The state named one player, so the second ranking entry has nothing to show and is
        // switched off.
        Assert.False(wnd.rankCtrl[1]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Before_its_time_the_free_draw_counts_down_and_refuses_with_a_tip_and_a_paid_draw_without_gems_too()
    {
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds, the 01:02:05 looked for below.
        var wnd = OpenRoulette((uint)Now + 3725, 0);
        Assert.True(wnd.freeTips!.SceneObject.ActiveSelf);
        Assert.Contains("01:02:05", wnd.freeTips.label!.Text, StringComparison.Ordinal);
        var tips = Tips();

        wnd.OnTurnFreeClick();
        wnd.OnTurnOneClick();
        wnd.OnTurnTenClick();

        Assert.Empty(Sent().OfType<GameMsg_C2S_LuckClub_RouletteCall>());
        // One tip for each of the three refused clicks, and no draw request among the sent
        // messages.
        Assert.Equal(3, tips.Count);
    }

    [Fact]
    public void A_draw_spins_four_seconds_to_the_rarest_drawn_slot_then_shows_the_luck_and_every_reward()
    {
        var wnd = OpenRoulette((uint)Now, 7);
        var wheel = wnd.rotatByBg!.Transform;
        var rewards = new List<ItemInfo> { new() { m_nItemID = 10002, m_nCount = 1 }, new() { m_nItemID = 2, m_nCount = 100 }, new() { m_nItemID = 2, m_nCount = 100 } };

        // The reply already carries the new luck of 17 and the next free time, but two seconds
        // later the window must still show the old 7, so as not to give the result away while the
        // wheel turns.
        Hub.CLClub.RouletteCallHandle(new GameMsg_S2C_LuckClub_RouletteCallRes { m_listPos = [3, 7, 7], m_listReward = rewards, m_nRouletteIncreaseTimes = 17, m_nRouletteFreeCallTime = (uint)Now + 100 });
        Seconds(2f);
        Assert.Equal("7/100", wnd.labPlan!.Text);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_item_reward));
        Assert.True(wheel.LocalEulerAngles.Z != 0);

        // Together with the first two seconds this makes 4.2, just past the end of the spin.
        Seconds(2.2f);
        // The wheel's angle may be negative or above 360, so it is brought into one turn before
        // the comparison. Slot 7 lies at 7 * 36 = 252.
        Assert.Equal(252f, ((wheel.LocalEulerAngles.Z % 360) + 360) % 360, 1);
        Assert.Equal("17/100", wnd.labPlan.Text);
        Assert.True(wnd.freeTips!.SceneObject.ActiveSelf);
        var reward = Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward);
        Seconds(0.5f);
        // The same reward drawn twice keeps two cells; equal rewards are not merged.
        Assert.Equal(3, reward.Cells.Count);
    }

    [Theory]
    [InlineData(UIFlag.ui_item_reward)]
    [InlineData(UIFlag.ui_use_random_gift)]
    [InlineData(UIFlag.ui_item_info)]
    public void The_back_key_closes_a_pop_up_over_the_wheel_and_only_then_the_wheel(UIFlag popUp)
    {
        OpenRoulette((uint)Now, 7);
        switch (popUp)
        {
            case UIFlag.ui_item_reward:
                UI_ItemRewardWnd.CreateWnd([new ItemInfo { m_nItemID = 10002, m_nCount = 1 }]);
                break;
            case UIFlag.ui_use_random_gift:
                // The gift window is given an owned item, so one with single ID 5 must be in the
                // bag before it can be looked up.
                Bag((5, 30002, 2));
                UI_UseRandomGiftWnd.CreateWnd(Hub.CItem.GetItemBySingleID(5)!);
                break;
            default:
                UI_ItemInfoWnd.CreateWnd(10002, 1, 0);
                break;
        }

        Frame(0.01f);
        Assert.NotNull(UIManager.GetUIWnd(popUp));

        Assert.NotNull(UIBackKey.Press());
        // A pop-up gets a full second to go away before it is looked for.
        Seconds(1f);
        Assert.Null(UIManager.GetUIWnd(popUp));
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_lucky_turning));

        // Press returns the window that took the key, which the second time has to be the wheel.
        Assert.IsType<UI_LuckyTurningWnd>(UIBackKey.Press());
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_lucky_turning));
    }

    [Fact]
    public void The_rarest_slot_wears_the_mark_the_spin_effect_shows_only_while_the_wheel_turns_and_the_stones_are_re_read_after()
    {
        var wnd = OpenRoulette((uint)Now, 7);
        // Drawing slots 0 to 10 at once makes GetStopIndex name the rarest of the whole wheel; 10
        // is past its last slot and is passed over.
        Assert.Equal([7], UI_LuckyTurningWnd.GetStopIndex([.. Enumerable.Range(0, 11)], wnd.listRate));

        // The spin effect as its bundle would make it (the effects load off the frame).
        var spin = new Corvale.Engine.Objects.SceneObject("Choujiang");
        spin.SetActive(false);
        wnd.stratTurnEffectObj = spin;
        var stones = 0;
        Events.Subscribe(RefreshLuckyStoneEventArgs.EventId, (_, _) => stones++);
        Events.Subscribe(RefreshStarLuckyStoneEventArgs.EventId, (_, _) => stones++);

        Hub.CLClub.RouletteCallHandle(new GameMsg_S2C_LuckClub_RouletteCallRes { m_listPos = [4], m_listReward = [new() { m_nItemID = 2, m_nCount = 100 }], m_nRouletteIncreaseTimes = 8 });
        Seconds(1f);
        Assert.True(spin.ActiveSelf);
        // The reply alone must not refresh the stones; both events come after the spin, one of
        // each, which makes the 2 below.
        Assert.Equal(0, stones);
        Seconds(3.2f);
        Assert.False(spin.ActiveSelf);
        Assert.Equal(2, stones);

        UIManager.HideUIWnd(UIFlag.ui_lucky_turning);
        Frame(0.01f);
        // The window owns the effect object: hiding the window destroys it and clears the field.
        Assert.True(spin.IsDestroyed);
        Assert.Null(wnd.stratTurnEffectObj);
    }

    [Fact]
    public void The_stones_beside_the_wheel_follow_an_exchange_made_over_it()
    {
        Config_t_roulette_exchange.Instance = Config_t_roulette_exchange.FromJson(Table("t_roulette_exchange"));
        // The constructor's package lacks the exchange window and its row, so the layouts are
        // given again with those two added.
        Package("ui_lucky_surpise_club", "ui_lucky_surpise_club", "ui_lucky_turning", "ui_lucky_turning_exchange", "UI_Cell_TurnExchangeRow");
        Bag((1, 13, 5), (2, 12, 3));
        var wnd = OpenRoulette((uint)Now, 7);
        Assert.Equal(["3", "5"], [wnd.labStarCount!.Text, wnd.labStoneCount!.Text]);

        UI_LuckyTurningWnd.OnExchangeMallClick();
        Frame(0.01f);
        // The bag is changed before the exchange reply because that reply raises the stone events,
        // and the labels must then read the new counts. Deleting single ID 1 removes the five
        // stones, so their label falls to 0.
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setDelete = [1], m_setUpdate = [new Item { m_nID = 2, m_nType = 12, m_nCount = 1 }] });
        Hub.CLClub.RouletteExchangeHandle(new GameMsg_S2C_LuckClub_RouletteExchangeRes { m_itemReward = new ItemInfo { m_nItemID = 20021, m_nCount = 1 } });
        Frame(0.01f);

        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_lucky_turning_exchange));
        Assert.Equal(["1", "0"], [wnd.labStarCount.Text, wnd.labStoneCount.Text]);
        Assert.Equal("7/100", wnd.labPlan!.Text);
    }

    [Fact]
    public void The_hub_s_third_entry_says_it_is_not_open()
    {
        var tips = Tips();
        UI_LuckySurpiseClubWnd.OnNotOpenClick();
        Assert.Equal(["功能暂未开放"], tips);
    }

    /// <summary>
    /// Returns a live list: tips raised after this call are added to it, earlier ones are missing.
    /// </summary>
    private List<string> Tips()
    {
        var list = new List<string>();
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => list.Add(((ShowMessageTipsEventArgs)e).Content));
        return list;
    }
}
