/*
 * Checks the client's bag: counting, change reports, the filter tabs, expiry texts and use
 * replies. Most tests push a full sync and then perhaps an update, and read the bag back through
 * its queries. Item ids come from BagTables, whose tables are set up in the constructor and
 * cleared in Dispose. Server time is fixed at Now, and expiries are compared with it, so the dates
 * in a test decide whether an entry is accepted at all. An expiry of 0 means permanent.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Client.BagTables;

namespace Corvale.Game.Tests.Client;

public sealed class ClientItemTests : IDisposable
{
    private const long Now = 1_000_000;

    private readonly ClientScope _s = new();
    private readonly List<(bool Get, uint Item, uint Count)> _changes = [];

    public ClientItemTests()
    {
        Use();
        Bag.ServerTime = () => Now;
        // Flattens each report to gained or lost, item id and the size of the change, so tests can
        // compare plain tuples.
        Bag.ReportChanges = list => _changes.AddRange(list.Select(c => (c.isGet, c.itemConfig!.f_ItemID, c.count)));
    }

    public void Dispose()
    {
        Clear();
        _s.Dispose();
    }

    private ClientItem Bag => _s.Hub.CItem;

    /// <summary>
    /// Sends the whole list as one push that is already marked as the last.
    /// </summary>
    private void Sync(params Item[] items) => Bag.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync { m_bEnd = true, m_listItems = [.. items] });

    /// <summary>
    /// Deletes go by unique id and updates by entry, both in a single push.
    /// </summary>
    private void Update(long[] delete, params Item[] update) =>
        Bag.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setDelete = [.. delete], m_setUpdate = [.. update] });

    [Fact]
    public void Counts_sum_the_entries_of_an_item_in_arrival_order_and_a_delete_takes_its_share_out()
    {
        Sync(Owned(1, Social, 2), Owned(2, Social, 3), Owned(3, Social, 5));
        Assert.Equal(10u, Bag.GetItemAllCount(Social));
        var list = new List<ClientItemData>();
        Bag.GetSameItemIDInBag(Social, list);
        Assert.Equal([1L, 2, 3], list.Select(r => r.SingleID));

        Update([2]);
        Assert.Equal(7u, Bag.GetItemAllCount(Social));
        // The single record is the deletion of 3, so the first sync, though it brought ten items,
        // was not reported as a gain.
        Assert.Equal((false, Social, 3u), Assert.Single(_changes));
    }

    [Fact]
    public void A_second_full_sync_and_a_repeated_id_replace_the_entry_and_never_count_it_twice()
    {
        Sync(Owned(1, Social, 2), Owned(2, Social, 3));
        Sync(Owned(1, Social, 2), Owned(2, Social, 3), Owned(2, Social, 4));

        // Entry 1 gives 2 and the last version of entry 2 gives 4. Adding the pushes up would give
        // 14, and counting both versions of entry 2 would give 9.
        Assert.Equal(6u, Bag.GetItemAllCount(Social));
        var list = new List<ClientItemData>();
        Bag.GetSameItemIDInBag(Social, list);
        Assert.Equal([1L, 2], list.Select(r => r.SingleID).Order());
        Assert.Equal(4u, Bag.GetItemBySingleID(2)!.Count);
    }

    [Fact]
    public void Deleting_the_last_entry_drops_the_count_and_an_update_to_zero_keeps_it_at_zero()
    {
        Sync(Owned(1, Social, 2), Owned(2, Material, 3));
        // Two ways to reach zero: entry 1 is removed altogether, while entry 2 stays in the bag
        // with count 0 and is merely left out of the tab.
        Update([1], Owned(2, Material, 0));

        Assert.Equal(0u, Bag.GetItemAllCount(Social));
        Assert.Null(Bag.GetItemByItemID(Social));
        Assert.Equal(0u, Bag.GetItemAllCount(Material));
        Assert.NotNull(Bag.GetItemBySingleID(2));
        var gifts = new List<ClientItemData>();
        Bag.GetFilteredBagOfFunction(gifts, ItemBagFilter_Function.All);
        Assert.Empty(gifts);
    }

    /// <summary>
    /// The report holds the difference, not the new count: 2 to 5 is a gain of 3, 5 to 1 a loss of
    /// 4, and an equal count is not reported.
    /// </summary>
    [Theory]
    [InlineData(2u, 5u, true, 3u)]
    [InlineData(5u, 1u, false, 4u)]
    [InlineData(4u, 4u, null, 0u)]
    public void An_update_reports_the_change_of_its_count(uint before, uint after, bool? get, uint difference)
    {
        Sync(Owned(1, Social, before));
        Update([], Owned(1, Social, after));
        if (get is null)
        {
            Assert.Empty(_changes);
        }
        else
        {
            Assert.Equal((get.Value, Social, difference), Assert.Single(_changes));
        }

        Assert.Equal(after, Bag.GetItemAllCount(Social));
    }

    [Fact]
    public void The_cosmetic_liquid_refreshes_once_per_occurrence_and_the_brush_on_its_own()
    {
        var cosmetolo = _s.Record<RefreshCometoloEventArgs, bool>(RefreshCometoloEventArgs.EventId, _ => true);
        var brush = _s.Record<RefreshBrushEventArgs, bool>(RefreshBrushEventArgs.EventId, _ => true);
        Sync(Owned(1, Cosmetolo, 3), Owned(2, Brush, 1));

        // One liquid entry goes and another arrives in the same push, and two refreshes are
        // expected in all. The brush has been held since the sync and has raised none.
        Update([1], Owned(5, Cosmetolo, 2));
        Assert.Equal(2, cosmetolo.Count);
        Assert.Empty(brush);

        Update([], Owned(2, Brush, 4));
        Assert.Single(brush);
    }

    [Theory]
    [InlineData(new uint[] { 100, 0, 300 }, 2)]
    [InlineData(new uint[] { 100, 300, 300 }, 2)]
    [InlineData(new uint[] { 500, 300, 500 }, 1)]
    public void The_longest_lasting_entry_is_the_first_permanent_else_the_first_of_the_latest_expiry(uint[] expiries, long expected)
    {
        // The expiries here are only a few hundred; against Now they would lie in the past and the
        // sync would skip the entries.
        Bag.ServerTime = () => 0;
        Sync([.. expiries.Select((e, i) => Owned(i + 1, Hair, 1, e))]);
        // Ids follow the array position from 1. In {100, 0, 300} the permanent second entry wins,
        // in {100, 300, 300} the first of the equal latest ones, again 2, and in {500, 300, 500}
        // entry 1.
        Assert.Equal(expected, Bag.GetItemByLongestTime(Hair)!.SingleID);
        Assert.Null(Bag.GetItemByLongestTime(Coat));
    }

    [Theory]
    [InlineData(60, 50)]
    [InlineData(50, 50)]
    [InlineData(3, 3)]
    public void The_lately_got_tab_keeps_the_latest_expiries_first_permanent_last_and_at_most_fifty(int entries, int shown)
    {
        // Every fifth entry is permanent; the others expire one after another.
        Sync([.. Enumerable.Range(1, entries).Select(i => Owned(i, Social, 1, i % 5 == 0 ? 0 : (uint)(Now + i)))]);
        var list = new List<ClientItemData>();
        Bag.GetFilteredBagLately(list);

        Assert.Equal(shown, list.Count);
        var timed = list.TakeWhile(r => r.ExpiredTime != 0).Select(r => r.ExpiredTime).ToList();
        Assert.Equal(timed.OrderDescending(), timed);
        Assert.All(list.Skip(timed.Count), r => Assert.Equal(0u, r.ExpiredTime));
        // With 60 entries, 12 are permanent and 48 timed, so the 50 places hold all 48 timed ones
        // and 2 permanent. With 50 there are 40 and 10; with 3 none is permanent.
        Assert.Equal(Math.Min(shown, entries - (entries / 5)), timed.Count);
    }

    [Fact]
    public void Gloves_are_listed_among_the_costumes_and_the_hand_jewelry_but_not_among_all_jewelry()
    {
        Sync(Owned(1, Gloves), Owned(2, Top), Owned(3, DefaultHand), Owned(4, Vehicle), Owned(5, Neck));
        var list = new List<ClientItemData>();

        // The one list is reused throughout: each query replaces what it held, which is why Max,
        // matching nothing, leaves it empty.
        Bag.GetFilteredBagOfFashion(list, ItemBagFilter_Fashion.All);
        Assert.Equal([1L], list.Select(r => r.SingleID));
        Bag.GetFilteredBagOfJewelry(list, ItemBagFilter_Jewelry.HandJewelry);
        Assert.Equal([1L], list.Select(r => r.SingleID));
        Bag.GetFilteredBagOfJewelry(list, ItemBagFilter_Jewelry.All);
        // The default hand, entry 3, is in none of the lists, and the gloves are left out here
        // although the hand tab shows them.
        Assert.Equal([2L, 4, 5], list.Select(r => r.SingleID).Order());
        Bag.GetFilteredBagOfJewelry(list, ItemBagFilter_Jewelry.Other);
        Assert.Equal([4L], list.Select(r => r.SingleID));
        Bag.GetFilteredBagOfJewelry(list, ItemBagFilter_Jewelry.Max);
        Assert.Empty(list);
    }

    [Theory]
    [InlineData(ItemBagFilter_Fashion.Suit, new[] { SuitAll, SuitAllBody })]
    [InlineData(ItemBagFilter_Fashion.Pants, new[] { Pants, Socks })]
    [InlineData(ItemBagFilter_Fashion.Hair, new[] { Hair })]
    public void Costume_sub_tabs_list_their_parts(ItemBagFilter_Fashion tab, uint[] items)
    {
        Sync(Owned(1, Hair), Owned(2, Pants), Owned(3, Socks), Owned(4, SuitAll), Owned(5, SuitAllBody), Owned(6, Coat));
        var list = new List<ClientItemData>();
        Bag.GetFilteredBagOfFashion(list, tab);
        // Both sides are sorted, as the order within a tab is not what is checked. The coat is
        // there to show that other parts stay out.
        Assert.Equal(items.Order(), list.Select(r => r.ItemID).Order());
    }

    [Fact]
    public void Gifts_hidden_items_and_functions_go_to_their_own_tabs()
    {
        // The hidden item and the face part must turn up in none of the three lists; the gift
        // shows in its own tab and among the latest, but not among the functions.
        Sync(Owned(1, Social), Owned(2, Gift), Owned(3, Hidden), Owned(4, Material), Owned(5, Face));
        var list = new List<ClientItemData>();
        Bag.GetFilteredBagGift(list);
        Assert.Equal([2L], list.Select(r => r.SingleID));
        Bag.GetFilteredBagOfFunction(list, ItemBagFilter_Function.All);
        Assert.Equal([1L, 4], list.Select(r => r.SingleID).Order());
        Bag.GetFilteredBagLately(list);
        Assert.Equal([1L, 2, 4], list.Select(r => r.SingleID).Order());
    }

    [Fact]
    public void The_expired_tab_shows_one_expired_record_per_known_item_and_skips_unknown_ones_and_face_parts()
    {
        Bag.GetExpiredItemsRes(new GameMsg_S2C_Item_GetExpiredListRes { m_mapExpiredItemList = new() { [Coat] = 1, [999] = 1, [Face] = 2, [DefaultHand] = 1 } });
        var list = new List<ClientItemData>();
        Bag.GetFilteredBagExpire(list);

        var record = Assert.Single(list);
        // The expiry is 1 rather than 0, because 0 would read as permanent; 1 is long before Now,
        // so the text says expired.
        Assert.Equal((Coat, 1u, 1u), (record.ItemID, record.Count, record.ExpiredTime));
        Assert.Equal("已过期", ClientItemData.OverdueText(record.ExpiredTime, Now, out var overdue));
        Assert.True(overdue);
    }

    [Fact]
    public void The_name_search_matches_the_localised_name_ordinally()
    {
        Sync(Owned(1, Hair), Owned(2, DefaultHair), Owned(3, Coat));
        var list = new List<ClientItemData>();
        Bag.FindBagItemsByName(list, "Hair");
        Assert.Equal([1L, 2], list.Select(r => r.SingleID).Order());
        Bag.FindBagItemsByName(list, "hair");
        Assert.Empty(list);
    }

    /// <summary>
    /// Units are cut down, not rounded: 7199 s is still 1 hour and 125 s is 2 minutes, while 90000
    /// s (a day and an hour) is 1 day. Anything under a minute is raised to 1 minute, as 59 s
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(0u, "永久", false)]
    [InlineData(59u, "1分钟", false)]
    [InlineData(3600u, "1小时", false)]
    [InlineData(7199u, "1小时", false)]
    [InlineData(90000u, "1天", false)]
    [InlineData(125u, "2分钟", false)]
    public void The_remaining_time_reads_in_days_hours_or_minutes(uint secondsLeft, string text, bool overdue)
    {
        // Zero stays zero, because adding Now would turn the permanent case into one expiring this
        // second.
        var expiry = secondsLeft == 0 ? 0 : (uint)(Now + secondsLeft);
        Assert.Equal(text, ClientItemData.OverdueText(expiry, Now, out var past));
        Assert.Equal(overdue, past);
    }

    [Fact]
    public void An_expiry_in_the_past_reads_expired_and_one_after_2038_is_a_time_not_permanent()
    {
        Assert.Equal("已过期", ClientItemData.OverdueText((uint)(Now - 1), Now, out var overdue));
        Assert.True(overdue);

        // Larger than int.MaxValue (2,147,483,647), so reading it as a signed number would make it
        // negative. The time left is 2,499,000,000 s, which is 28,923 full days.
        var late = 2_500_000_000u;
        Sync(Owned(1, Hair, 1, late));
        var record = Bag.GetItemBySingleID(1)!;
        Assert.False(record.IsForever);
        Assert.Equal((late - Now) / 86400 + "天", ClientItemData.OverdueText(late, Now, out _));
    }

    /// <summary>
    /// The second of expiry itself already counts as overdue, one second later does not, and 0
    /// never is.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData((uint)Now, true)]
    [InlineData((uint)Now - 1, true)]
    [InlineData((uint)Now + 1, false)]
    public void A_time_is_overdue_from_its_second_on(uint time, bool overdue) => Assert.Equal(overdue, Bag.IsTimeOverdue(time));

    [Fact]
    public void A_display_record_from_a_reused_pool_entry_starts_at_count_one()
    {
        var first = ClientItemData.CreateItem(Hair, 7, 100)!;
        // The record goes back to the pool here, so first must not be used any more. The next one
        // created may be the same object and has to show none of the old values.
        ClientItemData.ReleaseItem(first);
        var again = ClientItemData.CreateItem(Coat)!;
        Assert.Equal((1u, 0u, 0L), (again.Count, again.ExpiredTime, again.SingleID));
        Assert.Null(ClientItemData.CreateItem(999));
        Assert.Null(ClientItemData.CreateItem(999, 3, 5));
    }

    /// <summary>
    /// Bad entries that a push may contain. Three use id 9, which the bag already holds as a coat,
    /// so one that was not skipped would overwrite it. The count is the unsigned form of -2, that
    /// is 4,294,967,294.
    /// </summary>
    public static TheoryData<string, Item> BadEntries => new()
    {
        { "an item the table does not have", Owned(9, 999) },
        { "a count below zero", Owned(9, Social, unchecked((uint)-2)) },
        { "an expiry in the past", Owned(9, Hair, 1, (uint)Now - 10) },
        { "no unique id", Owned(0, Social) },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_in_a_push_is_skipped_and_what_the_bag_holds_stays(string what, Item bad)
    {
        Sync(Owned(1, Social, 2), Owned(9, Coat, 1));
        // Sends the bad entry by both routes. The sync lists neither held entry in valid form, yet
        // both remain, so a sync does not empty the bag first.
        Sync(bad);
        Update([], bad);

        Assert.Equal(2u, Bag.GetItemAllCount(Social));
        Assert.Equal(Coat, Bag.GetItemBySingleID(9)!.ItemID);
        Assert.True(Bag.AllItems.Count == 2, what);
    }

    [Fact]
    public void The_use_reply_lowers_the_wait_and_reports_its_code_and_the_gift_push_its_items()
    {
        var codes = _s.Record<UseItemResEventArgs, uint>(UseItemResEventArgs.EventId, e => e.MsgCode);
        var gifts = _s.Record<OpenGiftResEventArgs, int>(OpenGiftResEventArgs.EventId, e => e.RewardList!.Count);
        _s.Sent();
        Bag.SendUseItem(5, 2, 1);
        var sent = Assert.IsType<GameMsg_C2S_Item_Use>(Assert.Single(_s.Sent()));
        Assert.Equal((5L, (byte)2, (byte)1), (sent.m_nSingleID, sent.m_nCount, sent.m_nOptional));
        // The request raises the wait by one; the use reply lowers it again even with code 7,
        // which is passed on in the event.
        Assert.Equal(1, _s.WaitBalance);

        Bag.PushMsgItemOpenGiftHandle(new GameMsg_S2C_Item_OpenGiftRes { m_listItems = [new ItemInfo { m_nItemID = Hair, m_nCount = 1 }] });
        Bag.UseItemResHandle(new GameMsg_S2C_Item_UseRes { m_nMsgCode = 7 });
        Assert.Equal(0, _s.WaitBalance);
        Assert.Equal([7u], codes);
        Assert.Equal([1], gifts);
    }
}
