/*
 * Tests the roulette and its exchange by sending wire messages to a running GameServer and
 * comparing the answers with what its store holds. The constructor starts a server for each test,
 * and Start can replace it with one on changed tables, which has to come before Player logs in
 * because a client belongs to the server it joined. Player sets up the role's gems and stones,
 * Draw and Info exchange one message pair each, and Holdings gives the before and after pictures.
 * The server reads its time from _now and draws from a seeded Random, so results repeat. Three
 * tests use RouletteWheel directly, without the server.
 */
using System.Collections.Concurrent;
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The lucky club on the local server, over loopback with the sample tables and a seeded wheel.</summary>
public sealed class LuckyClubServiceTests : IDisposable
{
    // 12:00 in the game's time zone, so a day later is the next server day.
    private const long Now = 1_800_000_000 - ((1_800_000_000 + (8 * 3600)) % 86_400) + (12 * 3600);
    /// <summary>
    /// Item ids. Gem is also the key under which Holdings files the gem balance, so prizes paid in
    /// gems and the price of a draw meet in one entry.
    /// </summary>
    private const uint Gem = 3, LuckyStone = 13;

    private static readonly string TablesFolder = RepositoryRoot.Combine("content", "tables");
    /// <summary>
    /// Read once and shared by the tests of this class; a test that needs another wheel builds its
    /// own content with WithWheel and leaves this one as it is.
    /// </summary>
    private static readonly ServerContent Tables = ServerContent.FromFolder(TablesFolder);

    /// <summary>
    /// A concurrent queue, because the server may log from its own threads while a test reads the
    /// lines.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private GameServer _server = null!;
    /// <summary>
    /// The server reads this through a lambda on each call, so assigning it moves the server's
    /// clock without a restart.
    /// </summary>
    private long _now = Now;

    /// <summary>
    /// The sink is added after the first Start, so _log misses that start's lines but catches those
    /// of a server started later by the test itself.
    /// </summary>
    public LuckyClubServiceTests()
    {
        Start(Tables);
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        // Log is shared by the whole process, so the sink has to come off or it would go on
        // collecting lines for a finished test.
        Log.RemoveSink(Sink);
        _server.Dispose();
    }

    private ItemStore Store => _server.Items.Store;

    private void Sink(LogEntry e) => _log.Enqueue(e.Message);

    private void Start(ServerContent content)
    {
        // Null on the call from the constructor; on a later call this closes the server being
        // replaced.
        _server?.Dispose();
        _server = new GameServer(content: content) { Zone = new ServerZone(8), HeartbeatInterval = Timeout.InfiniteTimeSpan };
        // The clock and the seeded wheel are in place before the server starts, so no client can
        // meet the real time or an unseeded draw.
        _server.Items.Now = () => _now;
        _server.LuckyClub.Draws = new Random(11);
        _server.Start(0);
    }

    /// <summary>The sample tables with wheel 1's rates and prices replaced.</summary>
    private static ServerContent WithWheel(string rates, string price = "3,10,0")
    {
        // The prizes, the ten-draw price and the luck reward stay those of the sample row, so
        // tests may still look them up in Tables. Luck is fixed at 1 a draw with a bar of 100. The
        // arguments go into the JSON unescaped, so they must not hold quotes or backslashes.
        var row = Tables.Roulettes[1];
        var json = $$"""[{"f_ID": 1, "f_Rate": "{{rates}}", "f_Item": "{{row.f_Item}}", "f_Price": "{{price}}", "f_TenPrice": "{{row.f_TenPrice}}", "f_FreeLimit": "1", "f_MaleSuit": "", "f_FemaleSuit": "", "f_GetLuckValue": 1, "f_MaxLuckValue": 100, "f_LuckValueReward": "{{row.f_LuckValueReward}}", "f_Title_old": "幸运转盘"}]""";
        // The reader asks for each table by name. The roulette comes from the JSON above, the
        // others from the sample folder, and a table without a file is answered with null.
        return ServerContent.Read(name =>
        {
            if (name == "t_roulette")
            {
                return Encoding.UTF8.GetBytes(json);
            }

            var path = Path.Combine(TablesFolder, name + ".json");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }, [], null, null);
    }

    /// <summary>A logged-in player whose gems are set to <paramref name="gems"/> and who holds the given stones.</summary>
    private GameWireClient Player(string name, long gems, byte sex = 0, uint luckyStones = 0)
    {
        // The first login is there to have a role whose balance can be changed; it closes before
        // the second login, which then starts from the changed bag.
        using (var first = GameWireClient.LoggedIn(_server, name, sex))
        {
            // Change runs the first lambda in a transaction and asks the last one whether to
            // commit; here the answer is yes whatever the result.
            Store.Change(first.RoleId, _now, tx =>
            {
                // The role may already hold gems, so the difference is moved rather than the
                // target. Spend and Grant take unsigned amounts, hence the two branches: holding
                // 50 with a target of 200 grants 150, with a target of 0 it spends 50.
                var have = tx.Currencies().Gem;
                if (have > gems)
                {
                    tx.Spend(Gem, (uint)(have - gems));
                }
                else
                {
                    tx.Grant(Gem, (uint)(gems - have), 0, false, 1);
                }

                tx.Grant(LuckyStone, luckyStones, 0, false, 9999);
                return 0;
            }, static _ => true);
        }

        var client = GameWireClient.LoggedIn(_server, name, sex);
        // The bag arrives in parts, the last one flagged. Reading them and the clothes group here
        // leaves the test to start with the answers to its own requests.
        while (!client.Read<GameMsg_S2C_Item_Sync>().m_bEnd)
        {
        }

        client.Read<GameMsg_S2C_Item_SyncClothGroup>();
        return client;
    }

    /// <summary>
    /// Sends one draw request and waits for its answer; times is 1 or 10 for a paid draw and 0 for
    /// the free one. Other values are passed on as they are, so that refusals can be tested.
    /// </summary>
    private static GameMsg_S2C_LuckClub_RouletteCallRes Draw(GameWireClient c, byte times)
    {
        c.Send(new GameMsg_C2S_LuckClub_RouletteCall { m_nCallTimes = times });
        return c.Read<GameMsg_S2C_LuckClub_RouletteCallRes>();
    }

    private static GameMsg_S2C_LuckClub_GetRouletteInfo Info(GameWireClient c)
    {
        c.Send(new GameMsg_C2S_LuckClub_GetRouletteInfo());
        return c.Read<GameMsg_S2C_LuckClub_GetRouletteInfo>();
    }

    /// <summary>Item id to the count the bag holds (currencies from the role's columns).</summary>
    private Dictionary<uint, long> Holdings(uint roleId)
    {
        // One item may lie in several stacks, so the counts are summed per id. The three
        // currencies are then written under ids 1 to 3, even when they are zero.
        var held = Store.Items(roleId).GroupBy(i => i.ItemId).ToDictionary(g => g.Key, g => g.Sum(i => (long)i.Count));
        var (gold, pt, gem, _) = Store.Currencies(roleId);
        held[1] = gold;
        held[2] = pt;
        held[Gem] = gem;
        return held;
    }

    /// <summary>
    /// The price of ten is 90 gems, not ten times 10, so the second case fails if the single price
    /// is multiplied. Luck grows by one for each slot drawn.
    /// </summary>
    [Theory]
    [InlineData((byte)1, 10L, 1u)]
    [InlineData((byte)10, 90L, 10u)]
    public void A_paid_draw_takes_its_price_and_puts_every_prize_of_the_drawn_slots_in_the_bag(byte times, long price, uint luck)
    {
        using var c = Player("drawer", gems: 200);
        var before = Holdings(c.RoleId);

        var res = Draw(c, times);

        Assert.Equal(0u, res.m_nMsgCode);
        Assert.Equal(times, res.m_listPos.Count);
        Assert.All(res.m_listPos, p => Assert.InRange(p, 0, 9));
        var prizes = Tables.Roulettes[1].GetItemInfoList();
        // A position is an index into the wheel's prize list, and the rewards must follow the same
        // order as the positions.
        Assert.Equal(res.m_listPos.Select(p => (prizes[p].m_nItemID, prizes[p].m_nCount)), res.m_listReward.Select(r => (r.m_nItemID, r.m_nCount)));
        // The price comes off first and the prizes are added on top, so the sum also holds when a
        // prize is itself gems or when one slot comes up twice.
        var expected = new Dictionary<uint, long>(before) { [Gem] = before[Gem] - price };
        foreach (var r in res.m_listReward)
        {
            expected[r.m_nItemID] = expected.GetValueOrDefault(r.m_nItemID) + r.m_nCount;
        }

        // Zero entries are dropped so that a balance of nothing equals a missing key, and both
        // sides are sorted because a dictionary promises no order.
        Assert.Equal(expected.Where(e => e.Value != 0).OrderBy(e => e.Key), Holdings(c.RoleId).Where(e => e.Value != 0).OrderBy(e => e.Key));
        Assert.Equal(luck, res.m_nRouletteIncreaseTimes);
        Assert.Equal(luck, Info(c).m_nRouletteIncreaseTimes);
    }

    /// <summary>
    /// The first two cases are one gem short of the price. The third has gems to spare, so its size
    /// of 3 is the one reason left to refuse it.
    /// </summary>
    [Theory]
    [InlineData((byte)1, 9L)]
    [InlineData((byte)10, 89L)]
    [InlineData((byte)3, 1000L)]
    public void A_draw_without_its_price_or_of_an_unknown_size_is_refused_and_changes_nothing(byte times, long gems)
    {
        using var c = Player("short", gems);
        var before = Holdings(c.RoleId);

        var res = Draw(c, times);

        Assert.Equal(times is 1 or 10 ? LuckyClubService.NotEnough : LuckyClubService.BadDraw, res.m_nMsgCode);
        Assert.Empty(res.m_listPos);
        Assert.Empty(res.m_listReward);
        Assert.Equal(before.OrderBy(e => e.Key), Holdings(c.RoleId).OrderBy(e => e.Key));
        // The default state means that neither luck nor a used free draw was recorded for the
        // role.
        Assert.Equal(default, _server.LuckyClub.Store.State(c.RoleId));
        // The absence of a push can only be seen by waiting, here for a tenth of a second.
        Assert.Null(c.TryRead<GameMsg_S2C_Item_Update>(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void The_free_draw_comes_once_a_server_day_and_the_info_says_when()
    {
        using var c = Player("free", gems: 0);
        // Now is noon in the game's time zone, so twelve hours earlier is the start of the server
        // day.
        var dayStart = Now - (12 * 3600);
        // Before the first free draw the time given is today's start, which has already passed, so
        // the draw is open.
        Assert.Equal((uint)dayStart, Info(c).m_nRouletteFreeCallTime);

        var first = Draw(c, 0);
        Assert.Equal(0u, first.m_nMsgCode);
        Assert.Single(first.m_listPos);
        Assert.Equal((uint)(dayStart + 86_400), first.m_nRouletteFreeCallTime);
        Assert.Equal(LuckyClubService.FreeNotYet, Draw(c, 0).m_nMsgCode);

        // The last second of the day is still refused and the next one is let in, which pins the
        // boundary to the exact second.
        _now = dayStart + 86_400 - 1;
        Assert.Equal(LuckyClubService.FreeNotYet, Draw(c, 0).m_nMsgCode);
        _now = dayStart + 86_400;
        Assert.Equal((uint)_now, Info(c).m_nRouletteFreeCallTime);
        Assert.Equal(0u, Draw(c, 0).m_nMsgCode);
    }

    [Fact]
    public void Drawing_the_rarest_slot_ranks_the_player_and_a_full_luck_bar_gives_its_reward()
    {
        // Only slot 0 can be drawn, so it is the rarest; 100 draws fill the bar once.
        Start(WithWheel("1|0|0|0|0|0|0|0|0|0"));
        using var c = Player("lucky", gems: 1000);
        var luckReward = Tables.Roulettes[1].f_LuckValueReward.Split(',')[0];

        // Nine draws of ten bring the luck to 90; the one after the loop brings it to 100. All ten
        // cost 900 of the 1,000 gems at the sample price of 90.
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(0u, Draw(c, 10).m_nMsgCode);
        }

        var tenth = Draw(c, 10);
        Assert.Equal(Enumerable.Repeat(0, 10), tenth.m_listPos);
        // Ten prizes and the luck reward, which comes last in the list; the bar then starts again
        // from 0.
        Assert.Equal(11, tenth.m_listReward.Count);
        Assert.Equal(uint.Parse(luckReward), tenth.m_listReward[^1].m_nItemID);
        Assert.Equal(0u, tenth.m_nRouletteIncreaseTimes);
        Assert.Contains(Store.Items(c.RoleId), i => i.ItemId == uint.Parse(luckReward));

        var info = Info(c);
        // The role drew the rarest slot a hundred times but stands in the ranking once.
        Assert.Equal([c.RoleId], info.m_ListRouletteRankValue.Select(p => p.m_nRoleID));
        Assert.Equal([(uint)_now], info.m_ListRouletteRankTime);
    }

    [Fact]
    public void The_wheel_draws_each_slot_by_its_share_of_the_rates()
    {
        // Of returns null for a row it cannot read; this one is readable, so the reason is
        // discarded.
        var wheel = RouletteWheel.Of(new Item_t_roulette { f_Item = "1,1|2,1|3,1", f_Rate = "1|0|3", f_Price = "3,1", f_TenPrice = "3,9" }, out _)!;
        var random = new Random(5);
        var counts = new int[3];
        for (var i = 0; i < 40_000; i++)
        {
            counts[wheel.Draw(random)]++;
        }

        Assert.Equal(0, counts[1]);
        // Slot 0 has a rate of 1 out of 4, so about 10,000 of the 40,000 draws are expected.
        Assert.InRange(counts[0], 9_000, 11_000);
        // Slot 1 has the lowest rate, but a slot with rate 0 does not count as the rarest.
        Assert.Equal(0, wheel.Rarest);
    }

    [Theory]
    [InlineData((byte)0)]
    [InlineData((byte)1)]
    public void A_role_wins_only_the_clothes_of_its_own_sex_and_the_goods_everyone_wears(byte sex)
    {
        using var c = Player("sex" + sex, gems: 1000, sex);
        var prizes = Tables.Roulettes[1].GetItemInfoList();
        // Goods that are not equipment fit everyone; equipment fits when its f_SexNeed is 2 or
        // equals the role's sex.
        bool Fits(uint id)
        {
            var row = Tables.Items[id];
            return row.f_Type1 != (byte)Item_1stType.Equip || row.f_SexNeed == 2 || row.f_SexNeed == sex;
        }

        var won = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var res = Draw(c, 10);
            Assert.Equal(0u, res.m_nMsgCode);
            won.AddRange(res.m_listPos);
        }

        // The sample wheel holds clothes of both sexes, so the rule has something to keep out.
        Assert.Contains(prizes, p => !Fits(p.m_nItemID));
        Assert.All(won, slot => Assert.True(Fits(prizes[slot].m_nItemID), $"slot {slot} ({prizes[slot].m_nItemID}) is not for sex {sex}"));
        // All fitting slots must turn up within the 100 draws. That rests on the seed in Start and
        // the sample rates, so a change to either may call for more draws.
        Assert.Equal(Enumerable.Range(0, prizes.Count).Where(s => Fits(prizes[s].m_nItemID)), won.Distinct().Order());
        Assert.DoesNotContain(Store.Items(c.RoleId), i => !Fits(i.ItemId));
    }

    [Fact]
    public void A_draw_keeps_to_the_slots_let_in_by_their_rates_and_a_wheel_that_lets_in_none_is_drawn_whole()
    {
        var wheel = RouletteWheel.Of(new Item_t_roulette { f_Item = "1,1|2,1|3,1|4,1", f_Rate = "1|5|3|0", f_Price = "3,1", f_TenPrice = "3,9" }, out _)!;
        var random = new Random(5);
        var counts = new int[4];
        for (var i = 0; i < 40_000; i++)
        {
            // With slot 1 kept out, the rates left are 1, 3 and 0. Slot 0 then has 1 of 4, about
            // 10,000 draws; measured against the full sum of 9 it would get about 4,400 and miss
            // the range below.
            counts[wheel.Draw(random, slot => slot != 1)]++;
        }

        Assert.Equal(0, counts[1]);
        Assert.Equal(0, counts[3]);
        Assert.InRange(counts[0], 9_000, 11_000);

        // Only the slot without a rate let in: the draw falls back to the whole wheel.
        Assert.NotEqual(3, wheel.Draw(random, slot => slot == 3));
    }

    /// <summary>
    /// Each case spoils one thing in an otherwise readable row of three prizes: a rate that is no
    /// number, too few rates, rates that sum to nothing, and an empty price.
    /// </summary>
    [Theory]
    [InlineData("10|x|10", "3,10,0", "is not a number")]
    [InlineData("10|10", "3,10,0", "2 rates for 3 prizes")]
    [InlineData("0|0|0", "3,10,0", "all its rates are 0")]
    [InlineData("1|2|3", "", "are not an item and a count")]
    public void A_wheel_whose_row_cannot_be_read_says_why(string rates, string price, string reason)
    {
        Assert.Null(RouletteWheel.Of(new Item_t_roulette { f_Item = "1,1|2,1|3,1", f_Rate = rates, f_Price = price, f_TenPrice = "3,9" }, out var why));
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_server_whose_wheel_rates_do_not_parse_refuses_every_draw_with_one_clear_line()
    {
        // The server still starts with this row; the wheel alone is closed, for the paid and the
        // free draw alike.
        Start(WithWheel("10|10|ten|10|10|10|10|10|10|10"));
        using var c = Player("closed", gems: 100);
        var before = Holdings(c.RoleId);

        Assert.Equal(LuckyClubService.WheelClosed, Draw(c, 1).m_nMsgCode);
        Assert.Equal(LuckyClubService.WheelClosed, Draw(c, 0).m_nMsgCode);

        Assert.Equal(before.OrderBy(e => e.Key), Holdings(c.RoleId).OrderBy(e => e.Key));
        // Two draws were refused, yet the reason is logged once. Slots are counted from 0, so
        // "ten" is slot 2.
        Assert.Single(_log, l => l.Contains("roulette wheel 1 cannot turn: its rate \"ten\" (slot 2) is not a number", StringComparison.Ordinal));
    }

    /// <summary>
    /// Offers 1 and 2 cost five stones each: 5 leaves 0, 6 leaves 1, and 4 is too few. Offer 1 does
    /// not exist for sex 1, however many stones the role holds.
    /// </summary>
    [Theory]
    // offer, sex, lucky stones held, code, stones left
    [InlineData(1u, (byte)0, 5u, 0u, 0L)]
    [InlineData(1u, (byte)0, 4u, LuckyClubService.TooFewMaterials, 4L)]
    [InlineData(1u, (byte)1, 9u, LuckyClubService.NoSuchOffer, 9L)]
    [InlineData(2u, (byte)1, 6u, 0u, 1L)]
    [InlineData(99u, (byte)0, 9u, LuckyClubService.NoSuchOffer, 9L)]
    public void An_exchange_takes_its_materials_for_its_goods_only_when_offered_and_affordable(uint offer, byte sex, uint stones, uint code, long left)
    {
        using var c = Player("swap" + offer + sex + stones, gems: 0, sex, stones);
        var before = Holdings(c.RoleId);

        c.Send(new GameMsg_C2S_LuckClub_RouletteExchange { m_nID = offer });
        var res = c.Read<GameMsg_S2C_LuckClub_RouletteExchangeRes>();

        Assert.Equal(code, res.m_nMsgCode);
        var after = Holdings(c.RoleId);
        // A stack that was used up has no entry in the bag, so a missing key is read as 0.
        Assert.Equal(left, after.GetValueOrDefault(LuckyStone));
        if (code == 0)
        {
            var goods = Utility.ConvertExcel.ParseReward(Tables.RouletteExchanges[offer].f_ItemId);
            Assert.Equal(goods.m_nItemID, res.m_itemReward.m_nItemID);
            Assert.Equal(before.GetValueOrDefault(goods.m_nItemID) + goods.m_nCount, after[goods.m_nItemID]);
        }
        else
        {
            Assert.Equal(before.OrderBy(e => e.Key), after.OrderBy(e => e.Key));
        }
    }

    [Fact]
    public void Exchanged_goods_last_as_long_as_the_price_says()
    {
        using var c = Player("timed", gems: 0, luckyStones: 8);

        c.Send(new GameMsg_C2S_LuckClub_RouletteExchange { m_nID = 3 });
        Assert.Equal(0u, c.Read<GameMsg_S2C_LuckClub_RouletteExchangeRes>().m_nMsgCode);

        var goods = Utility.ConvertExcel.ParseReward(Tables.RouletteExchanges[3].f_ItemId).m_nItemID;
        // 604,800 seconds are seven days, counted from the server's clock at the exchange.
        Assert.Equal((uint)(Now + 604_800), Store.Items(c.RoleId).Single(i => i.ItemId == goods).Expiry);
    }
}
