/*
 * Exercises the bag window against the item and outfit-group hubs. Each test opens the window over
 * the bag set up in the constructor, calls its click handlers directly and plays the other two
 * sides by hand: the user, through the OK and Cancel delegates kept in _boxes, and the server, by
 * passing response messages to Hub.CItem and Hub.CClothGroups. Outgoing traffic is checked by
 * noting Sent().Count beforehand and looking at what follows. Cells are found through Shown, Items
 * and CellOf, which read whichever list the current tab uses.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The bag window from its layouts with the sample tables: tabs, search, decomposition, try-on, groups and leaving.</summary>
public sealed class BagWndTests : ShopTestScope
{
    private const uint Hair2 = 10002, Coat2 = 10102, Coat1 = 10101, Top2 = 10902, Gift = 30001, Horn = 5;

    private readonly List<string> _tips = [];
    /// <summary>
    /// Both answers of a box are kept so that a test can press either one later; the newest box is
    /// the last entry.
    /// </summary>
    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];

    public BagWndTests()
    {
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
        // Each tuple is an entry's unique id, its item and its count. The ids matter later:
        // decomposing Hair2 names entry 1, and outfits store Coat2 as 2.
        Bag((1, Hair2, 1), (2, Coat2, 1), (3, Coat1, 1), (4, Top2, 1), (5, Gift, 2), (6, Horn, 7));
        Hub.CClothGroups.DefaultClothIds = () => [10001, 10201, 10301];
        // Group 0 becomes the worn one before any window opens; the switching test relies on it
        // when it expects a save into group 0.
        Hub.CClothGroups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup { m_nCurGroupID = 0 });
    }

    private UI_BagWnd Open()
    {
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        var wnd = Opened<UI_BagWnd>(UIFlag.ui_bag);
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// Takes the rows of the list in use and drops cells that are inactive or have no data, since a
    /// row may be only partly filled.
    /// </summary>
    private static List<UI_Cell_BagItem> Shown(UI_BagWnd wnd) =>
        [.. (wnd.ShowsTagList ? wnd.listTagBagRow : wnd.listBagRow).SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf && c.Data is not null)];

    /// <summary>
    /// Sorted by item id, so expectations are written in ascending order whatever order the window
    /// lays the cells out in.
    /// </summary>
    private static uint[] Items(UI_BagWnd wnd) => [.. Shown(wnd).Select(c => c.Data!.ItemID).Order()];

    /// <summary>
    /// Single makes the lookup itself a check: it throws when the item is not shown or is shown by
    /// two cells.
    /// </summary>
    private static UI_Cell_BagItem CellOf(UI_BagWnd wnd, uint item) => Shown(wnd).Single(c => c.Data!.ItemID == item);

    [Fact]
    public void Its_currency_bar_shows_the_money_and_its_back_button_leaves_an_unchanged_bag()
    {
        var wnd = Open();
        Assert.NotNull(wnd.topCtrl!.labGold);
        Assert.NotNull(wnd.topCtrl.labBrush);

        wnd.topCtrl.BtnBack!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_bag));
    }

    [Fact]
    public void The_bag_opens_on_its_costumes_asks_for_the_expired_list_and_each_tab_shows_its_entries()
    {
        var sent = Sent().Count;
        var wnd = Open();
        Assert.Contains(Sent().Skip(sent), m => m is GameMsg_C2S_Item_GetExpiredList);
        Assert.Equal([Hair2, Coat1, Coat2], Items(wnd));
        Assert.True(wnd.tagRoot!.ActiveSelf);
        Assert.Equal("x1", CellOf(wnd, Hair2).labCount!.Text);

        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Jewelry);
        Assert.Equal([Top2], Items(wnd));
        Assert.True(wnd.jewelryTwoTag!.SceneObject.ActiveSelf);
        Assert.False(wnd.fashionTagManager!.SceneObject.ActiveSelf);

        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Gift);
        Assert.False(wnd.ShowsTagList);
        var gift = CellOf(wnd, Gift);
        Assert.True(gift.btnUse!.ActiveSelf);
        Assert.False(gift.btnResolve!.ActiveSelf);

        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Function);
        Assert.Equal([Horn], Items(wnd));

        // The expired tab is filled from this answer: item 10012 is not among the bag's entries,
        // yet it must appear once its tab is chosen.
        Hub.CItem.GetExpiredItemsRes(new GameMsg_S2C_Item_GetExpiredListRes { m_mapExpiredItemList = new() { [10012] = 1 } });
        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Expire);
        Assert.Equal([10012u], Items(wnd));
    }

    [Fact]
    public void A_search_fills_the_other_list_even_from_a_costume_tab_and_an_empty_or_fruitless_one_tips()
    {
        var wnd = Open();
        var name = Game.Resources.Config_t_item.Instance!.GetConfig(Coat2)!.f_Name;
        wnd.inputFindName!.Value = name;
        wnd.OnFindClick();
        Assert.False(wnd.ShowsTagList);
        Assert.True(wnd.otherRoot!.ActiveSelf);
        Assert.Contains(Coat2, Items(wnd));

        // A search without a match keeps the previous result in view, which is why Coat2 is still
        // found, and the two failing searches give their tips in this order.
        wnd.inputFindName.Value = "no such thing";
        wnd.OnFindClick();
        Assert.Contains(Coat2, Items(wnd));
        wnd.inputFindName.Value = "";
        wnd.OnFindClick();
        Assert.Equal([UI_BagWnd.NothingFoundTip, UI_BagWnd.EmptySearchTip], _tips);
    }

    [Fact]
    public void A_cancelled_decomposition_and_a_second_one_show_only_the_second_item_s_products()
    {
        Bag((7, 10202, 1));
        var wnd = Open();
        wnd.OnCellResolveClick(CellOf(wnd, Coat2));
        Drain();
        // Cancelling must drop the products remembered for Coat2; otherwise they could turn up
        // beside those of Hair2 when the server answers.
        _boxes[^1].Cancel!();
        Assert.Null(wnd.cellResolveReward);

        wnd.OnCellResolveClick(CellOf(wnd, Hair2));
        Drain();
        var sent = Sent().Count;
        _boxes[^1].Ok!();
        var decompose = Assert.IsType<GameMsg_C2S_Item_Decompose>(Sent()[sent]);
        Assert.Equal(new Dictionary<long, byte> { [1] = 1 }, decompose.m_mapItems);

        // The answer carries no products, so the reward window can only show those remembered at
        // the click: five of item 6, for Hair2 alone.
        Hub.CItem.ItemDecomposeRes(new GameMsg_S2C_Item_DecomposeRes());
        var rewards = Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward);
        Assert.Equal([(6u, 5u)], rewards.itemList!.Select(r => (r.m_nItemID, r.m_nCount)));

        wnd.OnCellResolveClick(CellOf(wnd, Coat1));
        Assert.Equal(UI_BagWnd.NotDecomposableTip, _tips[^1]);
    }

    [Fact]
    public void Tapping_a_costume_twice_tries_it_on_and_takes_it_off_and_the_mark_follows()
    {
        var wnd = Open();
        var coat = CellOf(wnd, Coat2);
        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        Assert.True(coat.spriteEquipped!.ActiveSelf);
        // The mark stays in sight beside the decompose button of a piece that decomposes.
        Assert.True(coat.btnResolve!.ActiveSelf);
        Assert.False(coat.spriteEquipped.GetComponent<UiSprite>()!.WorldRect.Overlaps(coat.btnResolve.GetComponent<UiSprite>()!.WorldRect));
        // The selection is the entry's unique id, 2 for Coat2, not its item id, and it is cleared
        // again when the piece comes off.
        Assert.Equal(2, UI_BagWnd.SelectedSingleID);
        Assert.True(wnd.BagFittingClothsLogic.IsChangeByEquiped());

        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        Assert.False(coat.spriteEquipped.ActiveSelf);
        Assert.Equal(UI_BagWnd.NoSelection, UI_BagWnd.SelectedSingleID);
        Assert.False(wnd.BagFittingClothsLogic.IsChangeByEquiped());
    }

    [Fact]
    public void Shrinking_twice_puts_the_panels_back_but_keeps_the_groups_hidden_until_a_tab_is_chosen()
    {
        var wnd = Open();
        // The first click hides the groups and clears the tab marks, the second brings back the
        // panels only, and the third shrinks the window again so that choosing a tab has something
        // to undo.
        wnd.OnShrinkClick();
        Assert.False(wnd.clothGroupsCtrl!.SceneObject.ActiveSelf);
        Assert.All(wnd.mainTagManager!.TagArray, t => Assert.False(t.m_Cell!.m_Selected!.ActiveSelf));
        wnd.OnShrinkClick();
        Assert.False(wnd.clothGroupsCtrl.SceneObject.ActiveSelf);
        Assert.True(wnd.isShow);

        wnd.OnShrinkClick();
        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Fashion);
        Assert.True(wnd.clothGroupsCtrl.SceneObject.ActiveSelf);
        Assert.True(wnd.mainTagManager.TagArray[0].m_Cell!.m_Selected!.ActiveSelf);
    }

    [Fact]
    public void Switching_groups_with_a_changed_outfit_asks_and_ok_saves_into_the_worn_group_before_switching()
    {
        var wnd = Open();
        var coat = CellOf(wnd, Coat2);
        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        var sent = Sent().Count;
        // Coat2 was tried on over the worn outfit, so the switch waits for the box. OK then sends
        // two messages in a fixed order: the save, which names the worn group 0, and after it the
        // selection of group 2.
        wnd.OnCellClothGroupClick(wnd.clothGroupsCtrl!.clothGroupList![2]);
        Drain();
        Assert.Equal(UI_BagWnd.SwitchAsk, _boxes[^1].Content);
        _boxes[^1].Ok!();

        var save = Assert.IsType<GameMsg_C2S_Item_UpdateClothGroup>(Sent()[sent]);
        Assert.Equal((0, 2L), (save.m_nGroupID, save.m_mapClothes[(byte)Game.Kernel.ItemCoustum_2rdType.Coat]));
        Assert.Equal(2, Assert.IsType<GameMsg_C2S_Item_SelectClothGroup>(Sent()[sent + 1]).m_nGroupID);

        // The answers follow the order of the requests. The selection result is built without a
        // group id, so the expected 2 comes from the request made earlier.
        Hub.CClothGroups.OnNotifyClothGroupUpdate(new GameMsg_S2C_Item_UpdateClothGroupRes { m_nGroupID = 0, m_mapClothes = save.m_mapClothes });
        Hub.CClothGroups.SelectClothGroupRes(new GameMsg_S2C_Item_SelectClothGroupRes());
        Assert.Equal(2, Hub.CClothGroups.CurGroupID);
        Assert.True(wnd.clothGroupsCtrl.clothGroupList[2].isSelected);
        Assert.False(wnd.BagFittingClothsLogic.IsChangeByEquiped());
        // Labels count from one, so the group at index 2 reads 3.
        Assert.Equal("套装3", wnd.clothGroupsCtrl.clothGroupList[2].labName!.Text);
    }

    [Fact]
    public void After_a_switch_that_renews_the_bag_s_entries_the_pieces_of_the_new_outfit_show_their_mark()
    {
        var wnd = Open();
        var coat = CellOf(wnd, Coat2);
        // Group 2 is given a coat by unique id, 2 being Coat2's entry. Nothing has been tried on,
        // so the click needs no box, and the mark stays off until the server has answered.
        Hub.CClothGroups.OnNotifyClothGroupUpdate(new GameMsg_S2C_Item_UpdateClothGroupRes { m_nGroupID = 2, m_mapClothes = new() { [(byte)Game.Kernel.ItemCoustum_2rdType.Coat] = 2 } });
        wnd.OnCellClothGroupClick(wnd.clothGroupsCtrl!.clothGroupList![2]);
        Assert.False(coat.spriteEquipped!.ActiveSelf);

        // The server first renews the entries the switch puts on, then answers; the cell still shows the old record.
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setUpdate = [new Item { m_nID = 2, m_nType = Coat2, m_nCount = 1, m_bEquiped = true }] });
        Hub.CClothGroups.SelectClothGroupRes(new GameMsg_S2C_Item_SelectClothGroupRes());

        Assert.True(coat.spriteEquipped.ActiveSelf);
        Assert.False(wnd.BagFittingClothsLogic.IsChangeByEquiped());
        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        Assert.False(coat.spriteEquipped.ActiveSelf);
        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        Assert.True(coat.spriteEquipped.ActiveSelf);
        Assert.False(wnd.BagFittingClothsLogic.IsChangeByEquiped());
    }

    [Fact]
    public void Leaving_with_an_expired_piece_tried_on_and_ok_keeps_the_bag_open_and_without_changes_it_closes()
    {
        // The socks end at Now + 5 and the clock moves to Now + 10 only after they are on, so they
        // are valid when tried on and expired when saved.
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setUpdate = [new Item { m_nID = 9, m_nType = 10702, m_nCount = 1, m_nExpiredTime = (uint)Now + 5 }] });
        var wnd = Open();
        var socks = CellOf(wnd, 10702);
        wnd.OnCellClick(socks.Data!, socks.SceneObject);
        Hub.CItem.ServerTime = () => Now + 10;
        wnd.OnBackClick();
        Drain();
        Assert.Equal(UI_BagWnd.LeaveAsk, _boxes[^1].Content);
        // OK means saving first; the expired piece makes that save fail, so the window has to stay
        // open.
        _boxes[^1].Ok!();
        Assert.Equal(UI_ClothGroupsCtrl.SaveExpiredTip, _tips[^1]);
        Frame(0.01f);
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_bag));

        // A second tap takes the socks off; the outfit then equals the worn one and leaving needs
        // no box. The selection is static and would outlive the window, hence the last check.
        wnd.OnCellClick(socks.Data!, socks.SceneObject);
        wnd.OnBackClick();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_bag));
        Assert.Equal(UI_BagWnd.NoSelection, UI_BagWnd.SelectedSingleID);
    }

    [Fact]
    public void A_piece_tried_on_that_expires_and_leaves_the_bag_while_it_is_open_is_not_saved_as_a_success()
    {
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setUpdate = [new Item { m_nID = 9, m_nType = 10702, m_nCount = 1, m_nExpiredTime = (uint)Now + 5 }] });
        var wnd = Open();
        var socks = CellOf(wnd, 10702);
        wnd.OnCellClick(socks.Data!, socks.SceneObject);
        Hub.CItem.ServerTime = () => Now + 10;

        // The server's sweep deletes the expired entry, then a new entry arrives and may take a record from the pool.
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setDelete = [9] });
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setUpdate = [new Item { m_nID = 10, m_nType = Horn, m_nCount = 1 }] });
        // The tried-on record must keep its own ids. If entry 10 took it over, the socks would
        // read as Horn without an expiry and the check on saving would miss them.
        Assert.Equal((9L, 10702u), (socks.Data!.SingleID, socks.Data.ItemID));

        var sent = Sent().Count;
        wnd.clothGroupsCtrl!.OnSaveGroupClick();
        Assert.Equal(UI_ClothGroupsCtrl.SaveExpiredTip, _tips[^1]);
        Assert.DoesNotContain(Sent().Skip(sent), m => m is GameMsg_C2S_Item_UpdateClothGroup);
    }

    [Fact]
    public void A_gift_s_use_button_opens_the_window_of_its_kind_and_a_used_gift_refills_the_tab()
    {
        Bag((8, 30002, 1), (9, 30003, 1));
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Gift);
        foreach (var (item, flag) in new[] { (Gift, UIFlag.ui_use_common_gift), (30002u, UIFlag.ui_use_random_gift), (30003u, UIFlag.ui_use_selectable_gift) })
        {
            wnd.OnCellUseClick(CellOf(wnd, item));
            Frame(0.01f);
            Assert.NotNull(UIManager.GetUIWnd(flag));
            UIManager.HideUIWnd(flag);
        }

        // The deletion comes before the use result, so a refill at the result already finds entry
        // 8 gone and leaves the other two gifts.
        Hub.CItem.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setDelete = [8] });
        Hub.CItem.UseItemResHandle(new GameMsg_S2C_Item_UseRes());
        Assert.Equal([Gift, 30003u], Items(wnd));
    }

    [Fact]
    public void The_back_key_closes_a_gift_pop_up_over_the_bag_then_leaves_the_bag_and_asks_first_with_an_outfit_tried_on()
    {
        var wnd = Open();
        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Gift);
        wnd.OnCellUseClick(CellOf(wnd, Gift));
        Frame(0.01f);

        // Press returns the window that took the key, here the pop-up on top; the bag below must
        // not close on the same press.
        Assert.IsType<UI_UseCommonGiftWnd>(UIBackKey.Press());
        Seconds(1f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_use_common_gift));
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_bag));

        // A changed outfit makes the key ask, as the back button does, and the bag waits for the answer.
        wnd.OnMainTagChooseHandle((int)ItemBagFilter_Main.Fashion);
        var coat = CellOf(wnd, Coat2);
        wnd.OnCellClick(coat.Data!, coat.SceneObject);
        Assert.IsType<UI_BagWnd>(UIBackKey.Press());
        Frame(0.01f);
        Assert.Single(_boxes);
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_bag));

        // Cancel means leaving without saving, in contrast to OK, so the bag closes although the
        // outfit is still changed.
        _boxes[0].Cancel!();
        Frame(0.01f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_bag));
    }
}
