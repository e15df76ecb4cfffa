using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The mall on the local server: the goods of the mall table announced at login with the role's bought counts;
/// purchases of a cart or one goods, and gifts to another role. Everything a purchase is judged by comes from the
/// table (the goods, their periods and prices, the sale window, the limit) and from the sender's own role; the
/// request only says what to buy, and a cost it states that is not the table's price refuses it. Each purchase is
/// one bag transaction: the currencies spent, the items granted and the bought counts commit together, and are
/// answered after the commit; a refused one changes nothing. Sums are taken in 64 bits.
/// </summary>
public sealed partial class MallService
{
    public const uint NoSuchGoods = 170;
    public const uint NotForSale = 171;
    public const uint NotOnSale = 172;
    public const uint BadCount = 173;
    public const uint PriceChanged = 174;
    public const uint OverLimit = 175;
    public const uint NotEnoughMoney = 176;
    public const uint NotPayable = 177;

    /// <summary>Goods per mall sync push.</summary>
    public const int SyncChunk = 200;

    private const int Day = 86400;

    private readonly GameServer _server;

    public MallService(GameServer server)
    {
        _server = server;
        Store = new MallStore(server.Accounts.Store);
        GiftPost = new MailGiftPost(server);
        server.Register<GameMsg_C2S_Mall_Buy>(GameMsgType.MSG_C2S_Mall_Buy, OnBuy);
        server.Register<GameMsg_C2S_Mall_Send>(GameMsgType.MSG_C2S_Mall_Send, OnSend);
        server.Roles.RoleEntered += (session, _) => SendMall(session);
    }

    public MallStore Store { get; }

    /// <summary>Where gifts go; the mail service puts its own post here.</summary>
    public IMallGiftPost GiftPost { get; set; }

    private ServerContent Content => _server.Content;

    private ItemService Items => _server.Items;

    /// <summary>The seconds a period lasts: 7 and 30 days, or for ever (0).</summary>
    public static int Duration(ePriceType period) => period switch
    {
        ePriceType.SevenDay => 7 * Day,
        ePriceType.ThirtyDay => 30 * Day,
        _ => 0,
    };

    /// <summary>At login: the mall in parts, then what the role has bought of the limited goods.</summary>
    private void SendMall(GameSession session)
    {
        var goods = Content.Mall.Values.Select(g => g.Data).ToList();
        for (var i = 0; i == 0 || i < goods.Count; i += SyncChunk)
        {
            session.Send(new GameMsg_S2C_Mall_Sync { m_bEnd = i + SyncChunk >= goods.Count, m_listData = [.. goods.Skip(i).Take(SyncChunk)] });
        }

        var bought = Store.Bought(session.RoleId!.Value);
        session.Send(new GameMsg_S2C_Mall_SyncLimit
        {
            m_listData = [.. bought.Select(b => new BuyLimitItem { m_nItemType = b.Key, m_nCount = (ushort)Math.Min(b.Value, ushort.MaxValue) })],
        });
    }

    /// <summary>One line of a request as the table prices it.</summary>
    private readonly record struct Line(MallGoods Goods, ePriceType Period, ushort Count, long Cost);

    /// <summary>
    /// The request's lines checked against the table: goods that exist, are shown, for sale and in their sale
    /// window; a count of 1 to 999; the goods' own currency and a period they sell; the stated cost equal to the
    /// period's current price times the count. The first line that fails names the refusal.
    /// </summary>
    private uint Judge(List<BuyItem> request, long now, string who, out List<Line> lines)
    {
        lines = [];
        if (request.Count == 0)
        {
            return BadCount;
        }

        foreach (var item in request)
        {
            if (!Content.Mall.TryGetValue(item.m_nItemType, out var goods))
            {
                Log.Warning($"Game server: {who} asks for goods {item.m_nItemType}, which the mall table does not have; refused.");
                return NoSuchGoods;
            }

            if (!goods.Data.m_bShow || goods.Data.m_bNonsale)
            {
                return NotForSale;
            }

            if (!goods.OnSale(now))
            {
                return NotOnSale;
            }

            if (item.m_nCount is 0 or > ClientMall.MaxBuyCount)
            {
                return BadCount;
            }

            var period = (ePriceType)item.m_nPriceType;
            if (item.m_nCurrency != goods.Data.m_nCurrency || !goods.Prices.TryGetValue(period, out var price))
            {
                Log.Warning($"Game server: {who} asks for goods {item.m_nItemType} in currency {item.m_nCurrency} for period {item.m_nPriceType}, which the mall does not sell; refused.");
                return PriceChanged;
            }

            var cost = (long)price * item.m_nCount;
            if (cost != item.m_nCost)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Game server: {0} states a cost of {1} for {2} of goods {3}, which cost {4}; refused.",
                    who, item.m_nCost, item.m_nCount, item.m_nItemType, cost));
                return PriceChanged;
            }

            lines.Add(new Line(goods, period, item.m_nCount, cost));
        }

        return 0;
    }

    /// <summary>
    /// Buys a cart or one goods for the sender's own role: the limits, the money (Pt goods take the role's Pt in the
    /// request's order and the rest in gems at the popular settings' rate, as the cart prices them), the items into
    /// the bag for their periods and the bought counts, in one transaction.
    /// </summary>
    private void OnBuy(GameSession session, GameMsg_C2S_Mall_Buy msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is null)
        {
            session.Send(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = msg.m_nBuyType, m_nMsgCode = ItemService.NotLoggedIn });
            return;
        }

        var who = $"a purchase of role {roleId} on session {session.Id}";
        var granted = new List<ItemInfo>();
        ItemChanges? changes = null;
        var code = Items.Store.Change(roleId, Items.Now(), tx =>
        {
            var judged = Judge(msg.m_listItems, tx.Now, who, out var lines);
            if (judged != 0)
            {
                return judged;
            }

            foreach (var limited in lines.Where(l => l.Goods.Data.m_nBuyLimitNum != 0).GroupBy(l => l.Goods.ItemId))
            {
                if (MallStore.Bought(tx, limited.Key) + limited.Sum(l => (long)l.Count) > limited.First().Goods.Data.m_nBuyLimitNum)
                {
                    return OverLimit;
                }
            }

            var (gold, pt, gem, paid) = Bill(lines, tx.Currencies().Pt);
            if (paid != 0)
            {
                return paid;
            }

            if (!Pay(tx, ItemStore.GoldItem, gold) || !Pay(tx, ItemStore.PtItem, pt) || !Pay(tx, ItemStore.GemItem, gem))
            {
                return NotEnoughMoney;
            }

            foreach (var line in lines)
            {
                Items.Grant(tx, line.Goods.ItemId, line.Count, Duration(line.Period), "a mall purchase");
                granted.Add(new ItemInfo { m_nItemID = line.Goods.ItemId, m_nCount = line.Count, m_nMatune = Duration(line.Period) });
                if (line.Goods.Data.m_nBuyLimitNum != 0)
                {
                    MallStore.AddBought(tx, line.Goods.ItemId, line.Count);
                }
            }

            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game server: role {0} buys {1} line(s) (buy type {2}): code {3}.",
            roleId, msg.m_listItems.Count, msg.m_nBuyType, code));
        if (code == 0 && changes is not null)
        {
            Items.Push(session, changes);
        }

        session.Send(new GameMsg_S2C_Mall_BuyRes { m_nBuyType = msg.m_nBuyType, m_nMsgCode = code, m_listGift = code == 0 ? granted : [] });
    }

    /// <summary>What the lines cost in gold, Pt and gems for an own purchase, with <paramref name="ptBalance"/> taken first for Pt goods.</summary>
    private (long Gold, long Pt, long Gem, uint Refusal) Bill(List<Line> lines, long ptBalance)
    {
        long gold = 0, pt = 0, gem = 0;
        var left = ptBalance;
        var ptRate = Content.Popular?.f_OneGemToPt ?? 0;
        foreach (var line in lines)
        {
            switch (line.Goods.Currency)
            {
                case CurrencyType.CurrencyType_Gold:
                    gold += line.Cost;
                    break;
                case CurrencyType.CurrencyType_Pt when line.Cost <= left:
                    pt += line.Cost;
                    left -= line.Cost;
                    break;
                case CurrencyType.CurrencyType_Pt:
                    if (ptRate == 0)
                    {
                        return (0, 0, 0, NotPayable);
                    }

                    pt += left;
                    gem += (line.Cost - left) / ptRate;
                    left = 0;
                    break;
                default:
                    gem += line.Cost;
                    break;
            }
        }

        return (gold, pt, gem, 0);
    }

    /// <summary>Takes an amount of a currency; false when the role has less (or it does not fit a column's change).</summary>
    private static bool Pay(ItemTransaction tx, uint currency, long amount) => amount == 0 || (amount <= uint.MaxValue && tx.Spend(currency, (uint)amount));
}
