using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// The capital full: 5,000 roles (by default) log in to the local game server in this process and stay,
/// answering its heartbeats, while each asks the server for the room list every five seconds, paced in 60 fps
/// frames. The peers run in a child process (<see cref="CapitalPeers"/>), so this process's memory is the server's.
/// The truth the run is held to: every role stands in a capital line, no line holds more than its capacity, every
/// line's record arrived whole, the lines hold every role once, no connection was closed, and every request was
/// answered. Reported: the lines, the request reply time (p50, p99, worst) and the server's memory before and with
/// the roles. A miss, or a p99 above the limit (20 ms), fails the run.
/// </summary>
public static class CapitalLinesRun
{
    public static int Run(string[] args)
    {
        int roles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        double p99LimitMs = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        var failures = new List<string>();
        try
        {
            // The accounts in memory: the run measures the capital, not the disk.
            using var server = new GameServer(new AccountStore(), ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables")))
            {
                // The server's own heartbeat: every connection answers one at least once in the measured seconds.
                HeartbeatInterval = TimeSpan.FromSeconds(args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10),
            };
            server.Start(0);
            var made = Stopwatch.StartNew();
            Parallel.For(0, roles, i =>
            {
                var name = CapitalPeers.Name(i);
                server.Accounts.Create(name, CapitalPeers.Digest(i));
                server.Accounts.Store.TryAddRole(new RoleRecord { Account = name, Name = name, Sex = (byte)(i % 2), Level = 5, Gold = 1000 });
            });
            Console.WriteLine($"{roles} accounts and roles made in {made.Elapsed.TotalSeconds:F1} s");
            var before = Memory();

            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
            info.ArgumentList.Add(typeof(CapitalLinesRun).Assembly.Location);
            foreach (var a in new[] { "capital-peers", server.Port.ToString(CultureInfo.InvariantCulture), roles.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) })
            {
                info.ArgumentList.Add(a);
            }

            using var peers = Process.Start(info)!;
            (long Rss, long Heap)? with = null;
            IReadOnlyList<(uint RoomId, int Count)> lines = [];
            string? report = null;
            while (peers.StandardOutput.ReadLine() is { } line)
            {
                if (line == CapitalPeers.AllInMark)
                {
                    // Every role is in; the heartbeats and requests go on in the peers' measured seconds.
                    with = Memory();
                    lines = server.Capital.Lines;
                    Console.WriteLine($"all {roles} roles in the capital: lines {string.Join(", ", lines.Select(l => $"{l.RoomId}:{l.Count}"))}");
                }
                else if (line.StartsWith('{'))
                {
                    report = line;
                }
                else
                {
                    Console.WriteLine("peers: " + line);
                }
            }

            peers.WaitForExit();
            int inLines = lines.Sum(l => l.Count);
            if (inLines != roles)
            {
                failures.Add($"the lines held {inLines} roles of {roles}");
            }

            if (peers.ExitCode != 0 || report is null)
            {
                failures.Add($"the peers ended with {peers.ExitCode}{(report is null ? " and no report" : "")}");
            }

            if (lines.Any(l => l.Count > server.Capital.LineCapacity))
            {
                failures.Add($"a line holds more than {server.Capital.LineCapacity}");
            }

            JsonElement? figures = report is null ? null : JsonDocument.Parse(report).RootElement;
            if (figures is { } f)
            {
                if (f.GetProperty("inCapital").GetInt32() != roles)
                {
                    failures.Add($"{f.GetProperty("inCapital").GetInt32()} of {roles} roles got a capital line");
                }

                if (f.GetProperty("closed").GetInt32() != 0)
                {
                    failures.Add($"{f.GetProperty("closed").GetInt32()} connections were closed");
                }

                if (f.GetProperty("unanswered").GetInt32() != 0)
                {
                    failures.Add($"{f.GetProperty("unanswered").GetInt32()} requests were not answered");
                }

                if (f.GetProperty("p99Ms").GetDouble() > p99LimitMs)
                {
                    failures.Add($"p99 reply time {f.GetProperty("p99Ms").GetDouble():F2} ms is above {p99LimitMs} ms");
                }
            }

            if (with is { } w)
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"server memory: {before.Rss / 1048576.0:F0} MiB resident before the roles, {w.Rss / 1048576.0:F0} MiB with them; managed heap {before.Heap / 1048576.0:F0} -> {w.Heap / 1048576.0:F0} MiB"));
            }
            else
            {
                failures.Add("the roles never were all in");
            }

            Console.WriteLine(JsonSerializer.Serialize(new
            {
                program = "capital-lines",
                roles,
                lines = lines.Count,
                largestLine = lines.Count > 0 ? lines.Max(l => l.Count) : 0,
                inLines,
                peers = figures,
                rssBeforeMiB = before.Rss / 1048576.0,
                rssWithRolesMiB = (with?.Rss ?? 0) / 1048576.0,
                heapWithRolesMiB = (with?.Heap ?? 0) / 1048576.0,
            }));
            foreach (var failure in failures)
            {
                Console.Error.WriteLine("FAILED: " + failure);
            }

            Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
        }
    }

    private static (long Rss, long Heap) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(true));
    }
}

/// <summary>The peers of <see cref="CapitalLinesRun"/>, in a process of their own: lean connections without a thread each.</summary>
public static class CapitalPeers
{
    public const string AllInMark = "ALL-IN";

    public static string Name(int i) => "line" + i.ToString(CultureInfo.InvariantCulture);

    public static byte[] Digest(int i) => MD5.HashData(Encoding.UTF8.GetBytes(Name(i) + "-pw"));

    public static int Run(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        int seconds = int.Parse(args[2], CultureInfo.InvariantCulture);
        var peers = new LeanPeer[count];
        for (int i = 0; i < count; i++)
        {
            peers[i] = new LeanPeer(port, Name(i), Digest(i));
            if (i % 250 == 249)
            {
                // Logins in waves, as a server start fills up, not all in one instant.
                Thread.Sleep(50);
            }
        }

        var deadline = Stopwatch.StartNew();
        while (peers.Any(p => p.Line == 0 && !p.Closed) && deadline.Elapsed < TimeSpan.FromSeconds(120))
        {
            Thread.Sleep(20);
        }

        Console.WriteLine(AllInMark);

        // Each peer asks for the room list every five seconds; frame f asks for the peers whose turn it is.
        const int Every = 5 * 60;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < seconds * 60; f++)
        {
            for (int i = f % Every; i < count; i += Every)
            {
                peers[i].Ask();
            }

            var wait = TimeSpan.FromSeconds((f + 1) / 60.0) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        Thread.Sleep(500);
        var replies = peers.SelectMany(p => p.Replies).Order().ToList();
        double P(double q) => replies.Count == 0 ? double.NaN : replies[Math.Min(replies.Count - 1, (int)Math.Ceiling(q * replies.Count) - 1)];
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            inCapital = peers.Count(p => p.Line != 0 && p.WholeRecord),
            closed = peers.Count(p => p.Closed),
            requests = peers.Sum(p => p.Asked),
            unanswered = peers.Sum(p => p.Asked - p.Replies.Count),
            heartbeats = peers.Sum(p => p.Heartbeats),
            p50Ms = P(0.50),
            p99Ms = P(0.99),
            worstMs = replies.Count > 0 ? replies[^1] : double.NaN,
        }));
        foreach (var p in peers)
        {
            p.Dispose();
        }

        return 0;
    }
}
