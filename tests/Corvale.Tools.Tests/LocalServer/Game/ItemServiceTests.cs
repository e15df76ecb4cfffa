/*
 * Checks gifts, decomposing, outfits, expiry, stacking and storage of the bag by sending client
 * messages and comparing both the replies and the store. The constructor fixes the time and the
 * draw before the server starts, so expected values are exact numbers. A typical test has Player
 * put items in the store and log in, which also reads away the login's own bag messages, then
 * sends a request and reads its replies in the order they come. A log sink keeps the server's
 * messages for the tests of refusals.
 */
using System.Collections.Concurrent;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The bag on the local server, driven over loopback with the sample tables and a seeded draw.</summary>
public sealed class ItemServiceTests : IDisposable
{
    /// <summary>
    /// The server's time in seconds for these tests. Expiry times are sums on it, such as Now +
    /// 604800 for a week.
    /// </summary>
    private const long Now = 1_800_000_000;
    /// <summary>
    /// These ids must exist in the sample tables: Give looks each one up there for its type and
    /// stack limit.
    /// </summary>
    private const uint CommonGift = 30001, RandomGift = 30002, SelectableGift = 30003;
    private const uint HairBoy2 = 10002, CoatBoy2 = 10102, CoatGirl2 = 10112, Horn = 5, BigHorn = 6;

    /// <summary>
    /// Loaded once and shared, whereas the test framework makes a new instance of this class, and
    /// so a new server, for each test case.
    /// </summary>
    private static readonly ServerContent Tables = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));

    private readonly GameServer _server = new(content: Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    /// <summary>
    /// Concurrent because the server's threads log while the test thread reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    public ItemServiceTests()
    {
        // Time and draw are set before Start, so no request can run with other values.
        _server.Items.Now = () => Now;
        _server.Items.Draws = new Random(7);
        _server.Start(0);
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so a sink left in place would go on collecting
        // messages from other tests.
        Log.RemoveSink(Sink);
        _server.Dispose();
    }

    private ItemStore Store => _server.Items.Store;

    private void Sink(LogEntry e) => _log.Enqueue(e.Message);

    /// <summary>Gives a role entries straight in the store; returns their instance ids in order.</summary>
    private List<long> Give(uint roleId, params (uint Item, uint Count, int Duration)[] items) => Store.Change(roleId, Now, tx =>
    {
        foreach (var (item, count, duration) in items)
        {
            // Items whose first type is 0 are granted one entry a piece and the others stack;
            // tests that call Grant themselves pass the same flag by hand, true for coats and
            // false for horns.
            tx.Grant(item, count, duration, Tables.Items[item].f_Type1 == 0, Tables.Items[item].f_MaxStackCount);
        }

        return tx.Changes.Updated.Keys.Order().ToList();
    }, static _ => true);

    /// <summary>
    /// Logs in twice for a new name. The first login makes the role, whose id is needed to give it
    /// items; the second one then gets those items with its bag. For a name that already has an
    /// account the items are ignored.
    /// </summary>
    private GameWireClient Player(string name, byte sex = 0, params (uint Item, uint Count, int Duration)[] items)
    {
        if (!_server.Accounts.Exists(name))
        {
            // Disposed at the end of this block, before the second login of the same account.
            using var first = GameWireClient.LoggedIn(_server, name, sex);
            Give(first.RoleId, items);
        }

        var client = GameWireClient.LoggedIn(_server, name, sex);
        // The bag comes with the login; the test reads what changes after it.
        while (!client.Read<GameMsg_S2C_Item_Sync>().m_bEnd)
        {
        }

        // The outfit groups follow the last part of the bag. Taking them off here means that a
        // test's first read concerns its own request.
        client.Read<GameMsg_S2C_Item_SyncClothGroup>();
        return client;
    }

    /// <summary>
    /// Takes the first entry when the role has several of the item, and throws when it has none.
    /// </summary>
    private static long Entry(GameWireClient c, ItemStore store, uint item) => store.Items(c.RoleId).First(i => i.ItemId == item).InstanceId;

    [Fact]
    public void A_login_sends_the_bag_in_parts_and_the_five_outfit_groups()
    {
        uint id;
        // This login only creates the role; the items are added while it is offline, so the next
        // login has to send them all.
        using (var first = GameWireClient.LoggedIn(_server, "packer"))
        {
            id = first.RoleId;
        }

        Store.Change(id, Now, tx =>
        {
            // Each piece is an entry of its own, so this makes 450 entries and not one stack.
            for (var i = 0; i < 450; i++)
            {
                tx.Grant(HairBoy2, 1, 0, true, 1);
            }

            return 0;
        }, static _ => true);

        using var client = GameWireClient.LoggedIn(_server, "packer");
        var parts = new List<GameMsg_S2C_Item_Sync>();
        do
        {
            parts.Add(client.Read<GameMsg_S2C_Item_Sync>());
        }
        while (!parts[^1].m_bEnd);

        // 450 entries at up to 200 a message give 200, 200 and 50, and only the last part has the
        // end mark.
        Assert.Equal([200, 200, 50], parts.Select(p => p.m_listItems.Count));
        // Counting distinct ids shows that no entry was repeated or skipped where one part ends
        // and the next begins.
        Assert.Equal(450, parts.SelectMany(p => p.m_listItems).Select(i => i.m_nID).Distinct().Count());
        var groups = client.Read<GameMsg_S2C_Item_SyncClothGroup>();
        // All five groups are sent although the role has saved none.
        Assert.Equal([0, 1, 2, 3, 4], groups.m_listClothGroup.Select(g => (int)g.m_nGroupID));
    }

    [Theory]
    [InlineData(0, CoatBoy2)]
    [InlineData(1, CoatGirl2)]
    public void A_new_role_starts_with_a_bag_of_every_kind_and_gold_gems_and_points_to_try_the_shops(byte sex, uint coat)
    {
        Assert.Equal(AccountResult.Ok, _server.Accounts.Create("n" + sex, new byte[16]));
        // The role is written straight to the store with 1000 gold, without a connection; the
        // starter grant then raises that to 5000.
        Assert.True(_server.Accounts.Store.TryAddRole(new RoleRecord { Account = "n" + sex, Name = "New" + sex, Sex = sex, Gold = 1000 }));
        var role = _server.Accounts.Store.FindRoleOfAccount("n" + sex)!;
        _server.Items.GrantStarter(role);

        var items = Store.Items(role.RoleId);
        Assert.Contains(items, i => i.ItemId == coat);
        Assert.Contains(items, i => i.ItemId == CommonGift);
        Assert.Contains(items, i => i.ItemId == RandomGift && i.Count >= 10);
        Assert.Contains(items, i => i.ItemId == SelectableGift);
        // One starter item is timed, so a new player also has something that expires after a week.
        Assert.Contains(items, i => i.Expiry == Now + 604800);
        var stored = _server.Accounts.Store.FindRole(role.RoleId)!;
        Assert.Equal((5000, 1000u, 500u), (stored.Gold, stored.Pt, stored.Gem));
        // The grant must update the role object it was given as well as the store, or the caller
        // would go on with the old amounts.
        Assert.Equal((stored.Gold, stored.Pt, stored.Gem), (role.Gold, role.Pt, role.Gem));
    }

    [Fact]
    public void Opening_two_common_gifts_gives_their_items_twice_takes_two_gifts_and_is_stored_before_the_answer()
    {
        using var c = Player("opener", 0, (CommonGift, 3, 0));
        var gift = Entry(c, Store, CommonGift);
        c.Send(new GameMsg_C2S_Item_Use { m_nSingleID = gift, m_nCount = 2 });

        // The replies are read in the order the server sends them: the changed entries, the
        // contents, the result code and last the new gold.
        var update = c.Read<GameMsg_S2C_Item_Update>();
        var opened = c.Read<GameMsg_S2C_Item_OpenGiftRes>();
        Assert.Equal(0u, c.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode);
        // The contents of both gifts are added up per item, so two pieces show as one line with a
        // count of 2. Item 1 is gold: 2 gifts of 1000 make 2000.
        Assert.Equal([(10001u, 2u), (10101u, 2u), (1u, 2000u)], opened.m_listItems.Select(r => (r.m_nItemID, r.m_nCount)));
        Assert.Equal(1u, update.m_setUpdate.Single(i => i.m_nID == gift).m_nCount);
        // In the bag the same two pieces are separate entries, unlike in the reply.
        Assert.Equal(2, Store.Items(c.RoleId).Count(i => i.ItemId == 10001));
        // 1000 gold at the start plus 2000 from the gifts. It is read from the store right after
        // the answer, so the change has to be stored by then.
        Assert.Equal(3000, _server.Accounts.Store.FindRole(c.RoleId)!.Gold);
        Assert.Equal(3000u, c.Read<GameMsg_S2C_RefreshAttrChange>().gold);
    }

    [Fact]
    public void A_selectable_gift_gives_the_chosen_item_and_a_choice_past_the_list_changes_nothing()
    {
        using var c = Player("chooser", 0, (SelectableGift, 2, 0));
        var gift = Entry(c, Store, SelectableGift);
        // The choice counts from 0, so 3 is past the end of the list, while 1 below picks the
        // second item, the coat.
        c.Send(new GameMsg_C2S_Item_Use { m_nSingleID = gift, m_nCount = 1, m_nOptional = 3 });
        Assert.Equal(ItemService.BadChoice, c.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode);

        c.Send(new GameMsg_C2S_Item_Use { m_nSingleID = gift, m_nCount = 1, m_nOptional = 1 });
        Assert.Equal([(CoatBoy2, 1u)], c.Read<GameMsg_S2C_Item_OpenGiftRes>().m_listItems.Select(r => (r.m_nItemID, r.m_nCount)));
        Assert.Equal(0u, c.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode);
        // One of two gifts is left: the refused choice took none and the valid one took one.
        Assert.Equal(1u, Store.Find(c.RoleId, gift)!.Value.Count);
    }

    [Fact]
    public void A_random_gift_draws_from_its_drops_and_the_same_seed_names_the_same_outcome()
    {
        // Sets the same seed again before each run, so both roles draw from the same sequence. The
        // roles differ because the first one has used up its gifts.
        List<(uint, uint, int)> Draw(string name)
        {
            _server.Items.Draws = new Random(42);
            using var c = Player(name, 0, (RandomGift, 10, 0));
            c.Send(new GameMsg_C2S_Item_Use { m_nSingleID = Entry(c, Store, RandomGift), m_nCount = 10 });
            var got = c.Read<GameMsg_S2C_Item_OpenGiftRes>().m_listItems.Select(r => (r.m_nItemID, r.m_nCount, r.m_nMatune)).ToList();
            Assert.Equal(0u, c.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode);
            Assert.DoesNotContain(Store.Items(c.RoleId), i => i.ItemId == RandomGift);
            return got;
        }

        var first = Draw("lucky1");
        Assert.Equal(first, Draw("lucky2"));
        // Three drops a gift (hair or week-long coat; points or gems; social items): thirty picks in all.
        Assert.Equal(10, first.Where(r => r.Item1 is 10001 or 10101).Sum(r => (int)r.Item2));
        // This item comes with every gift, 2 at a time: 10 gifts give 20, added up in one line.
        Assert.Equal(20u, first.Single(r => r.Item1 == 20021).Item2);
        // Turns amounts back into picks, at 100 for item 2 and 10 for item 3. Six picks of the
        // first and four of the second would be 600 and 40, which gives 6 + 4 = 10, one pick a
        // gift.
        Assert.Equal(10, first.Where(r => r.Item1 == 2).Sum(r => (int)r.Item2 / 100) + first.Where(r => r.Item1 == 3).Sum(r => (int)r.Item2 / 10));
        Assert.All(first.Where(r => r.Item1 == 10101), r => Assert.Equal(604800, r.Item3));
    }

    /// <summary>
    /// The first number is not an item id but selects the entry in the test: 0 the other role's
    /// gift, 1 the own gift, 2 the horn, 3 the expired gift. The second is the count asked for.
    /// </summary>
    public static TheoryData<string, byte, byte, uint> RefusedUses => new()
    {
        { "another role's entry", 0, 1, ItemService.NotOwned },
        { "none of it", 1, 0, ItemService.NotEnough },
        { "more than owned", 1, 5, ItemService.NotEnough },
        { "an item that is no gift", 2, 1, ItemService.NotUsable },
        { "an entry that expired", 3, 1, ItemService.NotOwned },
    };

    [Theory]
    [MemberData(nameof(RefusedUses))]
    public void A_refused_use_answers_its_code_and_changes_nothing(string what, byte entry, byte count, uint code)
    {
        using var other = Player("other" + entry, 0, (CommonGift, 1, 0));
        using var c = Player("user" + entry, 0, (CommonGift, 2, 0), (Horn, 4, 0), (BigHorn, 1, 0));
        // Granted 100 seconds ago for 50 seconds, so it ran out at Now - 50. Entry can still find
        // it in the store, which lets the test name an expired entry.
        Store.Change(c.RoleId, Now - 100, tx =>
        {
            tx.Grant(RandomGift, 1, 50, false, 99);
            return 0;
        }, static _ => true);
        // Taken after the expired gift is added, so the comparison below covers that entry too.
        var before = Store.Items(c.RoleId);
        var gold = _server.Accounts.Store.FindRole(c.RoleId)!.Gold;
        long id = entry switch
        {
            0 => Entry(other, Store, CommonGift),
            1 => Entry(c, Store, CommonGift),
            2 => Entry(c, Store, Horn),
            _ => Entry(c, Store, RandomGift),
        };

        c.Send(new GameMsg_C2S_Item_Use { m_nSingleID = id, m_nCount = count });

        Assert.Equal(code, c.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode);
        Assert.True(before.SequenceEqual(Store.Items(c.RoleId)), what);
        Assert.Equal(gold, _server.Accounts.Store.FindRole(c.RoleId)!.Gold);
        Assert.Single(Store.Items(other.RoleId));
        // A refusal sends its code alone; an update message would make the client show a change
        // that did not happen.
        Assert.Equal(0, c.Pending<GameMsg_S2C_Item_Update>());
        if (code == ItemService.NotOwned)
        {
            // Naming an entry the role does not have is also logged, with its id; the other
            // refusals are not checked for this.
            Assert.Contains(_log, l => l.Contains($"names entry {id}", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Decomposing_gives_the_products_and_one_entry_that_cannot_refuses_the_whole_request()
    {
        using var c = Player("breaker", 0, (CoatBoy2, 1, 0), (HairBoy2, 1, 0), (10001, 1, 0));
        var coat = Entry(c, Store, CoatBoy2);
        var plain = Entry(c, Store, 10001);
        // The coat alone could be decomposed, but the plain item cannot. All three entries must
        // remain, so nothing is taken before the whole request has been checked.
        c.Send(new GameMsg_C2S_Item_Decompose { m_mapItems = new() { [coat] = 1, [plain] = 1 } });
        Assert.Equal(ItemService.NotDecomposable, c.Read<GameMsg_S2C_Item_DecomposeRes>().m_nMsgCode);
        Assert.Equal(3, Store.Items(c.RoleId).Count);

        c.Send(new GameMsg_C2S_Item_Decompose { m_mapItems = new() { [coat] = 1, [Entry(c, Store, HairBoy2)] = 1 } });
        var update = c.Read<GameMsg_S2C_Item_Update>();
        Assert.Equal(0u, c.Read<GameMsg_S2C_Item_DecomposeRes>().m_nMsgCode);
        Assert.Equal(2, update.m_setDelete.Count);
        // The products of both pieces end up in one stack of 10.
        Assert.Equal(10u, Store.Items(c.RoleId).Single(i => i.ItemId == BigHorn).Count);
    }

    [Fact]
    public void Saving_the_worn_group_dresses_the_role_for_everyone_in_the_capital_and_marks_its_entries_worn()
    {
        // Logged in first, so the watcher is in the capital when the outfit changes.
        using var watcher = Player("watcher");
        using var c = Player("dresser", 0, (HairBoy2, 1, 0), (CoatBoy2, 1, 0));
        var hair = Entry(c, Store, HairBoy2);
        var coat = Entry(c, Store, CoatBoy2);
        // The special number means the group being worn, and the answer names the real one, 0. The
        // map goes from body part to entry, with 0 for hair and 1 for the coat.
        c.Send(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = ItemService.CurrentGroupNumber, m_mapClothes = new() { [0] = hair, [1] = coat } });

        var answer = c.Read<GameMsg_S2C_Item_UpdateClothGroupRes>();
        Assert.Equal((0u, (byte)0, 2), (answer.m_nMsgCode, answer.m_nGroupID, answer.m_mapClothes.Count));
        Assert.All(c.Read<GameMsg_S2C_Item_Update>().m_setUpdate, i => Assert.True(i.m_bEquiped));
        var seen = watcher.Read<GameMsg_S2C_UpdateRoomEquipedItems>();
        Assert.Equal(c.RoleId, seen.m_nRoleID);
        Assert.Equal([HairBoy2, CoatBoy2], seen.m_listItems);
        // The wearer gets the same message as the onlookers.
        Assert.Equal([HairBoy2, CoatBoy2], c.Read<GameMsg_S2C_UpdateRoomEquipedItems>().m_listItems);

        // Someone who comes in later sees the outfit too.
        using var late = Player("latecomer");
        // Checked in the capital's member list, which has to carry the new clothes and not those
        // from the login.
        Assert.Equal([HairBoy2, CoatBoy2], _server.Capital.Members.Single(m => m.m_nRoleID == c.RoleId).m_listClothes);
    }

    [Fact]
    public void Switching_groups_wears_the_other_outfit_and_a_group_past_the_fifth_is_refused()
    {
        using var c = Player("switcher", 0, (HairBoy2, 1, 0));
        var hair = Entry(c, Store, HairBoy2);
        // Group 3 is not the one being worn, so it is stored but nobody is told of a new look, as
        // the empty pending count shows.
        c.Send(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = 3, m_mapClothes = new() { [0] = hair } });
        Assert.Equal((0u, (byte)3), (c.Read<GameMsg_S2C_Item_UpdateClothGroupRes>() is var a ? (a.m_nMsgCode, a.m_nGroupID) : default));
        Assert.Equal(0, c.Pending<GameMsg_S2C_UpdateRoomEquipedItems>());

        // Groups run from 0 to 4, so 5 is the first number that is refused.
        c.Send(new GameMsg_C2S_Item_SelectClothGroup { m_nGroupID = 5 });
        Assert.Equal(ItemService.BadGroup, c.Read<GameMsg_S2C_Item_SelectClothGroupRes>().m_nMsgCode);
        c.Send(new GameMsg_C2S_Item_SelectClothGroup { m_nGroupID = 3 });
        // The hair becomes worn only now that its group is selected; saving the group did not do
        // that.
        Assert.True(c.Read<GameMsg_S2C_Item_Update>().m_setUpdate.Single().m_bEquiped);
        Assert.Equal(0u, c.Read<GameMsg_S2C_Item_SelectClothGroupRes>().m_nMsgCode);
        Assert.Equal([HairBoy2], c.Read<GameMsg_S2C_UpdateRoomEquipedItems>().m_listItems);
        Assert.Equal(3, Store.CurrentGroup(c.RoleId));
    }

    /// <summary>
    /// The first number selects the entry in the test and the second is the body part it is put on.
    /// The role is made with the default sex 0, a boy, which is why the girl's coat does not fit.
    /// </summary>
    public static TheoryData<string, int, byte> RefusedSaves => new()
    {
        { "another role's coat", 0, 1 },
        { "a coat on the hair", 1, 0 },
        { "a girl's coat on a boy", 2, 1 },
        { "a gift box", 3, 1 },
    };

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public void A_save_naming_what_the_role_may_not_wear_there_is_refused_with_the_entry_and_stores_nothing(string what, int entry, byte part)
    {
        using var other = Player("owner" + entry, 0, (CoatBoy2, 1, 0));
        using var c = Player("saver" + entry, 0, (CoatBoy2, 1, 0), (CoatGirl2, 1, 0), (CommonGift, 1, 0));
        var id = entry switch
        {
            0 => Entry(other, Store, CoatBoy2),
            1 => Entry(c, Store, CoatBoy2),
            2 => Entry(c, Store, CoatGirl2),
            _ => Entry(c, Store, CommonGift),
        };
        c.Send(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = 2, m_mapClothes = new() { [part] = id } });

        var answer = c.Read<GameMsg_S2C_Item_UpdateClothGroupRes>();
        Assert.NotEqual(0u, answer.m_nMsgCode);
        // The answer names the entry at fault, so the client can tell which piece was refused.
        Assert.Equal(id, answer.m_nErrorItem);
        // No group at all may exist afterwards, not even an empty one.
        Assert.True(Store.Groups(c.RoleId).Count == 0, what);
        Assert.Contains(_log, l => l.Contains($"entry {id}", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_whose_time_comes_leaves_the_bag_and_its_group_and_is_listed_as_expired()
    {
        using var c = Player("expirer", 0, (HairBoy2, 1, 60), (CoatBoy2, 1, 0));
        var hair = Entry(c, Store, HairBoy2);
        c.Send(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = 0, m_mapClothes = new() { [0] = hair } });
        // The three replies to the dressing are read away here, or the reads after the sweep would
        // get them instead of the news of the expiry.
        c.Read<GameMsg_S2C_Item_UpdateClothGroupRes>();
        c.Read<GameMsg_S2C_Item_Update>();
        c.Read<GameMsg_S2C_UpdateRoomEquipedItems>();

        // At Now the hair still has 60 seconds, so the sweep finds nothing. At exactly Now + 60 it
        // goes: the last second is not included.
        Assert.Equal(0, _server.Items.SweepExpired());
        _server.Items.Now = () => Now + 60;
        Assert.Equal(1, _server.Items.SweepExpired());

        Assert.Contains(hair, c.Read<GameMsg_S2C_Item_Update>().m_setDelete);
        Assert.Empty(c.Read<GameMsg_S2C_UpdateRoomEquipedItems>().m_listItems);
        Assert.Single(Store.Items(c.RoleId));
        // The hair was the only piece in the group, so the group itself is gone, not kept empty.
        Assert.Empty(Store.Groups(c.RoleId));
        c.Send(new GameMsg_C2S_Item_GetExpiredList());
        Assert.Equal([HairBoy2], c.Read<GameMsg_S2C_Item_GetExpiredListRes>().m_mapExpiredItemList.Keys);
    }

    [Fact]
    public void The_bag_and_its_groups_outlive_a_restart_of_the_server()
    {
        var dir = Directory.CreateTempSubdirectory("corvale-bag-").FullName;
        try
        {
            var path = Path.Combine(dir, GameStore.FileName);
            long coat;
            uint roleId;
            // The first server has to be disposed at the end of this block before the second one
            // opens the same database.
            using (var server = new GameServer(new AccountStore(new GameStore(path)), Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan })
            {
                server.Start(0);
                using var c = GameWireClient.LoggedIn(server, "keeper");
                roleId = c.RoleId;
                // The coat is granted first, so the lowest id is the coat's.
                coat = server.Items.Store.Change(roleId, Now, tx =>
                {
                    tx.Grant(CoatBoy2, 1, 0, true, 1);
                    tx.Grant(Horn, 7, 0, false, 999);
                    return tx.Changes.Updated.Keys.Min();
                }, static _ => true);
                c.Send(new GameMsg_C2S_Item_UpdateClothGroup { m_nGroupID = 1, m_mapClothes = new() { [1] = coat } });
                // Waiting for the answer makes sure the group is saved before the server goes
                // down.
                c.Read<GameMsg_S2C_Item_UpdateClothGroupRes>();
            }

            // Not started, since only its store is read.
            using var again = new GameServer(new AccountStore(new GameStore(path)), Tables);
            Assert.Equal([(CoatBoy2, 1u), (Horn, 7u)], again.Items.Store.Items(roleId).Select(i => (i.ItemId, i.Count)));
            // The first index is the group and the second the body part, both 1 as saved above.
            Assert.Equal(coat, again.Items.Store.Groups(roleId)[1][1]);
        }
        finally
        {
            // Pooled connections keep the database file open after the servers are gone, and on
            // Windows an open file cannot be deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Granted_equipment_comes_one_entry_a_piece_and_consumables_stack_up_to_their_limit()
    {
        using var c = GameWireClient.LoggedIn(_server, "stacker");
        var id = c.RoleId;
        Store.Change(id, Now, tx =>
        {
            tx.Grant(CoatBoy2, 2, 0, true, 1);
            tx.Grant(Horn, 600, 0, false, 999);
            tx.Grant(Horn, 500, 0, false, 999);
            tx.Grant(Horn, 3, 86400, false, 999);
            return 0;
        }, static _ => true);

        var items = Store.Items(id);
        Assert.Equal(2, items.Count(i => i.ItemId == CoatBoy2 && i.Count == 1));
        // 600 and 500 make 1100, which fills one stack to 999 and leaves 101. The three timed
        // horns stay apart, because they expire and the others do not.
        Assert.Equal([999u, 101u, 3u], items.Where(i => i.ItemId == Horn).Select(i => i.Count));
    }
}
