/*
 * Exercises the mall and the windows around it as one client: the constructor loads the tables, a
 * role, a bag and eight goods, and each test opens a window and calls its click handlers.
 * Purchases go through two halves, the request found in Sent and a server reply handed to
 * Hub.CMall, and windows close on the second half. Tips and message boxes are caught from their
 * events in two lists, so a test can compare the last text and press a box's OK or Cancel itself.
 * The cart is a singleton that outlives a window, so it is emptied before each test.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>
/// The mall, its cart window, the quick buy and the currency bar from their layouts with the sample item table,
/// a role of 1,000 gems, 5,000 gold and 100 Pt, and goods announced as the server does.
/// </summary>
public sealed class MallWndTests : ShopTestScope
{
    /// <summary>
    /// Item IDs of the goods announced in the constructor, each picked for one trait: a discount on
    /// Coat2, the other sex on GirlCoat, a purchase limit on Trousers, and not being for sale on
    /// Ring.
    /// </summary>
    private const uint Coat1 = 10101, Coat2 = 10102, GirlCoat = 10111, Trousers = 10201, Ring = 11801, Horn = 6, Brush = 10, HugCard = 40001;

    private readonly List<string> _tips = [];
    /// <summary>
    /// The callbacks are kept along with the text, as pressing a button of a box means calling one
    /// of them.
    /// </summary>
    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];

    /// <summary>
    /// The subscriptions come first so that nothing raised during the setup is missed. Role,
    /// clothes and bag are in place before the goods are announced.
    /// </summary>
    public MallWndTests()
    {
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
        Config_t_consume.Instance = Config_t_consume.FromJson(Table("t_consume"));
        Config_t_popular_config.Instance = Config_t_popular_config.FromJson(Table("t_popular_config"));
        // The role goes through the local server's own message and is decoded from it, so the
        // client gets what it would get over the wire.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(
            new RoleRecord { RoleId = 7, Name = "Self", Gem = 1000, Gold = 5000, Pt = 100 }, 1_700_000_000)));
        Hub.CClothGroups.DefaultClothIds = () => [10001, 10201, 10301];
        Hub.CClothGroups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup { m_nCurGroupID = 0 });
        Hub.CMall.ServerTime = () => Now;
        // The three brushes are what the currency bar's brush label counts.
        Bag((1, Brush, 3));
        // Prices are per period, p7 and p30 for days and forever for permanent. Coat2 costs 60 for
        // 7 days with a discount of 80, so it sells for 48.
        Hub.CMall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync
        {
            m_bEnd = true,
            m_listData =
            [
                Tests.Client.MallTables.Goods(Coat1, CurrencyType.CurrencyType_Gold, p7: 1200, p30: 3000, index: 1, hot: true),
                Tests.Client.MallTables.Goods(Coat2, CurrencyType.CurrencyType_Gem, p7: 60, forever: 480, discount: 80, index: 2),
                Tests.Client.MallTables.Goods(GirlCoat, CurrencyType.CurrencyType_Gem, p7: 60, index: 3),
                Tests.Client.MallTables.Goods(Trousers, CurrencyType.CurrencyType_Pt, p7: 80, p30: 200, index: 4, limit: 2, close: (uint)Now + 1000),
                Tests.Client.MallTables.Goods(Ring, CurrencyType.CurrencyType_Gem, forever: 520, index: 5, notForSale: true),
                Tests.Client.MallTables.Goods(Horn, CurrencyType.CurrencyType_Gem, p7: 10, index: 6),
                Tests.Client.MallTables.Goods(Brush, CurrencyType.CurrencyType_Gold, p7: 300, index: 7),
                Tests.Client.MallTables.Goods(HugCard, CurrencyType.CurrencyType_Gem, p7: 20, index: 8),
            ],
        });
        // Lines left by an earlier test would change totals and raise the question about a full
        // cart on leaving.
        ShoppingCartData.Singleton.CleanData(OpenShoppingCartType.OpenShoppingCart);
        ShoppingCartData.Singleton.CleanData(OpenShoppingCartType.SendShoppingCart);
    }

    // Boxes are queued: the frame shows them.
    private (string Content, Action? Ok, Action? Cancel) LastBox()
    {
        // Each call runs a frame, so reading the text and then pressing a button with two calls
        // works as long as no further box is raised in between.
        Frame(0.01f);
        return _boxes[^1];
    }

    private UI_MallWnd Open()
    {
        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_mall, UIFlag.ui_bag, false, null, UIFlag.none);
        var wnd = Opened<UI_MallWnd>(UIFlag.ui_mall);
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// Clothes and other goods have separate grids, and the window says which one is in use. The
    /// rows keep spare cells, so inactive ones and those without goods are left out.
    /// </summary>
    private static List<UI_Cell_MallItem> Shown(UI_MallWnd wnd) =>
        [.. (wnd.ShowsClothGrid ? wnd.listMallTagRow : wnd.listMallRow).SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf && c.GoodsData is not null)];

    private static uint[] Goods(UI_MallWnd wnd) => [.. Shown(wnd).Select(c => c.GoodsData!.ItemID)];

    /// <summary>
    /// Single makes a missing item fail as well as one listed twice. Tests call this again after a
    /// click to read the cell as it is then.
    /// </summary>
    private static UI_Cell_MallItem CellOf(UI_MallWnd wnd, uint item) => Shown(wnd).Single(c => c.GoodsData!.ItemID == item);

    /// <summary>
    /// The steps build on each other: each one starts from the tab, sort and search the one before
    /// left behind.
    /// </summary>
    [Fact]
    public void The_mall_opens_on_its_first_tab_and_the_tabs_search_and_sort_fill_the_grids()
    {
        var wnd = Open();
        Assert.Equal(MallFilter_Main.Recommend, wnd.mallMainFilter);

        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        Assert.True(wnd.clothRoot!.ActiveSelf);
        // GirlCoat is missing because the role is a boy, and Ring because it is not for sale.
        Assert.Equal([Coat1, Coat2, Trousers], Goods(wnd));
        var coat2 = CellOf(wnd, Coat2);
        Assert.Equal("48", coat2.labCurrentPrice!.Text);
        Assert.Equal("60", coat2.labOriginalPrice!.Text);
        Assert.True(coat2.spriteDiscountLine!.SceneObject.ActiveSelf);
        Assert.Equal("currency_gem", coat2.spriteCurrency!.SpriteName);
        Assert.True(CellOf(wnd, Trousers).stockRoot!.ActiveSelf);
        // Bought so far against the limit: none of two.
        Assert.Equal("0/2", CellOf(wnd, Trousers).labStock!.Text);

        wnd.OnClothTwoTagChooseHandle((int)MallFilter_Clothing.Pants);
        Assert.Equal([Trousers], Goods(wnd));

        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Item);
        Assert.False(wnd.clothRoot.ActiveSelf);
        Assert.Equal([Horn, Brush, HugCard], Goods(wnd));

        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Eggs);
        // The Eggs tab is refused, so the filter stays on the tab chosen before it.
        Assert.Equal(MallFilter_Main.Item, wnd.mallMainFilter);

        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        // The second tag was last set to Pants; All brings the coats back for the sorting step.
        wnd.OnClothTwoTagChooseHandle((int)MallFilter_Clothing.All);
        // The drop-down reports its choice by event, with the flag of the window it belongs to as
        // the second value.
        Events.FireNow(this, UIDropDwonSelectEventArgs.Create((int)eMallGoodsSortType.PriceHighToLow, (byte)UIFlag.ui_mall));
        Assert.Equal(eMallGoodsSortType.PriceHighToLow, wnd.currSortType);
        Assert.Equal(Utility.LocalizationText.GetMallSortText(eMallGoodsSortType.PriceHighToLow), wnd.labCurrSort!.Text);
        Assert.Equal(3, Goods(wnd).Length);

        wnd.inputFindName!.Value = "";
        wnd.OnFindClick();
        Assert.Equal(Localization.Get(UI_MallWnd.EmptySearchTip), _tips[^1]);
        wnd.inputFindName.Value = "no such goods";
        wnd.OnFindClick();
        Assert.Equal(Localization.Get(UI_MallWnd.NothingFoundText), LastBox().Content);
        // A search without a result puts up a box and leaves the goods in the grid as they were.
        Assert.Equal(3, Goods(wnd).Length);
        wnd.inputFindName.Value = Config_t_item.Instance!.GetConfig(Coat2)!.f_Name;
        wnd.OnFindClick();
        Assert.Equal([Coat2], Goods(wnd));
    }

    [Fact]
    public void A_coat_clicked_is_tried_on_the_preview_and_a_second_click_takes_it_off()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        var cell = CellOf(wnd, Coat2);
        wnd.OnCellClick(cell.ItemData!, cell.SceneObject);
        Assert.Equal(Coat2, wnd.SelectedGoodsItemID);
        Assert.True(CellOf(wnd, Coat2).spriteEquipped!.ActiveSelf);
        Assert.True(CellOf(wnd, Coat2).spriteSelect!.ActiveSelf);
        // The outfit on the preview now differs from the one worn, which is also what makes
        // leaving the mall ask about saving.
        Assert.True(wnd.fittingClothLogic!.WhetherToChange());

        wnd.OnCellClick(cell.ItemData!, cell.SceneObject);
        // An item ID of 0 stands for no selection.
        Assert.Equal(0u, wnd.SelectedGoodsItemID);
        Assert.False(CellOf(wnd, Coat2).spriteEquipped!.ActiveSelf);
    }

    [Fact]
    public void Goods_go_into_the_cart_once_and_refused_goods_tip()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        wnd.OnCellJoinShopping(CellOf(wnd, Coat2));
        wnd.OnCellJoinShopping(CellOf(wnd, Coat2));
        // The first call adds the coat, the second finds it there and just tips, so the tips come
        // in this order.
        Assert.Equal([Localization.Get(UI_MallWnd.AddedTip), Localization.Get(UI_MallWnd.AlreadyInCartTip)], _tips.TakeLast(2));
        Assert.True(wnd.shoppingCarTips!.ActiveSelf);

        // The limit of the trousers is 2, so two already bought leave nothing to buy.
        Hub.CMall.DicLimitBuy[Trousers] = 2;
        wnd.OnCellJoinShopping(CellOf(wnd, Trousers));
        Assert.Equal(Localization.Get(UI_MallWnd.SoldOutTip), _tips[^1]);

        // Ring is not in the clothing tab; the NotSale tab is where its cell can be found.
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.NotSale);
        wnd.OnCellJoinShopping(CellOf(wnd, Ring));
        Assert.Equal(Localization.Get(UI_MallWnd.NotForSaleTip), _tips[^1]);
        // Of the four attempts just the first left a line.
        Assert.Single(ShoppingCartData.Singleton.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart));
    }

    /// <summary>
    /// Opens the cart from the mall and runs two frames before handing it over, so that its rows
    /// are filled when a test reads them.
    /// </summary>
    private UI_ShoppingCartWnd OpenCart(UI_MallWnd wnd)
    {
        wnd.OnOpenShoppingCartClick();
        var cart = Opened<UI_ShoppingCartWnd>(UIFlag.ui_shopping_cart);
        Frame(0.01f);
        Frame(0.01f);
        return cart;
    }

    [Fact]
    public void The_cart_buys_the_ticked_lines_only_after_its_checks_in_order()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        wnd.OnCellJoinShopping(CellOf(wnd, Coat1));
        var cart = OpenCart(wnd);
        Assert.Equal("1200", cart.labTotalGold!.Text);
        // The row list holds cells without data too; Single with this condition picks the one real
        // line and fails if there are more.
        var line = Assert.Single(cart.goodsRowList, c => c.CartData is not null);

        line.OnToggleSelectedChange(false);
        // Remembers how many messages went out before, so that the check further down looks only
        // at later ones.
        var sent = Sent().Count;
        cart.OnBuyAllClcik();
        Assert.Equal(Localization.Get(UI_ShoppingCartWnd.NothingTickedText), LastBox().Content);

        line.OnToggleSelectedChange(true);
        // Five coats at 1200 gold cost 6000, more than the role's 5000, so the purchase is stopped
        // with a tip before anything is sent.
        line.OnInputSubmit("5");
        Assert.Equal("6000", cart.labTotalGold.Text);
        cart.OnBuyAllClcik();
        Assert.Equal(Localization.Get(UI_ShoppingCartWnd.NotEnoughTip), _tips[^1]);
        Assert.DoesNotContain(Sent().Skip(sent), m => m is GameMsg_C2S_Mall_Buy);

        // One fewer makes four, and 4 * 1200 = 4800 is within the 5000 gold.
        line.OnReduceClick();
        cart.OnBuyAllClcik();
        var buy = Assert.IsType<GameMsg_C2S_Mall_Buy>(Sent()[^1]);
        Assert.Equal((byte)EBuyType.EBuyType_ShoppingCart, buy.m_nBuyType);
        Assert.Equal((Coat1, (ushort)4, 4800u), (buy.m_listItems[0].m_nItemType, buy.m_listItems[0].m_nCount, buy.m_listItems[0].m_nCost));

        // The reply repeats the buy type of the request. It is this reply, not the click, that
        // closes the cart and removes the bought lines.
        Hub.CMall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = buy.m_nBuyType });
        Frame(0.01f);
        Assert.Equal(UI_ShoppingCartWnd.BoughtTip, _tips[^1]);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_shopping_cart));
        Assert.Empty(ShoppingCartData.Singleton.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart));
    }

    [Fact]
    public void A_gift_of_the_cart_is_asked_in_gems_and_the_picker_wants_a_friend()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        wnd.OnCellJoinShopping(CellOf(wnd, Coat1));
        var cart = OpenCart(wnd);
        cart.OnSendClick();
        var rates = ShoppingCart_Goods.Rates;
        // The coat is priced in gold but a gift is paid in gems, so its 1200 gold are divided by
        // the gold worth of one gem.
        Assert.Equal(Utility.Text.Format(Localization.Get(UI_ShoppingCartWnd.GiftAskFormat), 1200 / rates.OneGemToGold), LastBox().Content);
        LastBox().Ok!();
        Assert.True(cart.sendFriend!.root!.ActiveSelf);
        var sent = Sent().Count;
        // No friend is ticked yet: the picker tips, and the number of sent messages stays the
        // same.
        cart.sendFriend.OnSendClick();
        Assert.Equal(Localization.Get(UI_MallSendCtrl.ChooseFriendTip), _tips[^1]);
        Assert.Equal(sent, Sent().Count);
    }

    [Fact]
    public void A_cells_tags_show_one_under_another_with_the_light_effect_among_them()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        var (coat1, coat2) = (CellOf(wnd, Coat1), CellOf(wnd, Coat2));

        Assert.Equal((true, false, false), (coat1.tagHot!.ActiveSelf, coat1.tagDisCount!.ActiveSelf, coat1.tagEffect!.ActiveSelf));
        Assert.Equal((false, true, true), (coat2.tagHot!.ActiveSelf, coat2.tagDisCount!.ActiveSelf, coat2.tagEffect!.ActiveSelf));
        // The first visible tag takes the top place at 0. For Coat2 the hidden hot tag leaves no
        // gap, so the sale tag moves up to 0 and the effect tag comes below it.
        Assert.Equal(0f, coat1.tagHot.Transform.LocalPosition.Y);
        Assert.Equal(0f, coat2.tagDisCount.Transform.LocalPosition.Y);
        Assert.True(coat2.tagEffect.Transform.LocalPosition.Y < 0, "the effect tag lies on the sale tag");
    }

    [Fact]
    public void A_discounted_price_is_struck_through_its_own_digits_and_the_saving_stays_clear_of_the_tags()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        var coat2 = CellOf(wnd, Coat2);
        AssertStruck(coat2.labOriginalPrice!, coat2.spriteDiscountLine!, "60");
        var saving = coat2.labDiscount!.WorldRect;
        // Compared in world space, because label and tags hang under different parents and their
        // local positions cannot be set against each other.
        Assert.All(new[] { coat2.tagDisCount!, coat2.tagEffect! }, tag => Assert.False(saving.Overlaps(tag.GetComponent<UiSprite>()!.WorldRect)));

        wnd.OnCellJoinShopping(coat2);
        var cart = OpenCart(wnd);
        var line = Assert.Single(cart.goodsRowList, c => c.CartData is not null);
        AssertStruck(line.labDiscountPrice!, line.labDiscountLine!, "60");
        // The period names keep to one line in their boxes, the longest English one too.
        var forever = line.toggleTimeliness[(int)ePriceType.Permanent]!.SceneObject.GetComponentsInChildren<UiLabel>().Single();
        // The text is swapped for a longer one to see whether the box still holds it on one line.
        forever.Text = "Permanent";
        Assert.Equal(1, forever.LineCount);
    }

    /// <summary>
    /// Checks that the line covers the printed digits and not the label's whole box: same width and
    /// left edge to within 1, with its centre inside the height of the text.
    /// </summary>
    private static void AssertStruck(UiLabel price, UiSprite strike, string digits)
    {
        Assert.Equal(digits, price.Text);
        var (text, line) = (price.WorldRect, strike.WorldRect);
        // Without this a label that printed nothing would agree with a line of no width.
        Assert.True(price.PrintedSize.X > 0);
        Assert.Equal(price.PrintedSize.X, line.Width, 1f);
        Assert.Equal(text.XMin, line.XMin, 1f);
        Assert.InRange(line.Center.Y, text.YMin, text.YMax);
    }

    [Theory]
    [InlineData((int)MallFilter_Main.Clothing)]
    [InlineData((int)MallFilter_Main.Hot)]
    public void The_first_row_of_goods_lies_whole_inside_the_list_before_it_is_touched(int tab)
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle(tab);
        Frame(0.01f);

        var cell = Shown(wnd)[0];
        // The clip rectangle belongs to the panel above the cell. Only top and bottom are
        // compared, as the question is whether the row is cut off vertically.
        var panel = cell.SceneObject.GetComponentInParent<UiPanel>()!;
        var rect = cell.SceneObject.GetComponent<UiSprite>()!.WorldRect;
        var clip = panel.WorldClipRect;
        Assert.True(rect.YMax <= clip.YMax && rect.YMin >= clip.YMin, $"the cell spans {rect.YMin}..{rect.YMax}, the list shows {clip.YMin}..{clip.YMax}");
    }

    [Fact]
    public void The_picker_lists_the_friends_of_the_gifts_sex_and_sends_to_the_one_ticked()
    {
        // Lina has sex 1 and the coat is for a boy, so she must not show up in the picker.
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList
        {
            m_ListFriend =
            [
                new CFriendBaseInfo { m_nRoleID = 5, m_strRoleName = "Lina", m_nSex = 1 },
                new CFriendBaseInfo { m_nRoleID = 8, m_strRoleName = "Olek", m_nSex = 0 },
                new CFriendBaseInfo { m_nRoleID = 9, m_strRoleName = "Tam", m_nSex = 0 },
            ],
        });
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        wnd.OnCellJoinShopping(CellOf(wnd, Coat1));
        var cart = OpenCart(wnd);
        cart.OnSendClick();
        LastBox().Ok!();
        // The picker opens on OK; a frame is run before its cells are read.
        Frame(0.01f);

        var picker = cart.sendFriend!;
        var shown = picker.listCell.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(["Olek", "Tam"], shown.Select(c => c.labRoleName!.Text));
        Assert.All(shown, c => Assert.False(c.toggleSelect!.Value));

        shown[1].toggleSelect!.Set(true);
        Assert.Equal(9u, picker.sendRoleID);
        shown[1].toggleSelect!.Set(false);
        // Taking the tick away does not clear the target, so the gift sent next still goes to role
        // 9. Only Hide sets it back to 0.
        Assert.Equal(9u, picker.sendRoleID);
        picker.OnSendClick();
        Assert.Equal(9u, Assert.IsType<GameMsg_C2S_Mall_Send>(Sent()[^1]).m_nTargetRoleID);

        // Closed, the picker forgets the choice and its cells.
        picker.Hide();
        Assert.Equal(0u, picker.sendRoleID);
        Assert.DoesNotContain(picker.listCell, c => c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The count and the text can differ. "0" counts as 1 and "1500" as 999 while the box keeps
    /// what was typed. "abc" resets both to 1, and so does 70000, which is beyond the 65535 a
    /// ushort can hold.
    /// </summary>
    [Theory]
    [InlineData("0", 1, "0")]
    [InlineData("1500", 999, "1500")]
    [InlineData("abc", 1, "1")]
    [InlineData("70000", 1, "1")]
    [InlineData("12", 12, "12")]
    public void The_quick_buy_count_stays_within_one_and_999(string typed, int count, string shown)
    {
        UI_QuickBuyWnd.CreateWnd(Horn, 1, null, true);
        var quick = Opened<UI_QuickBuyWnd>(UIFlag.ui_quick_buy);
        quick.inputCount!.Value = typed;
        quick.OnSubmitInputCount(typed);
        Assert.Equal(count, quick.curBuyCount);
        Assert.Equal(shown, quick.inputCount.Value);
        // Price slot 2 is the gem one, and the horn costs 10 gems, so a count of 999 shows 9990.
        Assert.Equal((10 * count).ToString(System.Globalization.CultureInfo.InvariantCulture), quick.labPrice[2]!.Text);
    }

    [Fact]
    public void The_quick_buy_count_box_shows_the_count_it_opens_with_and_each_step_of_the_buttons()
    {
        UI_QuickBuyWnd.CreateWnd(Horn, 3, null, true);
        var quick = Opened<UI_QuickBuyWnd>(UIFlag.ui_quick_buy);
        Assert.Equal("3", quick.inputCount!.Value);

        quick.OnAddCountClick();
        // The input box and the count label are two controls that must be kept in step by the
        // buttons: 3 goes to 4, then two steps down to 2.
        Assert.Equal(("4", "4"), (quick.inputCount.Value, quick.labBuyCount!.Text));
        quick.OnReduceCountClick();
        quick.OnReduceCountClick();
        Assert.Equal(("2", (ushort)2), (quick.inputCount.Value, quick.curBuyCount));
    }

    [Fact]
    public void The_quick_buy_buys_one_goods_and_closes_on_its_own_answer_only()
    {
        var finished = 0;
        UI_QuickBuyWnd.CreateWnd(Horn, 1, () => finished++, true);
        var quick = Opened<UI_QuickBuyWnd>(UIFlag.ui_quick_buy);
        Assert.False(quick.timeRoot!.ActiveSelf);
        // The horn is sold for gems, so just the gem price is shown and the gold one at index 0 is
        // hidden.
        Assert.True(quick.priceRoot[2]!.ActiveSelf);
        Assert.False(quick.priceRoot[0]!.ActiveSelf);
        quick.OnAddCountClick();
        quick.OnBuyClick();
        var buy = Assert.IsType<GameMsg_C2S_Mall_Buy>(Sent()[^1]);
        Assert.Equal((byte)EBuyType.EBuyType_QuickBill, buy.m_nBuyType);
        Assert.Equal((ushort)2, buy.m_listItems[0].m_nCount);

        // A reply to a cart purchase reaches the same event. The window must compare the buy type,
        // or it would close on someone else's answer.
        Events.FireNow(this, MallBuyResEventArgs.Create((byte)EBuyType.EBuyType_ShoppingCart, false));
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_quick_buy));
        Hub.CMall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = buy.m_nBuyType });
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_quick_buy));
        // The callback ran once, on the window's own reply; the cart's reply did not trigger it.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void An_action_card_the_player_lacks_is_bought_through_the_quick_buy_and_offered_for_use()
    {
        // The card's item is HugCard, which the mall lists; this link is what lets the card window
        // open a quick buy for it.
        Config_t_animation_card.Instance = Config_t_animation_card.FromRows(
            new Item_t_animation_card { f_id = 1, f_name_old = "hug", f_type = 1, f_anim_type = 1, f_player_count = 2, f_item = HugCard });
        WriteUiBundle("ui_action_card", ("ui_action_card", ContentLayout("ui_action_card", "ui_action_card")));
        // Zero owned cards turn the cell's button into a buy button.
        Hub.CRoom.ItemCount = _ => 0;
        UI_ActionCardWnd.Create(8);
        Frame(0.01f);
        var cards = Assert.IsType<UI_ActionCardWnd>(UIManager.GetUIWnd(UIFlag.ui_action_card));
        var used = new List<uint>();
        cards.UseCard = (card, role) => used.Add(card.f_id);
        cards.SelfRoleId = () => 7;
        // Shown a second time, for role 8, after the use and role callbacks have been replaced, so
        // that the cells work with the replacements.
        cards.OnShowWnd(new UIWndData(UIFlag.none, false, 8u));
        var cell = cards.cellList.Single(c => c.SceneObject.ActiveSelf);
        Assert.True(cell.isBuy);

        cell.OnClickButton();
        var quick = Opened<UI_QuickBuyWnd>(UIFlag.ui_quick_buy);
        Assert.Equal(HugCard, quick.goodData!.ItemID);
        quick.OnBuyClick();
        Hub.CMall.OnBuyGoodsResHandle(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = (byte)EBuyType.EBuyType_QuickBill });
        // The reply to the purchase brings up the question; the card is used only once its OK is
        // called.
        var ask = LastBox();
        Assert.Equal(Localization.Get(UI_ActionCardWnd.UseNowAsk), ask.Content);
        ask.Ok!();
        Assert.Equal([1u], used);
    }

    [Fact]
    public void Quick_buy_of_goods_the_mall_does_not_list_tips_and_closes()
    {
        UI_QuickBuyWnd.CreateWnd(424242, 1, null, true);
        // Two frames are run so that the window has time to tip and then to close itself.
        Frame(0.01f);
        Frame(0.01f);
        Assert.Equal(Localization.Get(UI_QuickBuyWnd.NotListedTip), _tips[^1]);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_quick_buy));
    }

    [Fact]
    public void The_currency_bar_shows_the_role_and_follows_its_changes()
    {
        var wnd = Open();
        var bar = wnd.topCtrl!;
        // From a thousand up amounts are shortened, 5000 to 5K and 1000 to 1K; smaller ones, like
        // the 940 below, are written out.
        Assert.Equal(("5K", "100", "1K", "3"), (bar.labGold!.Text, bar.labPt!.Text, bar.labGem!.Text, bar.labBrush!.Text));
        Hub.CPlayer.RoleInfo!.GemCount = 940;
        // Changing the role's number is followed by the refresh event, which is what the bar
        // listens to.
        Events.FireNow(this, RefreshGemEventArgs.Create());
        Assert.Equal("940", bar.labGem.Text);
    }

    [Fact]
    public void Leaving_asks_to_save_a_changed_outfit_and_then_about_a_full_cart()
    {
        var wnd = Open();
        // Nothing was tried on and the cart is empty, so the mall closes at once without a
        // question.
        wnd.OnCloseClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_mall));

        wnd = Open();
        wnd.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        var cell = CellOf(wnd, Coat2);
        wnd.OnCellClick(cell.ItemData!, cell.SceneObject);
        wnd.OnCellJoinShopping(CellOf(wnd, Coat1));
        wnd.OnCloseClick();
        Assert.Equal(Localization.Get(UI_MallWnd.UnsavedAsk), LastBox().Content);
        // Declining to save does not stop the leaving. It leads on to the next question, about the
        // goods in the cart.
        LastBox().Cancel!();
        Assert.Equal(Localization.Get(UI_MallWnd.CartLeaveAsk), LastBox().Content);
        // Agreeing here closes the mall and throws away the cart's lines.
        LastBox().Ok!();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_mall));
        Assert.Empty(ShoppingCartData.Singleton.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart));
    }
}
