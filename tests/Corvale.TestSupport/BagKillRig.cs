using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.TestSupport;

/// <summary>What one bag kill run found.</summary>
public sealed record BagKillResult : KillResult
{
    public int Operations { get; init; }

    public int GiftsOpened { get; init; }

    public int GiftOpensAnswered { get; init; }

    public int GiftOpensUnanswered { get; init; }

    public int CoatsDecomposed { get; init; }

    public int DecomposesAnswered { get; init; }

    public int DecomposesUnanswered { get; init; }
}

/// <summary>
/// The bag's kill test: the local server (its own program) over a data folder, a peer that logs in and sends bag
/// operations one after the other (opening three common gifts, decomposing eight coats), and kills of the server
/// with SIGKILL at random moments while an operation is out, each followed by a start on the same folder. Every
/// operation's outcome can be told from the database afterwards: a gift opened is one gift fewer, 1,000 gold, a
/// hair and a coat more; a coat decomposed is that coat gone and five big horns more. At the end the file is checked whole, every
/// answered operation is on it and none is on it twice, and no operation is on it in part. Loopback only; the
/// operations, kills and waits are bounded.
/// </summary>
public sealed class BagKillRig(string serverProgram, string tables)
{
    private const string Account = "bagkill";
    private const uint Gift = 30001, Coat = 10102, BigHorn = 6, GiftHair = 10001, GiftCoat = 10101;
    private const long GoldPerGift = 1000, HornsPerCoat = 5;

    // Each request opens a few gifts or decomposes a handful of coats: long enough a transaction to be cut by a kill.
    private const int GiftsPerOpen = 3, CoatsPerDecompose = 8;

    public BagKillResult Run(int operations, int kills, int seed) =>
        KillRuns.InTempFolder("corvale-bag-kill-", folder => Run(folder, operations, kills, seed));

    private BagKillResult Run(string folder, int operations, int kills, int seed)
    {
        var (data, resources, db) = KillRuns.Folders(folder);
        var (roleId, coats, gold0) = Prepare(db, operations * GiftsPerOpen, ((operations / 3) + 1) * CoatsPerDecompose);
        var gift = GiftEntry(db, roleId);

        var rng = new Random(seed);
        var killAt = Enumerable.Range(0, kills).Select(_ => rng.Next(operations)).ToHashSet();
        var answeredOpens = 0;
        var unansweredOpens = 0;
        var answeredCoats = new List<List<long>>();
        var unansweredCoats = new List<List<long>>();
        var killsDone = 0;
        var server = Start(data, resources);
        var client = Login(server.Port);
        try
        {
            var nextCoat = 0;
            for (var op = 0; op < operations; op++)
            {
                var decompose = op % 3 == 2 && nextCoat + CoatsPerDecompose <= coats.Count;
                var batch = decompose ? coats.GetRange(nextCoat, CoatsPerDecompose) : [];
                nextCoat += batch.Count;
                if (decompose)
                {
                    client.Send(new GameMsg_C2S_Item_Decompose { m_mapItems = batch.ToDictionary(id => id, _ => (byte)1), m_strCode = "" });
                }
                else
                {
                    client.Send(new GameMsg_C2S_Item_Use { m_nSingleID = gift, m_nCount = GiftsPerOpen });
                }

                if (killAt.Contains(op))
                {
                    KillRuns.KillWhileOut(server, rng);
                    killsDone++;
                }

                var answered = decompose
                    ? client.TryRead<GameMsg_S2C_Item_DecomposeRes>(KillRuns.Wait(server)) is { m_nMsgCode: 0 }
                    : client.TryRead<GameMsg_S2C_Item_UseRes>(KillRuns.Wait(server)) is { m_nMsgCode: 0 };
                (decompose ? (answered ? answeredCoats : unansweredCoats) : null)?.Add(batch);
                if (!decompose)
                {
                    _ = answered ? answeredOpens++ : unansweredOpens++;
                }

                KillRuns.Revive(ref server, ref client, () => Start(data, resources), Login);
            }
        }
        finally
        {
            client.Dispose();
            server.Kill();
        }

        return Judge(db, roleId, operations * GiftsPerOpen, killsDone, gold0, coats, answeredOpens, unansweredOpens, answeredCoats, unansweredCoats);
    }

    // The account, the boy and his bag: enough common gifts for every operation and the coats to decompose.
    private static (uint RoleId, List<long> Coats, long Gold) Prepare(string db, int gifts, int coats)
    {
        using var store = new GameStore(db);
        var role = KillRuns.MakeRole(store, new AccountStore(store), new RoleRecord { Account = Account, Name = Account, Gold = 100 });
        var items = new ItemStore(store);
        var coatIds = items.Change(role.RoleId, 0, tx =>
        {
            tx.Grant(Gift, (uint)gifts, 0, false, gifts);
            tx.Grant(Coat, (uint)coats, 0, true, 1);
            return tx.Changes.Updated.Values.Where(i => i.ItemId == Coat).Select(i => i.InstanceId).Order().ToList();
        }, static _ => true);
        return (role.RoleId, coatIds, role.Gold);
    }

    private static long GiftEntry(string db, uint roleId)
    {
        using var c = ServerProcess.OpenDatabase(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT instance_id FROM items WHERE role_id = $r AND item_id = $i ORDER BY instance_id LIMIT 1";
        cmd.Parameters.AddWithValue("$r", (long)roleId);
        cmd.Parameters.AddWithValue("$i", (long)Gift);
        return cmd.ExecuteScalar() is long id ? id : 0;
    }

    private static BagKillResult Judge(string db, uint roleId, int gifts, int kills, long gold0, List<long> coats,
        int answeredOpens, int unansweredOpens, List<List<long>> answeredCoats, List<List<long>> unansweredCoats)
    {
        var faults = new List<string>();
        using var c = ServerProcess.OpenDatabase(db);
        var integrity = KillRuns.Integrity(c, faults);

        long Count(uint item) => (long)(ServerProcess.Scalar(c, $"SELECT COALESCE(SUM(count), 0) FROM items WHERE role_id = {roleId} AND item_id = {item}") ?? 0L);
        var opened = gifts - Count(Gift);
        var gold = (long)(ServerProcess.Scalar(c, $"SELECT gold FROM roles WHERE role_id = {roleId}") ?? 0L);
        var left = coats.Where(id => ServerProcess.Scalar(c, $"SELECT 1 FROM items WHERE instance_id = {id}") is not null).ToHashSet();
        var decomposed = coats.Count - left.Count;
        if (opened % GiftsPerOpen != 0 || opened < answeredOpens * GiftsPerOpen || opened > (answeredOpens + unansweredOpens) * GiftsPerOpen)
        {
            faults.Add($"{opened} gifts opened on disk for {answeredOpens} answered and {unansweredOpens} unanswered opens of {GiftsPerOpen}");
        }

        if (gold != gold0 + (GoldPerGift * opened) || Count(GiftHair) != opened || Count(GiftCoat) != opened)
        {
            faults.Add($"{opened} gifts opened but gold {gold} (from {gold0}), {Count(GiftHair)} hairs and {Count(GiftCoat)} coats: an open is on disk in part");
        }

        foreach (var batch in answeredCoats.Where(b => b.Exists(left.Contains)))
        {
            faults.Add($"coats {string.Join(',', batch)} were decomposed by an answered request and some are still there");
        }

        foreach (var batch in unansweredCoats.Where(b => b.Exists(left.Contains) && !b.TrueForAll(left.Contains)))
        {
            faults.Add($"coats {string.Join(',', batch)} of one unanswered request are on disk in part");
        }

        var asked = answeredCoats.Concat(unansweredCoats).SelectMany(b => b).ToHashSet();
        foreach (var id in coats.Where(id => !left.Contains(id) && !asked.Contains(id)))
        {
            faults.Add($"coat {id} is gone, and nobody asked to decompose it");
        }

        if (Count(BigHorn) != HornsPerCoat * decomposed)
        {
            faults.Add($"{decomposed} coats decomposed but {Count(BigHorn)} big horns: a decomposition is on disk in part or twice");
        }

        return new BagKillResult
        {
            Operations = answeredOpens + unansweredOpens + answeredCoats.Count + unansweredCoats.Count,
            Kills = kills,
            Answered = answeredOpens + answeredCoats.Count,
            Unanswered = unansweredOpens + unansweredCoats.Count,
            Integrity = integrity,
            GiftsOpened = (int)opened / GiftsPerOpen,
            GiftOpensAnswered = answeredOpens,
            GiftOpensUnanswered = unansweredOpens,
            CoatsDecomposed = decomposed,
            DecomposesAnswered = answeredCoats.Count,
            DecomposesUnanswered = unansweredCoats.Count,
            Faults = faults,
        };
    }

    private ServerProcess Start(string data, string resources) => ServerProcess.Local(serverProgram, data, resources, tables);

    private static GameWireClient Login(int port)
    {
        var client = KillRuns.LogIn(port, Account);
        client.Read<GameMsg_S2C_Item_SyncClothGroup>();
        return client;
    }
}
