using System.Collections.Concurrent;
using System.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Microsoft.Data.Sqlite;

namespace Corvale.TestSupport;

/// <summary>What one mall kill run found.</summary>
public sealed record MallKillResult : KillResult
{
    public int Peers { get; init; }

    public int Sent { get; init; }

    public double Seconds { get; init; }
}

/// <summary>
/// The mall's kill test: the local server (its own program) over a data folder and the sample tables, peers that
/// each play a role of their own and buy from the mall at once, several purchases of the same role in flight at a
/// time (gems, gold and Pt goods, one to three at a time), and kills of the server with SIGKILL while they buy, each
/// followed by a start on the same folder and the peers logging in again. Afterwards, for every role and currency,
/// what the role spent is what the goods it holds cost at the table's prices (no currency without its goods, no goods
/// without their price), every answered purchase is held and none twice; the file is checked whole. Loopback only;
/// peers, purchases, kills and waits are bounded.
/// </summary>
public sealed class MallKillRig(string serverProgram, string tables)
{
    private const long Start = 1_000_000;

    // The goods bought, all permanent but the trousers: gem coats, hats and big horns, gold horns and brushes,
    // Pt beauty liquid and trousers (for 7 days).
    private static readonly (uint Item, ePriceType Period)[] Shelf =
    [
        (10102, ePriceType.Permanent), (10901, ePriceType.Permanent), (6, ePriceType.Permanent),
        (5, ePriceType.Permanent), (10, ePriceType.Permanent), (9, ePriceType.Permanent), (10202, ePriceType.SevenDay),
    ];

    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    public MallKillResult Run(int peers, int purchases, int kills, int seed) =>
        KillRuns.InTempFolder("corvale-mall-kill-", folder => Run(folder, peers, purchases, kills, seed));

    private sealed class Peer(int index, uint roleId)
    {
        public int Index { get; } = index;

        public uint RoleId { get; } = roleId;

        public string Account => "mallkill" + Index;

        public int Next;

        /// <summary>Item to units asked for by answered, and by sent, purchases.</summary>
        public Dictionary<uint, long> Answered { get; } = [];

        public Dictionary<uint, long> Sent { get; } = [];

        public int AnsweredCount;

        public int UnansweredCount;
    }

    private MallKillResult Run(string folder, int peerCount, int purchases, int kills, int seed)
    {
        var clock = Stopwatch.StartNew();
        var data = Path.Combine(folder, "server-data");
        var resources = Path.Combine(folder, "resources");
        Directory.CreateDirectory(resources);
        var db = Path.Combine(data, GameStore.FileName);
        var content = ServerContent.FromFolder(tables);
        var peers = Prepare(db, peerCount);
        var faults = new ConcurrentQueue<string>();
        var rng = new Random(seed);
        var killsDone = 0;
        var server = ServerProcess.Local(serverProgram, data, resources, tables);
        try
        {
            for (var round = 0; round <= kills && peers.Exists(p => p.Next < purchases); round++)
            {
                var lastRound = round == kills;
                var peerSeeds = peers.Select(_ => rng.Next()).ToList();
                var port = server.Port;
                var tasks = peers.Select((p, i) => Task.Run(() => Shop(p, port, purchases, content, new Random(peerSeeds[i]), faults))).ToArray();
                if (!lastRound)
                {
                    // The kill lands while the peers buy: some purchases answered, some out, some not yet sent.
                    Thread.Sleep(rng.Next(150, 900));
                    server.Kill();
                    killsDone++;
                }

                if (!Task.WaitAll(tasks, TimeSpan.FromSeconds(60)))
                {
                    faults.Enqueue($"round {round}: the peers did not end within 60 s");
                    break;
                }

                if (!lastRound)
                {
                    server = ServerProcess.Local(serverProgram, data, resources, tables);
                }
            }
        }
        finally
        {
            server.Kill();
        }

        var (integrity, judged) = Judge(db, peers, content);
        return new MallKillResult
        {
            Peers = peerCount,
            Kills = killsDone,
            Sent = peers.Sum(p => p.AnsweredCount + p.UnansweredCount),
            Answered = peers.Sum(p => p.AnsweredCount),
            Unanswered = peers.Sum(p => p.UnansweredCount),
            Integrity = integrity,
            Seconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            Faults = [.. faults, .. judged],
        };
    }

    // Every peer's account and role, with a million of each currency and nothing in the bag.
    private static List<Peer> Prepare(string db, int count)
    {
        using var store = new GameStore(db);
        var accounts = new AccountStore(store);
        var peers = new List<Peer>();
        for (var i = 0; i < count; i++)
        {
            var account = "mallkill" + i;
            if (accounts.Create(account, KillRuns.Digest(account)) != AccountResult.Ok
                || !store.TryAddRole(new RoleRecord { Account = account, Name = account, Gold = (int)Start, Gem = (uint)Start, Pt = (uint)Start }))
            {
                throw new InvalidOperationException("a kill test role could not be made");
            }

            peers.Add(new Peer(i, store.FindRoleOfAccount(account)!.RoleId));
        }

        return peers;
    }

    /// <summary>One peer's purchases until it has made them all or its connection ends; bursts of four are sent before their answers are read.</summary>
    private static void Shop(Peer peer, int port, int purchases, ServerContent content, Random rng, ConcurrentQueue<string> faults)
    {
        GameWireClient client;
        try
        {
            client = Login(peer, port);
        }
        catch (Exception e) when (e is IOException or TimeoutException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            return;
        }

        using (client)
        {
            while (peer.Next < purchases && !client.Closed)
            {
                var burst = new List<(uint Item, uint Units)>();
                for (var i = 0; i < 4 && peer.Next < purchases; i++, peer.Next++)
                {
                    var (item, period) = Shelf[rng.Next(Shelf.Length)];
                    var goods = content.Mall[item];
                    var units = (ushort)(content.Items[item].f_Type1 == 0 ? 1 : rng.Next(1, 4));
                    burst.Add((item, units));
                    peer.Sent[item] = peer.Sent.GetValueOrDefault(item) + units;
                    try
                    {
                        client.Send(new GameMsg_C2S_Mall_Buy
                        {
                            m_nBuyType = (byte)EBuyType.EBuyType_QuickBill,
                            m_listItems = [new BuyItem { m_nItemType = item, m_nCount = units, m_nCurrency = goods.Data.m_nCurrency, m_nPriceType = (byte)period, m_nCost = goods.Prices[period] * units }],
                        });
                    }
                    catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Not sent, or sent into a connection the kill ended: either way an unanswered purchase.
                    }
                }

                foreach (var (item, units) in burst)
                {
                    if (Answer(client) is not { } code)
                    {
                        peer.UnansweredCount++;
                        continue;
                    }

                    if (code != 0)
                    {
                        faults.Enqueue($"role {peer.RoleId}: a purchase of {units} of {item} was refused with code {code}");
                        peer.UnansweredCount++;
                        continue;
                    }

                    peer.AnsweredCount++;
                    peer.Answered[item] = peer.Answered.GetValueOrDefault(item) + units;
                }
            }
        }
    }

    // The next purchase answer, or null once the connection has ended with none waiting (or after the answer wait).
    private static uint? Answer(GameWireClient client)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(AnswerWait.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (client.TryRead<GameMsg_S2C_Mall_BuyRes>(TimeSpan.FromMilliseconds(50)) is { } answer)
            {
                return answer.m_nMsgCode;
            }

            if (client.Closed && client.Pending<GameMsg_S2C_Mall_BuyRes>() == 0)
            {
                return null;
            }
        }

        return null;
    }

    private static (string Integrity, List<string> Faults) Judge(string db, List<Peer> peers, ServerContent content)
    {
        var faults = new List<string>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        var integrity = KillRuns.Integrity(c, faults);

        foreach (var peer in peers)
        {
            var held = Shelf.Select(s => s.Item).Distinct().ToDictionary(i => i, i => (long)(Scalar(c, $"SELECT COALESCE(SUM(count), 0) FROM items WHERE role_id = {peer.RoleId} AND item_id = {i}") ?? 0L));
            foreach (var (item, units) in held)
            {
                var answered = peer.Answered.GetValueOrDefault(item);
                var sent = peer.Sent.GetValueOrDefault(item);
                if (units < answered)
                {
                    faults.Add($"role {peer.RoleId} holds {units} of {item} but {answered} were bought by answered purchases: an answered purchase is lost");
                }

                if (units > sent)
                {
                    faults.Add($"role {peer.RoleId} holds {units} of {item} but only {sent} were asked for: a purchase is on disk twice");
                }
            }

            foreach (var (currency, column) in new[] { (CurrencyType.CurrencyType_Gold, "gold"), (CurrencyType.CurrencyType_Pt, "pt"), (CurrencyType.CurrencyType_Gem, "gem") })
            {
                var spent = Start - (long)(Scalar(c, $"SELECT {column} FROM roles WHERE role_id = {peer.RoleId}") ?? 0L);
                var worth = Shelf.Where(s => content.Mall[s.Item].Currency == currency).Sum(s => held[s.Item] * content.Mall[s.Item].Prices[s.Period]);
                if (spent != worth)
                {
                    faults.Add($"role {peer.RoleId} spent {spent} {column} but holds goods worth {worth}: a purchase is on disk in part");
                }
            }
        }

        return (integrity, faults);
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static GameWireClient Login(Peer peer, int port)
    {
        var client = new GameWireClient(port, AnswerWait);
        client.Send(new GameMsg_C2S_Login { m_strAccountName = peer.Account, m_arPwd = KillRuns.Digest(peer.Account) });
        client.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);
        client.Read<GameMsg_S2C_Mall_SyncLimit>();
        return client;
    }
}
