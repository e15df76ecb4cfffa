using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// The local game server under a full house: 200 players in 50 rooms of four, each a real TCP connection on
/// loopback, log in, make and fill rooms, get ready and all dance at once. A 60 fps pacer sends every dancer's
/// round report on its own beat, spread over the frames, at an offered rate that rises step by step (a few
/// seconds each) until the reply time (report sent to the dancer's own score push back) passes its p99 limit:
/// the knee is the highest rate offered whose p99 stayed within it (20 ms by default). The truth the run is held to
/// is independent of the timing: every dancer must see its own push for every round with the running total of what
/// it sent, every dancer's push of every round of its room, a final result equal to the sum, and the same score
/// stored in the server's database. Any miss, or a knee below the floor (4,000 reports a second by default, the
/// capacity measured here), fails the program.
/// </summary>
public static class RoomLoadRun
{
    private const int Notes = 8;

    /// <summary>The offered rates, in round reports a second per dancer: each one a whole number of 60 fps frames apart.</summary>
    private static readonly int[] Rates = [1, 2, 3, 4, 5, 6, 10, 12, 15, 20, 30, 60];

    public static int Run(string[] args)
    {
        int rooms = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int firstRate = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2;
        double p99LimitMs = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 20;
        // The capacity measured on this project's machines: a knee below it is a server that got slower.
        int floorPerSecond = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 4000;
        int players = rooms * 4;
        var steps = Rates.Where(r => r >= firstRate).ToArray();
        int maxRounds = steps.Sum(r => r * seconds);

        var dir = Directory.CreateTempSubdirectory("corvale-room-load-").FullName;
        var clients = new GameWireClient[players];
        var failures = new List<string>();
        try
        {
            var content = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));
            using var server = new GameServer(new AccountStore(new GameStore(Path.Combine(dir, GameStore.FileName))), content)
            {
                HeartbeatInterval = Timeout.InfiniteTimeSpan,
            };
            server.Start(0);

            var setup = Stopwatch.StartNew();
            Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => clients[i] = GameWireClient.LoggedIn(server, "load" + i, (byte)(i % 2), TimeSpan.FromSeconds(30)));
            var codes = new string[rooms];
            Parallel.For(0, rooms, new ParallelOptions { MaxDegreeOfParallelism = 8 }, r => codes[r] = FillAndStart(server, clients.AsSpan(r * 4, 4).ToArray()));
            foreach (var c in clients)
            {
                c.Send(new GameMsg_C2S_WaitToStart());
            }

            foreach (var c in clients)
            {
                c.Read<GameMsg_S2C_StartDancing>();
            }

            Console.WriteLine($"{players} players logged in, seated in {rooms} rooms and dancing after {setup.Elapsed.TotalSeconds:F1} s");

            // The offered rate rises step by step, each for the same seconds, until the p99 reply time passes the limit.
            var sentAt = new long[players, maxRounds + 1];
            int lastRound = 0;
            int knee = 0;
            double kneeP99 = 0;
            var stepFigures = new List<object>();
            foreach (var rate in steps)
            {
                int framesPerRound = 60 / rate;
                int rounds = rate * seconds;
                var clock = Stopwatch.StartNew();
                long firstSend = Stopwatch.GetTimestamp();
                for (int f = 0; f < rounds * framesPerRound; f++)
                {
                    for (int i = 0; i < players; i++)
                    {
                        if (f % framesPerRound != i % framesPerRound)
                        {
                            continue;
                        }

                        int round = lastRound + 1 + (f / framesPerRound);
                        var msg = Report(codes[i / 4], (ushort)round, ScoreOf(i, round));
                        sentAt[i, round] = Stopwatch.GetTimestamp();
                        clients[i].Send(msg);
                    }

                    var wait = TimeSpan.FromSeconds((f + 1) / 60.0) - clock.Elapsed;
                    if (wait > TimeSpan.Zero)
                    {
                        Thread.Sleep(wait);
                    }
                }

                var replies = Collect(clients, sentAt, lastRound, rounds, failures, out long lastEcho);
                lastRound += rounds;
                double span = (lastEcho - firstSend) / (double)Stopwatch.Frequency;
                double p99 = replies.Count > 0 ? Percentile(replies, 0.99) : double.PositiveInfinity;
                Console.WriteLine(FormattableString.Invariant(
                    $"offered {players * rate} reports a second: {replies.Count} answered in {span:F2} s, reply p50 {Percentile(replies, 0.50):F2} ms, p99 {p99:F2} ms, worst {replies[^1]:F2} ms"));
                stepFigures.Add(new { offeredPerSecond = players * rate, answered = replies.Count, p50Ms = Percentile(replies, 0.50), p99Ms = p99, worstMs = replies[^1] });
                if (failures.Count > 0 || p99 > p99LimitMs)
                {
                    break;
                }

                (knee, kneeP99) = (players * rate, p99);
            }

            foreach (var c in clients)
            {
                c.Send(new GameMsg_C2S_WaitToEnd());
            }

            for (int i = 0; i < players; i++)
            {
                clients[i].Read<GameMsg_S2C_DanceReward>();
                var mine = clients[i].Read<GameMsg_S2C_EndDancing>().m_listResult.Find(r => r.m_nRoleID == clients[i].RoleId);
                var stored = server.Dance.Store.Results(clients[i].RoleId);
                if (mine?.m_nScore != TotalOf(i, lastRound) || stored.Count != 1 || stored[0].Score != TotalOf(i, lastRound))
                {
                    failures.Add($"dancer {i}: result {mine?.m_nScore}, stored {string.Join(",", stored.Select(s => s.Score))}, sent {TotalOf(i, lastRound)}");
                }
            }

            if (knee == 0)
            {
                failures.Add($"even the first offered rate, {players * steps[0]} a second, has a p99 above {p99LimitMs} ms");
            }
            else if (knee < floorPerSecond)
            {
                failures.Add($"the knee, {knee} round reports a second, is below the floor of {floorPerSecond}");
            }

            Console.WriteLine(FormattableString.Invariant($"knee: {knee} round reports a second (each pushed to the 4 dancers of its room) with p99 {kneeP99:F2} ms, within {p99LimitMs} ms"));
            Console.WriteLine(JsonSerializer.Serialize(new { program = "room-load", rooms, players, p99LimitMs, floorPerSecond, kneePerSecond = knee, steps = stepFigures }));
            foreach (var f in failures.Take(20))
            {
                Console.Error.WriteLine("FAILED: " + f);
            }

            Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var c in clients)
            {
                c?.Dispose();
            }

            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Every dancer must see every round of the step once from each of the 4 of its room, its own with the running
    /// total of what it sent; the reply times of its own rounds.
    /// </summary>
    private static List<double> Collect(GameWireClient[] clients, long[,] sentAt, int before, int rounds, List<string> failures, out long lastEcho)
    {
        var replies = new List<double>(clients.Length * rounds);
        lastEcho = 0;
        for (int i = 0; i < clients.Length; i++)
        {
            var seen = new HashSet<(uint, int)>();
            int own = 0;
            for (int k = 0; k < 4 * rounds; k++)
            {
                GameMsg_S2C_SyncRoundScore push;
                long arrived;
                try
                {
                    push = clients[i].Read<GameMsg_S2C_SyncRoundScore>(out arrived);
                }
                catch (TimeoutException)
                {
                    failures.Add($"dancer {i} saw {k} of {4 * rounds} round pushes");
                    break;
                }

                seen.Add((push.m_nRoleID, push.m_nRound));
                if (push.m_nRoleID != clients[i].RoleId)
                {
                    continue;
                }

                own++;
                if (push.m_nRound <= before || push.m_nRound > before + rounds || push.m_nScore != TotalOf(i, push.m_nRound))
                {
                    failures.Add($"dancer {i} round {push.m_nRound}: pushed total {push.m_nScore}");
                    continue;
                }

                replies.Add((arrived - sentAt[i, push.m_nRound]) * 1000.0 / Stopwatch.Frequency);
                lastEcho = Math.Max(lastEcho, arrived);
            }

            if (seen.Count != 4 * rounds || own != rounds)
            {
                failures.Add($"dancer {i} saw {seen.Count} distinct round pushes of {4 * rounds}, {own} of its own {rounds}");
            }
        }

        replies.Sort();
        return replies;
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private static int TotalOf(int dancer, int rounds) => Enumerable.Range(1, rounds).Sum(r => ScoreOf(dancer, r));

    private static int ScoreOf(int dancer, int round) => 1000 + (dancer * 7 % 500) + round;

    private static GameMsg_C2S_SyncRoundScore Report(string code, ushort round, int score) => new()
    {
        m_nRound = round,
        m_nScore = score,
        m_vectRanks = [.. Enumerable.Range(0, Notes).Select(n => new RankInfo { m_nNodeType = 1, m_nRank = (byte)(n % 3 == 0 ? 4 : 5) })],
        m_strMD5Code = code,
    };

    /// <summary>The first of four makes a room, the others enter and get ready, the host picks the song and starts; the check code.</summary>
    private static string FillAndStart(GameServer server, GameWireClient[] four)
    {
        four[0].Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "load", m_nScene = 101, m_nMusicMode = 1 } });
        var roomId = four[0].Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
        foreach (var guest in four.Skip(1))
        {
            guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
            guest.Read<GameMsg_S2C_CreateRoomSuc>();
            guest.Send(new GameMsg_C2S_ChangeRoomRoleState { m_nNewState = (byte)ERoomRoleState.ERoomRoleState_Ready });
        }

        for (int i = 0; i < 3; i++)
        {
            four[0].Read<GameMsg_S2C_ChangeRoomRoleStateSuc>();
        }

        four[0].Send(new GameMsg_C2S_ChangeDanceInfo { m_danceInfo = new DanceInfo { m_nMusicID = 1001, m_nMusicMode = 1, m_nMusicLevel = 1, m_nScene = 201 } });
        four[0].Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        four[0].Send(new GameMsg_C2S_RequestToStart());
        var codes = four.Select(c => c.Read<GameMsg_S2C_Preparing>().m_strCheckCode).Distinct().ToList();
        if (codes.Count != 1 || server.Rooms.RoomOf(four[0].RoleId) is not { Started: true })
        {
            throw new InvalidOperationException($"room {roomId} did not start one dance");
        }

        return codes[0];
    }
}
