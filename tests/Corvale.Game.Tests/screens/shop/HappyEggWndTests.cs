/*
 * Tests the egg shop along the path a player takes: the club window's button opens the egg window,
 * which lists goods from Hub.CMall, dresses a preview character and leads on to the quick-buy and
 * drop-list windows. The constructor sends the role, sets the mall clock and pushes the goods, all
 * before a test calls Open. The chosen egg is kept in the static CurrSelectItemID, so tests read
 * it from the class and not from the window.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>
/// The colour eggs from their layouts with the sample gift and drop tables: a boy's role and eggs announced as the
/// server does, one of them sold out of its window.
/// </summary>
public sealed class HappyEggWndTests : ShopTestScope
{
    private const uint LuckyEgg = 30002, StarterPack = 30001, WeekendEgg = 30004, ChoiceBox = 30003;

    public HappyEggWndTests()
    {
        Package("ui_lucky_surpise_club", "ui_lucky_surpise_club", "ui_happy_egg", "UI_Cell_HappyEggRow", "ui_happy_egg_preview", "UI_Cell_PreviewRow");
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(
            new RoleRecord { RoleId = 7, Name = "Self", Sex = 0, Gem = 1000, Clothes = [10001, 10201] }, 1_700_000_000)));
        Hub.CMall.ServerTime = () => Now;
        // Two of these five goods may be listed. LuckyEgg closes in 1000 seconds and has the lower
        // index, so it comes before StarterPack, which has no end; WeekendEgg closed 10 seconds
        // ago, ChoiceBox opens in 100, and 10101 is no egg.
        Hub.CMall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync
        {
            m_bEnd = true,
            m_listData =
            [
                Tests.Client.MallTables.Goods(StarterPack, p7: 30, index: 2, egg: true),
                Tests.Client.MallTables.Goods(LuckyEgg, p7: 50, index: 1, egg: true, close: (uint)Now + 1000),
                Tests.Client.MallTables.Goods(WeekendEgg, p7: 80, index: 3, egg: true, close: (uint)Now - 10),
                Tests.Client.MallTables.Goods(ChoiceBox, p7: 80, index: 4, egg: true, open: (uint)Now + 100),
                Tests.Client.MallTables.Goods(10101, p7: 80, index: 5),
            ],
        });
    }

    private UI_HappyEggWnd Open()
    {
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, null);
        Opened<UI_LuckySurpiseClubWnd>(UIFlag.ui_lucky_surpise_club).OnColoredEggsClick();
        return Opened<UI_HappyEggWnd>(UIFlag.ui_happy_egg);
    }

    private static List<UI_Cell_HappyEggItem> Shown(UI_HappyEggWnd wnd) =>
        [.. wnd.listHappyEggRow.SelectMany(r => r.arrayItems).OfType<UI_Cell_HappyEggItem>().Where(c => c.SceneObject.ActiveSelf)];

    [Fact]
    public void Opening_lists_the_eggs_on_sale_in_their_order_and_chooses_the_first()
    {
        var wnd = Open();

        var cells = Shown(wnd);
        Assert.Equal([LuckyEgg, StarterPack], cells.Select(c => c.GoodsData!.m_nItemType));
        Assert.Equal(LuckyEgg, UI_HappyEggWnd.CurrSelectItemID);
        Assert.Same(cells[0], wnd.currSelectItem);
        Assert.Equal([true, false], cells.Select(c => c.spriteSelect!.ActiveSelf));
        Assert.Equal(["50", "30"], cells.Select(c => c.labPrice!.Text));
        // Of the two eggs shown only LuckyEgg has a closing time, so only its cell shows the time.
        Assert.Equal([true, false], cells.Select(c => c.timeRoot!.ActiveSelf));
        Assert.Equal("btn_sex_0", wnd.spriteSex!.SpriteName);
        Assert.Same(wnd.mSelfCharacter, wnd.characterCtrl!.TargetPlayer);
        Assert.Contains(10101u, wnd.mSelfCharacter!.Model.WantedCostumes.Values);
    }

    [Fact]
    public void Switching_the_sex_keeps_the_chosen_egg_and_dresses_the_other_preview_in_its_girl_items()
    {
        var wnd = Open();

        wnd.OnChangeSexClick();

        Assert.Equal("btn_sex_1", wnd.spriteSex!.SpriteName);
        Assert.Equal(LuckyEgg, UI_HappyEggWnd.CurrSelectItemID);
        Assert.Same(wnd.mOtherCharacter, wnd.characterCtrl!.TargetPlayer);
        // 10111 is the girl's counterpart of the 10101 worn by the boy's preview, so finding it
        // shows that the items of the new sex were used.
        Assert.Contains(10111u, wnd.mOtherCharacter!.Model.WantedCostumes.Values);
        Assert.True(Shown(wnd)[0].spriteSelect!.ActiveSelf);
    }

    [Fact]
    public void Choosing_another_egg_moves_the_mark_and_its_buy_button_opens_the_quick_buy_for_one()
    {
        var wnd = Open();
        var cells = Shown(wnd);

        cells[1].OnSelfClick();
        Assert.Equal([false, true], cells.Select(c => c.spriteSelect!.ActiveSelf));
        Assert.Equal(StarterPack, UI_HappyEggWnd.CurrSelectItemID);

        // The buy button belongs to cell 0 while cell 1 is chosen, so the quick buy must take the
        // cell's own goods, not the current choice.
        cells[0].OnBuyClick();
        var quick = Opened<UI_QuickBuyWnd>(UIFlag.ui_quick_buy);
        Assert.Equal(LuckyEgg, quick.goodData!.ItemID);
        Assert.Equal(1, quick.curBuyCount);
    }

    /// <summary>
    /// Server time is eight hours ahead of UTC: 1800000000 is 08:00 UTC and shows as 16:00, and 0
    /// is formatted like any other value.
    /// </summary>
    [Theory]
    [InlineData(0u, "1970-01-01 08:00:00")]
    [InlineData(1_800_000_000u, "2027-01-15 16:00:00")]
    [InlineData(1_800_000_001u, "2027-01-15 16:00:01")]
    public void A_sale_end_shows_a_four_digit_year_and_two_digit_fields_in_server_time(uint close, string text) =>
        Assert.Equal(text, UI_Cell_HappyEggItem.SaleEnd(close));

    /// <summary>
    /// Ids and day labels run in parallel. The sexes differ in the first two drops only, the second
    /// being the one limited to 7 days; the third, item 2, also carries the count of 100 checked
    /// below.
    /// </summary>
    [Theory]
    [InlineData(SexType.Boy, new uint[] { 10001, 10101, 2, 3, 20021 }, new[] { "永久", "7天", "永久", "永久", "永久" })]
    [InlineData(SexType.Girl, new uint[] { 10011, 10111, 2, 3, 20021 }, new[] { "永久", "7天", "永久", "永久", "永久" })]
    public void The_drop_list_shows_every_drop_of_the_sex_in_drop_order(SexType sex, uint[] items, string[] days)
    {
        var wnd = Open();
        wnd.m_SelectedSex = sex;
        wnd.OnPreviewClick();
        var preview = Opened<UI_HappyEggPreviewWnd>(UIFlag.ui_happy_egg_preview);
        Frame(0.01f);

        Assert.Equal(items, preview.listItemInfo.Select(i => i.m_nItemID));
        var cells = preview.listPreviewRow.SelectMany(r => r.arrayItems).OfType<UI_Cell_PreviewItem>().Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(items.Length, cells.Count);
        Assert.Equal(days, cells.Select(c => c.labDays!.Text));
        Assert.Equal("x100", cells[2].labCount!.Text);
    }

    [Fact]
    public void A_drop_named_in_two_drop_lists_is_shown_twice_and_goods_without_a_gift_row_drop_and_wear_nothing()
    {
        // The male drop cell is edited in the JSON text to name list 301 twice, separated by a
        // bar. List 301 yields 10001 and 10101, so the result must be that pair repeated, not
        // merged.
        Config_t_gift.Instance = Config_t_gift.FromJson(Table("t_gift").Replace("\"f_DropMaleId\": \"301\",", "\"f_DropMaleId\": \"301|301\",", StringComparison.Ordinal));

        Assert.Equal([10001u, 10101u, 10001u, 10101u], UI_HappyEggPreviewWnd.Drops(WeekendEgg, SexType.Boy).Select(i => i.m_nItemID));
        // 10101 is among the goods but has no gift row, so both lookups must return nothing rather
        // than fail.
        Assert.Empty(UI_HappyEggPreviewWnd.Drops(10101, SexType.Boy));
        Assert.Empty(UI_HappyEggWnd.PreviewItems(Hub.CMall.GetGoodsByID(10101), SexType.Boy));
    }

    [Fact]
    public void Without_eggs_on_sale_nothing_is_chosen_and_the_preview_button_does_nothing()
    {
        // At Now + 5000 LuckyEgg's end at Now + 1000 has passed, StarterPack is pushed as hidden
        // and ChoiceBox opens only at Now + 9000, so the list is empty and the choice is 0.
        Hub.CMall.ServerTime = () => Now + 5000;
        Hub.CMall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync
        {
            m_bEnd = true,
            m_listData = [Tests.Client.MallTables.Goods(StarterPack, p7: 30, index: 2, egg: true, show: false), Tests.Client.MallTables.Goods(ChoiceBox, p7: 80, index: 4, egg: true, open: (uint)Now + 9000)],
        });
        var wnd = Open();

        Assert.Empty(Shown(wnd));
        Assert.Equal(0u, UI_HappyEggWnd.CurrSelectItemID);
        wnd.OnPreviewClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_happy_egg_preview));
    }
}
