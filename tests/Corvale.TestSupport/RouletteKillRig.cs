using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Microsoft.Data.Sqlite;

namespace Corvale.TestSupport;

/// <summary>What one roulette kill run found.</summary>
public sealed record RouletteKillResult : KillResult
{
    /// <summary>The draws on disk, told by the luck they left.</summary>
    public long Committed { get; init; }
}

/// <summary>
/// The roulette's kill test: the local server (its own program) over a data folder and a copy of the sample tables
/// whose wheel gives one bag item a draw, a peer that draws once at a time for gems, and kills of the server with
/// SIGKILL at random moments while a draw is out, each followed by a start on the same folder. Every draw leaves one
/// point of luck (a full bar of 100 turns into one luck prize), so the draws on disk can be counted afterwards: the
/// gems spent are ten a draw on disk, the prizes in the bag are one a draw on disk and hold every answered draw's
/// prize, and no answered draw is missing. Loopback only; the draws, kills and waits are bounded.
/// </summary>
public sealed class RouletteKillRig(string serverProgram, string tables)
{
    private const string Account = "wheelkill";
    private const uint Price = 10, LuckPrize = 10202, MaxLuck = 100;
    private static readonly uint[] Prizes = [10002, 10012, 20021, 13, 12];

    public RouletteKillResult Run(int draws, int kills, int seed) =>
        KillRuns.InTempFolder("corvale-roulette-kill-", folder => Run(folder, draws, kills, seed));

    private RouletteKillResult Run(string folder, int draws, int kills, int seed)
    {
        var (data, resources, db) = KillRuns.Folders(folder);
        var wheelTables = Path.Combine(folder, "tables");
        CopyTables(wheelTables);
        var gems0 = (uint)(draws * Price);
        var roleId = Prepare(db, gems0);

        var rng = new Random(seed);
        var killAt = Enumerable.Range(0, kills).Select(_ => rng.Next(draws)).ToHashSet();
        var answered = new List<uint>();
        var unanswered = 0;
        var killsDone = 0;
        var server = ServerProcess.Local(serverProgram, data, resources, wheelTables);
        var client = Login(server.Port);
        try
        {
            for (var draw = 0; draw < draws; draw++)
            {
                client.Send(new GameMsg_C2S_LuckClub_RouletteCall { m_nCallTimes = 1 });
                if (killAt.Contains(draw))
                {
                    KillRuns.KillWhileOut(server, rng);
                    killsDone++;
                }

                if (client.TryRead<GameMsg_S2C_LuckClub_RouletteCallRes>(KillRuns.Wait(server)) is { m_nMsgCode: 0 } res)
                {
                    answered.AddRange(res.m_listReward.Where(r => r.m_nItemID != LuckPrize).Select(r => r.m_nItemID));
                }
                else
                {
                    unanswered++;
                }

                KillRuns.Revive(ref server, ref client, () => ServerProcess.Local(serverProgram, data, resources, wheelTables), Login);
            }
        }
        finally
        {
            client.Dispose();
            server.Kill();
        }

        return Judge(db, roleId, gems0, killsDone, answered, unanswered);
    }

    // The sample tables with a wheel of five bag items, one of each a draw, for ten gems.
    private void CopyTables(string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(tables, "*.json"))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        File.WriteAllText(Path.Combine(to, "t_roulette.json"), $$"""
            [{"f_ID": 1, "f_Rate": "10|10|10|10|10", "f_Item": "{{string.Join('|', Prizes.Select(p => p + ",1,0"))}}", "f_Price": "3,{{Price}},0", "f_TenPrice": "3,90,0",
              "f_FreeLimit": "0", "f_MaleSuit": "", "f_FemaleSuit": "", "f_GetLuckValue": 1, "f_MaxLuckValue": {{MaxLuck}}, "f_LuckValueReward": "{{LuckPrize}},1,0", "f_Title_old": "幸运转盘"}]
            """);
    }

    private static uint Prepare(string db, uint gems)
    {
        using var store = new GameStore(db);
        return KillRuns.MakeRole(store, new AccountStore(store), new RoleRecord { Account = Account, Name = Account, Gem = gems }).RoleId;
    }

    private static RouletteKillResult Judge(string db, uint roleId, uint gems0, int kills, List<uint> answered, int unanswered)
    {
        var faults = new List<string>();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        object? Scalar(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return cmd.ExecuteScalar();
        }

        var integrity = KillRuns.Integrity(c, faults);

        long Count(uint item) => (long)(Scalar($"SELECT COALESCE(SUM(count), 0) FROM items WHERE role_id = {roleId} AND item_id = {item}") ?? 0L);
        var luck = (long)(Scalar($"SELECT COALESCE(MAX(luck), 0) FROM lucky_roulette WHERE role_id = {roleId}") ?? 0L);
        var committed = luck + (MaxLuck * Count(LuckPrize));
        var gems = (long)(Scalar($"SELECT gem FROM roles WHERE role_id = {roleId}") ?? 0L);
        if (committed < answered.Count || committed > answered.Count + unanswered)
        {
            faults.Add($"{committed} draws on disk for {answered.Count} answered and {unanswered} unanswered");
        }

        if (gems0 - gems != Price * committed)
        {
            faults.Add($"{gems0 - gems} gems spent for {committed} draws on disk");
        }

        var prizes = Prizes.Sum(Count);
        if (prizes != committed)
        {
            faults.Add($"{prizes} prizes in the bag for {committed} draws on disk");
        }

        foreach (var group in answered.GroupBy(i => i).Where(g => Count(g.Key) < g.Count()))
        {
            faults.Add($"{group.Count()} answered draws gave item {group.Key}, the bag holds {Count(group.Key)}");
        }

        return new RouletteKillResult { Kills = kills, Answered = answered.Count, Unanswered = unanswered, Committed = committed, Integrity = integrity, Faults = faults };
    }

    private static GameWireClient Login(int port)
    {
        var client = KillRuns.LogIn(port, Account);
        client.Read<GameMsg_S2C_Item_SyncClothGroup>();
        return client;
    }
}
