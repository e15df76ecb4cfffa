using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// One peer that stops reading must not slow the others. Players in the capital, each a loopback connection, run
/// at 60 frames a second: every frame each one moves (relayed to every other member) and asks for a profile, and
/// the time from the request to its reply is taken. The same run is done twice: alone, then with a hostile peer
/// in the capital that reads nothing and floods the server with requests, so that its replies and the others'
/// moves pile up for it. Its queue limit is raised so that it stays attached, writer stalled, for the whole run.
/// Fails when any reply is missing or the p99 with the hostile peer is above twice the p99 without it (the
/// figure without it counted as at least 1 ms, below which loopback noise rules).
/// </summary>
public static class StuckPeerRun
{
    public static int Run(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 16;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6;
        var failures = new List<string>();
        var (calm, _) = Phase(players, seconds, hostile: false, failures);
        var (stuck, attackerClosed) = Phase(players, seconds, hostile: true, failures);
        double allowed = 2 * Math.Max(calm.P99, 1.0);
        if (stuck.P99 > allowed)
        {
            failures.Add($"p99 with the non-reading peer {stuck.P99:F2} ms is above {allowed:F2} ms");
        }

        Console.WriteLine(JsonSerializer.Serialize(new
        {
            players,
            seconds,
            withoutP50Ms = Math.Round(calm.P50, 3),
            withoutP99Ms = Math.Round(calm.P99, 3),
            withP50Ms = Math.Round(stuck.P50, 3),
            withP99Ms = Math.Round(stuck.P99, 3),
            withWorstMs = Math.Round(stuck.Worst, 3),
            allowedP99Ms = Math.Round(allowed, 3),
            hostilePeerClosedDuringRun = attackerClosed,
            failures,
        }));
        Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
        return failures.Count == 0 ? 0 : 1;
    }

    private static ((double P50, double P99, double Worst) Figures, bool AttackerClosed) Phase(int players, int seconds, bool hostile, List<string> failures)
    {
        using var server = new GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan, SendQueueLimit = 256 << 20, SendStallLimit = TimeSpan.FromMinutes(5) };
        server.Start(0);
        var clients = Enumerable.Range(0, players).Select(i => GameWireClient.LoggedIn(server, "p" + i, limit: TimeSpan.FromSeconds(5))).ToList();
        NonReadingPeer? attacker = null;
        GameSession? attackerSession = null;
        try
        {
            if (hostile)
            {
                attacker = new NonReadingPeer(server, "stuck");
                var until = Stopwatch.StartNew();
                while (attackerSession is null && until.Elapsed < TimeSpan.FromSeconds(10))
                {
                    attackerSession = server.Sessions.FirstOrDefault(s => s.RoleId == attacker.RoleId && server.Capital.MembersOf(attacker.RoleId) is not null);
                    Thread.Sleep(1);
                }

                _ = attacker.Flood(200_000);
                while (attackerSession is { QueuedBytes: < 256 * 1024 } && until.Elapsed < TimeSpan.FromSeconds(20))
                {
                    Thread.Sleep(1);
                }

                Console.WriteLine($"the non-reading peer has {attackerSession?.QueuedBytes ?? 0} bytes waiting before the run");
            }

            int frames = seconds * 60;
            var sentAt = new long[players, frames];
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < players; i++)
                {
                    clients[i].Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = f % 10, m_fPosZ = i } });
                    sentAt[i, f] = Stopwatch.GetTimestamp();
                    clients[i].Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = clients[i].RoleId });
                }

                var wait = TimeSpan.FromSeconds((f + 1) / 60.0) - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }

            // Every request must be answered, in order, each with the asker's own profile.
            var replies = new List<double>(players * frames);
            for (int i = 0; i < players; i++)
            {
                for (int f = 0; f < frames; f++)
                {
                    try
                    {
                        var reply = clients[i].Read<GameMsg_S2C_GetRoleInfoRes>(out var arrived);
                        if (reply.m_playerInfo.m_nRoleID != clients[i].RoleId)
                        {
                            failures.Add($"player {i} got the profile of role {reply.m_playerInfo.m_nRoleID}");
                        }

                        replies.Add((arrived - sentAt[i, f]) * 1000.0 / Stopwatch.Frequency);
                    }
                    catch (TimeoutException)
                    {
                        failures.Add($"{(hostile ? "with" : "without")} the non-reading peer, player {i} got {f} of {frames} replies");
                        break;
                    }
                }
            }

            replies.Sort();
            var figures = replies.Count == 0 ? (double.NaN, double.NaN, double.NaN) : (Percentile(replies, 0.5), Percentile(replies, 0.99), replies[^1]);
            Console.WriteLine($"{(hostile ? "with" : "without")} a non-reading peer: {replies.Count} replies, p50 {figures.Item1:F3} ms, p99 {figures.Item2:F3} ms, worst {figures.Item3:F3} ms"
                + (hostile ? $"; it is {(attackerSession?.IsClosed == true ? "closed: " + attackerSession.CloseReason : $"still attached with {attackerSession?.QueuedBytes} bytes waiting")}" : ""));
            return (figures, attackerSession?.IsClosed == true);
        }
        finally
        {
            attacker?.Dispose();
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
}
