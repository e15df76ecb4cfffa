using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// An hour of play on the local server, compressed: the real server executable in a process of its own (so its
/// resident memory, read from /proc, is the server's alone), and one player (by default) who for 4 minutes does in
/// frames of 60 a second what a player does in 15 times as long: walk the capital, say a line, buy in the mall, fetch
/// a bundle, open a room and leave it, dance a song alone, and now and then come back on a new connection. The
/// resident size is read every 5 s; after the warm-up (the first quarter of the run) it must level off: the run fails
/// when the last readings stand more than the limit (3 MiB by default) above the first ones after the warm-up, when a
/// player lost its connection or when a request of a dance, a room or a purchase went unanswered.
/// </summary>
public static partial class ServerHourRun
{
    private const int Fps = 60;

    // The player's paces, in frames: an hour of play in four minutes.
    private const int MoveEvery = 30, ChatEvery = 4 * Fps, BuyEvery = 10 * Fps, RoomEvery = 15 * Fps, DanceEvery = 20 * Fps, ReconnectEvery = 60 * Fps, DownloadEvery = 5 * Fps;

    private static readonly (uint Item, ePriceType Period)[] Shelf =
        [(10, ePriceType.Permanent), (9, ePriceType.Permanent), (6, ePriceType.Permanent), (5, ePriceType.Permanent)];

    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 240;
        double limitMiB = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        var folder = Directory.CreateTempSubdirectory("corvale-server-hour-").FullName;
        var failures = new ConcurrentQueue<string>();
        try
        {
            var tables = RepositoryRoot.Combine("content", "tables");
            var content = ServerContent.FromFolder(tables);
            var data = Path.Combine(folder, "data");
            var resources = Directory.CreateDirectory(Path.Combine(folder, "resources")).FullName;
            var bundles = Bundles(resources);
            var accounts = Prepare(Path.Combine(data, GameStore.FileName), players);
            using var server = ServerProcess.Local(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), data, resources, tables);

            var counts = new Counts();
            using var http = new HttpClient { BaseAddress = new Uri(server.HttpUrl), Timeout = AnswerWait };
            var run = Stopwatch.StartNew();
            var threads = accounts.Select((account, i) => new Thread(() => Play(account, i, players, server.Port, seconds * Fps, content, http, bundles, counts, failures))
            { IsBackground = true, Name = "player " + i }).ToList();
            threads.ForEach(t => t.Start());

            var samples = new List<(double Seconds, double MiB)>();
            while (run.Elapsed < TimeSpan.FromSeconds(seconds) && server.Alive)
            {
                Thread.Sleep(TimeSpan.FromSeconds(5));
                samples.Add((Math.Round(run.Elapsed.TotalSeconds), Math.Round(Resident(server.ProcessId) / 1048576.0, 1)));
                Console.WriteLine($"{samples[^1].Seconds,5:F0} s  resident {samples[^1].MiB,6:F1} MiB");
            }

            foreach (var t in threads)
            {
                t.Join(AnswerWait * 2);
            }

            if (!server.Alive)
            {
                failures.Enqueue("the server process ended");
            }

            // After the warm-up: the mean of the last three readings against the mean of the first three.
            var settled = samples.Where(s => s.Seconds >= seconds / 4.0).Select(s => s.MiB).ToList();
            double growth = settled.Count >= 6 ? settled.TakeLast(3).Average() - settled.Take(3).Average() : double.NaN;
            if (double.IsNaN(growth))
            {
                failures.Enqueue($"too few readings after the warm-up ({settled.Count})");
            }
            else if (growth > limitMiB)
            {
                failures.Enqueue($"the resident size grew {growth:F1} MiB after the warm-up, more than {limitMiB} MiB");
            }

            Console.WriteLine(JsonSerializer.Serialize(new
            {
                players,
                seconds,
                playedMinutes = seconds * 15 / 60,
                counts.Moves,
                counts.Lines,
                counts.Purchases,
                counts.Rooms,
                counts.Dances,
                counts.Logins,
                counts.Downloads,
                firstSettledMiB = settled.FirstOrDefault(),
                lastMiB = samples.Count > 0 ? samples[^1].MiB : 0,
                growthMiB = Math.Round(growth, 1),
                limitMiB,
                failures = failures.Take(20).ToList(),
            }));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine(failures.IsEmpty ? "PASS" : "FAIL");
        return failures.IsEmpty ? 0 : 1;
    }

    private sealed class Counts
    {
        public int Moves, Lines, Purchases, Rooms, Dances, Logins, Downloads;
    }

    /// <summary>The accounts and roles, straight in the database before the server opens it: rich enough to buy all run.</summary>
    private static List<string> Prepare(string db, int count)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        using var store = new GameStore(db);
        var accounts = new AccountStore(store);
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var name = "hour" + i;
            if (accounts.Create(name, Digest(name)) != AccountResult.Ok
                || !store.TryAddRole(new RoleRecord { Account = name, Name = name, Sex = (byte)(i % 2), Level = 10, Gold = 100_000_000, Gem = 100_000_000, Pt = 100_000_000 }))
            {
                throw new InvalidOperationException("a role could not be made");
            }

            names.Add(name);
        }

        return names;
    }

    /// <summary>Bundles of 16 KiB to 1 MiB in the served folder, as the client fetches them while it plays.</summary>
    private static List<(string Name, int Length)> Bundles(string resources)
    {
        var rng = new Random(7);
        var list = new List<(string, int)>();
        foreach (var length in new[] { 16 << 10, 100 << 10, 300 << 10, 1 << 20 })
        {
            var name = $"bundle{length}.u";
            var bytes = new byte[length];
            rng.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(resources, name), bytes);
            list.Add((name, length));
        }

        return list;
    }

    private static byte[] Digest(string account) => System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(account + "-pw"));

    private static GameWireClient Login(string account, int port)
    {
        var client = new GameWireClient(port, AnswerWait);
        client.Send(new GameMsg_C2S_Login { m_strAccountName = account, m_arPwd = Digest(account) });
        client.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);
        client.Read<GameMsg_S2C_CreateRoomSuc>();
        return client;
    }

    /// <summary>One player's hour, in frames paced at 60 a second; its beats are spread over the players.</summary>
    private static void Play(string account, int index, int players, int port, int frames, ServerContent content, HttpClient http,
        IReadOnlyList<(string Name, int Length)> bundles, Counts counts, ConcurrentQueue<string> failures)
    {
        var rng = new Random(index);
        var offset = index * Fps / Math.Max(1, players) * 7;
        var clock = Stopwatch.StartNew();
        GameWireClient? client = null;
        try
        {
            client = Login(account, port);
            Interlocked.Increment(ref counts.Logins);
            for (var f = 0; f < frames; f++)
            {
                var beat = f + offset;
                if (client.Closed)
                {
                    failures.Enqueue($"{account}: the server closed the connection");
                    return;
                }

                if (beat % MoveEvery == 0)
                {
                    client.Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = rng.Next(-20, 20), m_fPosZ = rng.Next(-20, 20) } });
                    Interlocked.Increment(ref counts.Moves);
                }

                if (beat % ChatEvery == 0)
                {
                    client.Send(new GameMsg_C2S_Chat { m_nChannel = (byte)EChatChannel.Current, m_strText = $"line {f} from {account}" });
                    Interlocked.Increment(ref counts.Lines);
                }

                if (beat % BuyEvery == 0)
                {
                    Drain(client);
                    var (item, period) = Shelf[rng.Next(Shelf.Length)];
                    var goods = content.Mall[item];
                    client.Send(new GameMsg_C2S_Mall_Buy
                    {
                        m_nBuyType = (byte)EBuyType.EBuyType_QuickBill,
                        m_listItems = [new BuyItem { m_nItemType = item, m_nCount = 1, m_nCurrency = goods.Data.m_nCurrency, m_nPriceType = (byte)period, m_nCost = goods.Prices[period] }],
                    });
                    client.Read<GameMsg_S2C_Mall_BuyRes>();
                    Interlocked.Increment(ref counts.Purchases);
                }

                if (beat % RoomEvery == 0)
                {
                    Drain(client);
                    client.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = account, m_nScene = 101, m_nMusicMode = 1 } });
                    client.Read<GameMsg_S2C_CreateRoomSuc>();
                    client.Send(new GameMsg_C2S_QuitRoom());
                    client.Read<GameMsg_S2C_CreateRoomSuc>();
                    Interlocked.Increment(ref counts.Rooms);
                }

                if (beat % DanceEvery == DanceEvery / 2)
                {
                    Drain(client);
                    client.Send(new GameMsg_C2S_RequestToStart());
                    client.Read<GameMsg_S2C_Preparing>();
                    client.Send(new GameMsg_C2S_WaitToStart());
                    client.Read<GameMsg_S2C_StartDancing>();
                    client.Send(new GameMsg_C2S_WaitToEnd());
                    client.Read<GameMsg_S2C_EndDancing>();
                    Interlocked.Increment(ref counts.Dances);
                }

                if (beat % DownloadEvery == DownloadEvery / 4)
                {
                    var (name, length) = bundles[rng.Next(bundles.Count)];
                    var got = http.GetByteArrayAsync(name).GetAwaiter().GetResult();
                    if (got.Length != length)
                    {
                        failures.Enqueue($"{account}: {name} came with {got.Length} bytes, not {length}");
                    }

                    Interlocked.Increment(ref counts.Downloads);
                }

                if (beat % ReconnectEvery == ReconnectEvery / 3)
                {
                    client.Dispose();
                    client = Login(account, port);
                    Interlocked.Increment(ref counts.Logins);
                }

                if (beat % Fps == 0)
                {
                    // The other players' moves and lines: nobody reads them here.
                    Drain(client);
                }

                var next = TimeSpan.FromSeconds((f + 1) / (double)Fps) - clock.Elapsed;
                if (next > TimeSpan.Zero)
                {
                    Thread.Sleep(next);
                }
            }
        }
        catch (Exception e) when (e is TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException or HttpRequestException or TaskCanceledException)
        {
            failures.Enqueue($"{account}: {e.Message}");
        }
        finally
        {
            client?.Dispose();
        }
    }

    /// <summary>Answers the heartbeats waiting, as the client does, and drops the rest of what came unread.</summary>
    private static void Drain(GameWireClient client)
    {
        while (client.TryRead<GameMsg_HeartBeatRequest>(TimeSpan.Zero) is not null)
        {
            client.Send(new GameMsg_HeartBeatResponse());
        }

        client.DiscardArrived();
    }

    /// <summary>The process's resident size in bytes.</summary>
    private static long Resident(int pid) =>
        long.Parse(ResidentLine().Match(File.ReadAllText($"/proc/{pid}/status")).Groups[1].Value, CultureInfo.InvariantCulture) * 1024;

    [GeneratedRegex(@"VmRSS:\s+(\d+) kB")]
    private static partial Regex ResidentLine();
}
