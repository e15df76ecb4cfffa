using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Bench.Server;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Corvale.Window.Tests.Executable;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Bench.App;

/// <summary>
/// "client-memory [--minutes n] [--rounds n]": the real client's resident memory over a long session, on the display the
/// program runs on (under xvfb-run on a machine without one), against the local server with 49 walkers of this
/// program and the server's own walking the capital. A new account logs in to the capital; then each round (4 by
/// default) stays its share of the minutes (20 by default) in the capital, opens the mall and the bag and goes back,
/// makes a room of the lobby with the server's three bots and dances one dance in each of the four modes (the
/// selection's mode arrow once before each but the first; the dances are not played, the songs run to their ends
/// and the results are closed), then leaves the room for the capital. The first round is the warm-up. The resident
/// size (VmRSS of /proc) is read every 5 s in the capital, after each step and at the end of each round. It swings by
/// about a hundred MiB within a round as the collector and the native allocator give memory back, so a round's figure
/// is its floor: the lowest reading from its first dance to its end. Fails when a round's floor after the warm-up stands more
/// than <see cref="GrowthMiB"/> above the warm-up's, or any reading passes <see cref="CeilingMiB"/>, or the road
/// breaks. Prints one JSON line with the readings, then PASS or FAIL.
/// </summary>
public static class ClientMemoryRun
{
    public const double CeilingMiB = 300;

    /// <summary>How far a round's floor may stand above the warm-up's: what the floors move by without a leak.</summary>
    public const double GrowthMiB = 32;

    private const int Walkers = 49;
    private const string Account = "memory01";

    private static readonly string[] Modes = ["VOS", "Bubble", "Quellan", "Track"];

    public static int Run(string[] args)
    {
        var minutes = Option(args, "--minutes", 20.0);
        var rounds = (int)Option(args, "--rounds", 4.0);
        Console.WriteLine($"client: {RealClientRoad.ChooseClient()}; {minutes.ToString(CultureInfo.InvariantCulture)} min in the capital over {rounds} rounds");
        var samples = new List<(double Minute, string Where, double MiB)>();
        var floors = new List<double>();
        string? broke = null;
        try
        {
            Walk(minutes, rounds, samples, floors);
        }
        catch (Exception e)
        {
            broke = e.Message.Split('\n')[0];
            Console.WriteLine($"the road broke: {broke}");
        }

        var warm = floors.Count > 0 ? floors[0] : double.NaN;
        var peak = samples.Count > 0 ? samples.Max(s => s.MiB) : double.NaN;
        var grown = floors.Skip(1).Select(r => r - warm).DefaultIfEmpty(0).Max();
        var ok = broke is null && floors.Count == rounds && peak <= CeilingMiB && (rounds < 2 || grown <= GrowthMiB);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            program = "client-memory",
            walkers = Walkers + 1,
            load = File.ReadAllText("/proc/loadavg").Split(' ')[0],
            minutes,
            rounds,
            roundFloorsMiB = floors.Select(r => Math.Round(r, 1)).ToArray(),
            warmUpMiB = Math.Round(warm, 1),
            grownMiB = Math.Round(grown, 1),
            peakMiB = Math.Round(peak, 1),
            ceilingMiB = CeilingMiB,
            growthAllowedMiB = GrowthMiB,
            samples = samples.Select(s => new { minute = Math.Round(s.Minute, 2), s.Where, mib = Math.Round(s.MiB, 1) }).ToArray(),
            broke,
        }));
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    private static void Walk(double minutes, int rounds, List<(double, string, double)> samples, List<double> floors)
    {
        using var road = new LocalRoad(roomBots: 3, songs: true);
        using var game = new GameWindow(road, Path.Combine(road.Folder, "client", "data"));
        var clock = Stopwatch.StartNew();
        void Sample(string where)
        {
            var mib = ResidentMiB(game.ProcessId);
            lock (samples)
            {
                samples.Add((clock.Elapsed.TotalMinutes, where, mib));
            }

            Console.WriteLine($"{clock.Elapsed.TotalMinutes:F1} min, {where}: {mib:F1} MiB");
        }

        new LoginScreen(game).EnterCapital(road, Account, "secret77", new RoleRecord { Name = "Memo", Sex = 0, Clothes = [.. CapitalRoadTests.SampleClothes] });
        RealClientRoad.InCapital(game);
        var entered = $"role {road.RoleOf(Account).ToString(CultureInfo.InvariantCulture)} enters the capital";

        // The walkers come in once the player is there, so the player's own entry is the first one seen above.
        using var walkers = new CapitalWalkers(road, Walkers);
        Sample("login");
        var dances = 0;
        for (var round = 1; round <= rounds; round++)
        {
            // The capital with the walkers about, read every 5 s.
            var until = clock.Elapsed + TimeSpan.FromMinutes(minutes / rounds);
            while (clock.Elapsed < until)
            {
                Thread.Sleep(5000);
                Sample($"round {round}: capital");
            }

            game.Click(CreationRoadTests.StoreButton);
            game.Settled("the mall", p => !Sky(p.At(-200, 250)));
            Thread.Sleep(1000);
            game.Click(CreationRoadTests.MallBack);
            RealClientRoad.InCapital(game);
            game.Click(CreationRoadTests.BagButton);
            game.Settled("the bag", p => !Sky(p.At(-200, 250)));
            Thread.Sleep(1000);
            game.Click(CreationRoadTests.BagBack);
            RealClientRoad.InCapital(game);
            Sample($"round {round}: after the mall and the bag");
            var from = samples.Count;

            RealClientRoad.NewRoomWithBots(road, game, round);
            for (var m = 0; m < Modes.Length; m++)
            {
                if (m > 0)
                {
                    NextMode(game);
                }

                Dance(road, game, ++dances, Modes[m]);
                Sample($"round {round}: after the {Modes[m]} dance");
            }

            game.Click(DanceRoadTests.Leave);
            var (ox, oy) = DanceRoadTests.LeaveOk;
            game.Settled("the question whether to leave", p => DanceRoadTests.Greenish(p.At(ox, oy)));
            game.Click(DanceRoadTests.LeaveOk);
            road.ServerLines.WaitFor(entered, round + 1, 30);
            var (ex, ey) = DanceRoadTests.NewRoomEdge;
            game.Settled("the lobby over the capital", p => DanceRoadTests.Greenish(p.At(ex, ey)));
            ExecutableTests.Xdotool("keydown", "Escape", "sleep", "0.15", "keyup", "Escape");
            RealClientRoad.InCapital(game);
            Thread.Sleep(5000);
            Sample($"round {round}: end");
            floors.Add(samples.Skip(from).Min(s => s.Item3));
            if (walkers.Closed > 0)
            {
                throw new InvalidOperationException($"{walkers.Closed} of the walkers were disconnected");
            }
        }
    }

    /// <summary>One dance from the wait room: Start, the song to its end unplayed, the results closed, the wait room again.</summary>
    private static void Dance(LocalRoad road, GameWindow game, int nth, string mode)
    {
        game.Click(DanceRoadTests.Start);
        road.ServerLines.WaitFor(" dances song ", nth, 30);
        game.Lines.WaitFor(Corvale.Game.Dance.DanceBase.WaitLine + "the server's begin notice", nth, 30);
        var line = game.Lines.Snapshot().Where(l => l.Contains(Corvale.Game.Dance.DanceBase.WaitLine + "the server's begin notice", StringComparison.Ordinal)).ElementAt(nth - 1);
        if (!line.Contains($"({mode})", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"dance {nth} was to be in the {mode} mode; the client says: {line}");
        }

        road.ServerLines.WaitFor(" waits again after a dance", nth, 120);
        var (rx, ry) = DanceRoadTests.ResultsOk;
        game.Settled("the results", p => DanceRoadTests.Greenish(p.At(rx, ry)) && !p.Uniform((-40, 255), (40, 235)));
        game.Click(DanceRoadTests.ResultsOk);
        Thread.Sleep(1000);
        RealClientRoad.WaitRoom(game, "the wait room again");
    }

    /// <summary>The selection's mode arrow once, on the easy level, confirmed.</summary>
    private static void NextMode(GameWindow game)
    {
        game.Click(DanceRoadTests.Song);
        game.Settled("the selection", p => !p.Uniform((-40, 255), (40, 235)));
        Thread.Sleep(800);
        game.Click(DanceRoadTests.ModeRight);
        Thread.Sleep(800);
        game.Click(DanceRoadTests.Easy);
        game.Click(DanceRoadTests.SongTab);
        Thread.Sleep(800);
        game.Click(DanceRoadTests.Confirm);
        Thread.Sleep(800);
        RealClientRoad.WaitRoom(game, "the wait room with the next mode");
    }

    /// <summary>The resident size of a process, in MiB, from its /proc status.</summary>
    private static double ResidentMiB(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    }

    private static double Option(string[] args, string name, double fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Players of this program walking the capital about its spawn point: each logged in on a lean connection that
    /// answers the heartbeats, and walked to another point of a circle every second or two, in 60 fps frames.
    /// </summary>
    private sealed class CapitalWalkers : IDisposable
    {
        private readonly LeanPeer[] _peers;
        private readonly Thread _thread;
        private volatile bool _stop;

        public CapitalWalkers(LocalRoad road, int count)
        {
            _peers = new LeanPeer[count];
            for (var i = 0; i < count; i++)
            {
                var account = "walker" + i.ToString("D2", CultureInfo.InvariantCulture);
                using (var wire = new GameWireClient(road.GamePort))
                {
                    var digest = road.AddAccount(wire, account, "W" + i.ToString(CultureInfo.InvariantCulture), (byte)(i % 2));
                    _peers[i] = new LeanPeer(road.GamePort, account, digest);
                }
            }

            _thread = new Thread(Walk) { IsBackground = true, Name = "capital walkers" };
            _thread.Start();
        }

        public int Closed => _peers.Count(p => p.Closed);

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            foreach (var p in _peers)
            {
                p.Dispose();
            }
        }

        private void Walk()
        {
            var clock = Stopwatch.StartNew();
            for (var f = 0L; !_stop; f++)
            {
                // Each walker steps once every 90 frames, a few of them in every frame.
                for (var i = (int)(f % 90); i < _peers.Length; i += 90)
                {
                    var a = (f / 90 + i) * 0.7;
                    var r = 3 + (i % 5);
                    _peers[i].Move(CapitalService.Spawn.X + (float)(r * Math.Cos(a)), CapitalService.Spawn.Z + (float)(r * Math.Sin(a)), (float)(a * 57.3 % 360));
                }

                var wait = TimeSpan.FromSeconds((f + 1) / 60.0) - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
        }
    }
}
