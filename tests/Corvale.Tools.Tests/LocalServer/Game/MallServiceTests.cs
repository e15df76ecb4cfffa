/*
 * Tests buying and giving in the mall by sending client messages to a running GameServer and
 * reading balances, goods and mails back from its stores. Each test has its own server with the
 * clock fixed at Now, so expiry times can be compared exactly. Player funds a new role and reads
 * the login's mall messages, Line builds one line of an order with the cost the client claims, and
 * Buy sends the lines as one cart. Money and Held are taken before and after to show what moved.
 * RecordingPost replaces the way gifts are delivered in the last test.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The mall on the local server, driven over loopback with the sample tables at a fixed server time.</summary>
public sealed class MallServiceTests : IDisposable
{
    /// <summary>
    /// Fixed, so a purchase for seven days must expire at exactly Now + 604,800.
    /// </summary>
    private const long Now = 1_800_000_000;

    // Sample goods: a gold coat (1,200 for 7 days, 3,000 for 30), a gem coat at 80% (60 / 480), a Pt couple coat
    // (300 for 30 days), a wing limited to one (1,200 gems at 85%), a suit whose sale closed in 2020, a ring not
    // for sale, hug cards that cannot be given, the girls' coat, big horns (10 gems) and choice boxes (100 gems).
    private const uint GoldCoat = 10101, GemCoat = 10102, PtCoat = 10191, Wings = 11201, ClosedSuit = 10402, Ring = 11801, HugCard = 40001, GirlCoat = 10111;
    private const uint BigHorn = 6, ChoiceBox = 30003;

    private static readonly ServerContent Tables = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));

    private readonly GameServer _server = new(content: Tables) { HeartbeatInterval = Timeout.InfiniteTimeSpan };

    public MallServiceTests()
    {
        // The clock is set before the server starts, so no login or purchase sees the real time.
        _server.Items.Now = () => Now;
        _server.Start(0);
    }

    public void Dispose() => _server.Dispose();

    private ItemStore Bag => _server.Items.Store;

    /// <summary>A logged-in role with gold, Pt and gems, its login's pushes read.</summary>
    private GameWireClient Player(string name, long gold = 5000, long pt = 0, long gem = 0, byte sex = 0)
    {
        // The amounts apply to a new account only; for a name that exists the role is logged in
        // with what it has.
        if (!_server.Accounts.Exists(name))
        {
            using var first = GameWireClient.LoggedIn(_server, name, sex);
            Bag.Change(first.RoleId, Now, tx =>
            {
                // A new role starts with 1,000 gold, so only the rest is granted: 5000 grants
                // 4,000. Gold must be at least 1000, because a negative difference would wrap to a
                // huge unsigned amount.
                tx.Grant(ItemStore.GoldItem, (uint)(gold - 1000), 0, false, 1);
                tx.Grant(ItemStore.PtItem, (uint)pt, 0, false, 1);
                tx.Grant(ItemStore.GemItem, (uint)gem, 0, false, 1);
                return 0;
            }, static _ => true);
        }

        var client = GameWireClient.LoggedIn(_server, name, sex);
        // The goods come in parts, the last one flagged, and the bought counts follow. Both are
        // read here so that a test begins with the answers to its own requests.
        while (!client.Read<GameMsg_S2C_Mall_Sync>().m_bEnd)
        {
        }

        client.Read<GameMsg_S2C_Mall_SyncLimit>();
        return client;
    }

    /// <summary>
    /// The cost is the total for the line as the client claims it, which the server compares with
    /// its own. The currency defaults to the one in the table, so an item the table does not have
    /// needs it given, or the lookup throws.
    /// </summary>
    private static BuyItem Line(uint item, ePriceType period, ushort count, uint cost, CurrencyType? currency = null) => new()
    {
        m_nItemType = item,
        m_nCount = count,
        m_nCurrency = (byte)(currency ?? (CurrencyType)Tables.Mall[item].Data.m_nCurrency),
        m_nPriceType = (byte)period,
        m_nCost = cost,
    };

    private uint Buy(GameWireClient c, params BuyItem[] lines)
    {
        // All lines go in one request and get one code; called without lines it sends an empty
        // cart.
        c.Send(new GameMsg_C2S_Mall_Buy { m_nBuyType = (byte)EBuyType.EBuyType_ShoppingCart, m_listItems = [.. lines] });
        return c.Read<GameMsg_S2C_Mall_BuyRes>().m_nMsgCode;
    }

    /// <summary>
    /// Read from the server's store and not from pushes, so it shows what was kept and not what the
    /// client was told.
    /// </summary>
    private (long Gold, long Pt, long Gem) Money(GameWireClient c)
    {
        var (gold, pt, gem, _) = Bag.Currencies(c.RoleId);
        return (gold, pt, gem);
    }

    /// <summary>
    /// One entry per stack, with an expiry of 0 for goods that last for good.
    /// </summary>
    private List<(uint Item, uint Count, uint Expiry)> Held(GameWireClient c) => [.. Bag.Items(c.RoleId).Select(i => (i.ItemId, i.Count, i.Expiry))];

    [Fact]
    public void A_login_announces_every_goods_of_the_table_and_what_the_role_bought_of_the_limited_ones()
    {
        using (var first = Player("limited", gem: 2000))
        {
            // 85% of 1,200 gems is 1,020. The session then closes, so the count seen below has to
            // come from the store.
            Assert.Equal(0u, Buy(first, Line(Wings, ePriceType.Permanent, 1, 1020)));
        }

        // LoggedIn and not Player, which would read away the messages under test.
        using var client = GameWireClient.LoggedIn(_server, "limited");
        var goods = new List<MallData>();
        GameMsg_S2C_Mall_Sync part;
        do
        {
            part = client.Read<GameMsg_S2C_Mall_Sync>();
            goods.AddRange(part.m_listData);
        }
        while (!part.m_bEnd);

        // Comparing sorted lists also catches goods that were sent twice across the parts.
        Assert.Equal(Tables.Mall.Keys.Order(), goods.Select(g => g.m_nItemType).Order());
        var wings = goods.Single(g => g.m_nItemType == Wings);
        // The price is sent undiscounted beside its discount of 85, and the limit of one goes with
        // them.
        Assert.Equal((85, 1200u, (ushort)1), (wings.m_nDiscount, wings.m_nPrice3, wings.m_nBuyLimitNum));
        var bought = client.Read<GameMsg_S2C_Mall_SyncLimit>();
        Assert.Equal((Wings, (ushort)1), (Assert.Single(bought.m_listData).m_nItemType, bought.m_listData[0].m_nCount));
    }

    [Fact]
    public void A_purchase_takes_the_table_s_price_and_puts_the_goods_in_the_bag_for_their_period_then_answers()
    {
        using var client = Player("buyer", gold: 5000, gem: 1000);

        // The gem coat costs 480 at 80%, which is 384, and two make 768. That leaves 1,000 - 768 =
        // 232 gems and 5,000 - 1,200 = 3,800 gold.
        Assert.Equal(0u, Buy(client, Line(GoldCoat, ePriceType.SevenDay, 1, 1200), Line(GemCoat, ePriceType.Permanent, 2, 768)));

        Assert.Equal((3800L, 0L, 232L), Money(client));
        Assert.Contains((GoldCoat, 1u, (uint)(Now + (7 * 86400))), Held(client));
        // Two coats are two stacks of one and not one stack of two, so the update below has three
        // entries with the gold coat.
        Assert.Equal(2, Held(client).Count(i => i == (GemCoat, 1u, 0u)));
        var update = client.Read<GameMsg_S2C_Item_Update>();
        Assert.Equal(3, update.m_setUpdate.Count);
        var money = client.Read<GameMsg_S2C_RefreshAttrChange>();
        Assert.Equal((3800u, 232u), (money.gold, money.gem));
        // Only the currencies the purchase moved are in the push: points, untouched, are not reported as spent.
        Assert.Equal((true, false, true), ((money.mask & (1u << 8)) != 0, (money.mask & (1u << 9)) != 0, (money.mask & (1u << 10)) != 0));
    }

    /// <summary>
    /// The rows are meant for a role with 5,000 gold, 100 Pt and 700 gems. Some also pin the order
    /// of the checks: two wings cost 2,040 gems and 1,000 coats 48,000, both beyond the purse, yet
    /// the limit and the count are what is reported. The right cost for one gem coat is 48, 80% of
    /// 60.
    /// </summary>
    public static TheoryData<string, BuyItem, uint> Refusals => new()
    {
        { "goods the table does not have", Line(99999, ePriceType.SevenDay, 1, 10, CurrencyType.CurrencyType_Gem), MallService.NoSuchGoods },
        { "goods not for sale", Line(Ring, ePriceType.Permanent, 1, 520), MallService.NotForSale },
        { "a sale window closed", Line(ClosedSuit, ePriceType.Permanent, 1, 600), MallService.NotOnSale },
        { "a count of nothing", Line(GemCoat, ePriceType.SevenDay, 0, 0), MallService.BadCount },
        { "a count past 999", Line(GemCoat, ePriceType.SevenDay, 1000, 48000), MallService.BadCount },
        { "another currency", Line(GemCoat, ePriceType.SevenDay, 1, 48, CurrencyType.CurrencyType_Gold), MallService.PriceChanged },
        { "a period not sold", Line(GemCoat, ePriceType.ThirtyDay, 1, 48), MallService.PriceChanged },
        { "a cost that is not the price", Line(GemCoat, ePriceType.SevenDay, 10, 1), MallService.PriceChanged },
        { "the list price instead of the discounted one", Line(GemCoat, ePriceType.SevenDay, 1, 60), MallService.PriceChanged },
        { "two of goods limited to one", Line(Wings, ePriceType.Permanent, 2, 2040), MallService.OverLimit },
        { "more than the gems held", Line(GemCoat, ePriceType.Permanent, 2, 768), MallService.NotEnoughMoney },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_purchase_changes_nothing(string what, BuyItem line, uint code)
    {
        using var client = Player("refused", gold: 5000, pt: 100, gem: 700);
        var money = Money(client);
        var held = Held(client);

        // A good line goes first in the cart, so a server that handled lines one by one would have
        // taken 1,200 gold before it met the bad one. The text names the case when the assertion
        // fails.
        Assert.True(code == Buy(client, Line(GoldCoat, ePriceType.SevenDay, 1, 1200), line), what);

        Assert.Equal(money, Money(client));
        Assert.Equal(held, Held(client));
        // The refused cart must not count against a limit either.
        Assert.Empty(_server.Mall.Store.Bought(client.RoleId));
        Assert.Equal(0, client.Pending<GameMsg_S2C_Item_Update>());
    }

    [Fact]
    public void The_limit_counts_every_purchase_of_the_role_and_an_empty_request_is_refused()
    {
        using var client = Player("collector", gem: 3000);
        Assert.Equal(0u, Buy(client, Line(Wings, ePriceType.Permanent, 1, 1020)));
        // 1,980 gems are left, enough for a second pair, so the limit is the reason for the
        // refusal.
        Assert.Equal(MallService.OverLimit, Buy(client, Line(Wings, ePriceType.Permanent, 1, 1020)));
        Assert.Equal(MallService.BadCount, Buy(client));
        Assert.Equal(3000 - 1020, Money(client).Gem);
    }

    [Fact]
    public void Pt_goods_take_the_Pt_held_first_and_the_shortfall_in_gems()
    {
        // The line claims the full 300 Pt; how the cost is split between Pt and gems is left to
        // the server.
        using var client = Player("pointy", pt: 250, gem: 100);
        // The couple coat for 30 days: 300 Pt, of which 250 are held; the 50 left cost 5 gems at 10 Pt a gem.
        Assert.Equal(0u, Buy(client, Line(PtCoat, ePriceType.ThirtyDay, 1, 300)));
        Assert.Equal((0L, 95L), (Money(client).Pt, Money(client).Gem));
    }

    [Fact]
    public void A_gift_is_paid_in_gems_by_the_giver_and_arrives_by_mail_to_the_receiver_who_hears_of_it()
    {
        using var receiver = Player("girlfriend", sex: 1);
        // Player grants no gold for 1000, so the giver could not pay the 1,200 gold coat in gold;
        // the gift goes through because it is charged in gems.
        using var giver = Player("giver", gold: 1000, gem: 1000);
        var held = Held(receiver);

        // The receiver's sex is 1, which the girls' coat needs. The costs are still stated in each
        // item's own currency.
        giver.Send(new GameMsg_C2S_Mall_Send { m_nTargetRoleID = receiver.RoleId, m_listItems = [Line(PtCoat, ePriceType.ThirtyDay, 1, 300), Line(GirlCoat, ePriceType.SevenDay, 1, 1200)] });

        Assert.Equal(0u, giver.Read<GameMsg_S2C_Mall_SendRes>().m_nMsgCode);
        // 300 Pt at 10 a gem and 1,200 gold at 100 a gem.
        Assert.Equal((1000L, 1000L - 30 - 12), (Money(giver).Gold, Money(giver).Gem));
        // The coats come in a mail from the giver, each with its period; the bag holds them once the mail is taken.
        var mail = receiver.Read<GameMsg_S2C_Mail_Receive>().m_mail;
        Assert.Equal(giver.RoleId, mail.m_nSenderID);
        Assert.Equal([(PtCoat, 1u), (GirlCoat, 1u)], mail.m_listItems.Select(i => (i.m_nItemID, i.m_nCount)));
        Assert.Contains(_server.Mail.Store.Mails(receiver.RoleId), m => m.m_nSenderID == giver.RoleId && m.m_listItems.Count == 2);
        // The receiver's bag is as it was before the gift, since the mail has not been taken.
        Assert.Equal(held, Held(receiver));
        Assert.Empty(_server.Mall.Store.Bought(giver.RoleId));
    }

    /// <summary>
    /// The number picks the receiver in the test below: 0 the giver, 1 a role that does not exist,
    /// 2 the real receiver. Eleven boxes at 100 gems cost 1,100, which is 100 more than the giver
    /// has.
    /// </summary>
    public static TheoryData<string, int, BuyItem, uint> GiftRefusals => new()
    {
        { "to the giver", 0, Line(PtCoat, ePriceType.ThirtyDay, 1, 300), MallService.GiftToSelf },
        { "to nobody", 1, Line(PtCoat, ePriceType.ThirtyDay, 1, 300), MallService.NoSuchReceiver },
        { "goods that cannot be given", 2, Line(HugCard, ePriceType.Permanent, 1, 5), MallService.NotGiftable },
        { "a coat the receiver cannot wear", 2, Line(GoldCoat, ePriceType.SevenDay, 1, 1200), MallService.WrongSex },
        { "more gems than the giver has", 2, Line(ChoiceBox, ePriceType.Permanent, 11, 1100), MallService.NotEnoughMoney },
    };

    [Theory]
    [MemberData(nameof(GiftRefusals))]
    public void A_refused_gift_changes_neither_side(string what, int target, BuyItem line, uint code)
    {
        using var receiver = Player("receiver", sex: 1);
        using var giver = Player("stingy", gem: 1000);
        // 4,000,000 is an id that no role on this fresh server has.
        var to = target switch { 0 => giver.RoleId, 1 => 4_000_000u, _ => receiver.RoleId };
        var held = Held(receiver);

        giver.Send(new GameMsg_C2S_Mall_Send { m_nTargetRoleID = to, m_listItems = [line] });

        Assert.True(code == giver.Read<GameMsg_S2C_Mall_SendRes>().m_nMsgCode, what);
        Assert.Equal(1000L, Money(giver).Gem);
        Assert.Equal(held, Held(receiver));
    }

    [Fact]
    public void A_gift_post_in_place_of_the_bag_s_gets_the_gift_in_the_giver_s_transaction()
    {
        var post = new RecordingPost();
        // Set before the gift is sent, so the server hands it to this recorder in place of the
        // usual mail.
        _server.Mall.GiftPost = post;
        using var receiver = Player("mailbox", sex: 1);
        using var giver = Player("sender", gem: 500);

        giver.Send(new GameMsg_C2S_Mall_Send { m_nTargetRoleID = receiver.RoleId, m_listItems = [Line(BigHorn, ePriceType.Permanent, 2, 20)] });

        Assert.Equal(0u, giver.Read<GameMsg_S2C_Mall_SendRes>().m_nMsgCode);
        Assert.Equal((giver.RoleId, receiver.RoleId, BigHorn, 2u, 0), Assert.Single(post.Posted));
        // The flag is set by the action that Post returned and not by Post, so this shows that the
        // server ran it before the answer was read.
        Assert.True(post.Committed);
        // Two horns at 10 gems: the giver pays although the recorder delivered nothing, which is
        // why the receiver's bag has no horn.
        Assert.Equal(480L, Money(giver).Gem);
        Assert.DoesNotContain(Held(receiver), i => i.Item == BigHorn);
    }

    private sealed class RecordingPost : IMallGiftPost
    {
        public List<(uint, uint, uint, uint, int)> Posted { get; } = [];

        public bool Committed { get; private set; }

        /// <summary>
        /// Notes the items while the giver's transaction is at hand and returns the follow-up for
        /// the server to run. It writes nothing through tx, so the gift leaves no trace beyond this
        /// list.
        /// </summary>
        public Action? Post(ItemTransaction tx, RoleRecord giver, RoleRecord receiver, IReadOnlyList<ItemInfo> items)
        {
            Posted.AddRange(items.Select(i => (giver.RoleId, receiver.RoleId, i.m_nItemID, i.m_nCount, i.m_nMatune)));
            return () => Committed = true;
        }
    }
}
