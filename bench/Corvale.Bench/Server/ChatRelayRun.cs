using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// 500 players (by default) in the capital's lines chat at the client's own paces: each says a line every four
/// seconds (the nearby channel's least interval, whose lines reach the sender's whole capital line), every third of
/// them a whisper to another player, and one in ten blows one horn (to everyone), paced in 60 fps frames with the
/// players' beats spread over the frames. Each line carries the moment it was sent; every copy that arrives is
/// timed from there. The truth the run is held to is independent of the timing: every copy every line should reach
/// (the sender's line members for a nearby line, the addressee and the sender's own copy for a whisper, everyone for
/// a horn) arrives exactly once with the sent text, and the server relayed every line and closed no connection.
/// Reported: lines, copies, relay time p50, p99 and worst, by kind and in all. A miss, or a p99 above the limit
/// (50 ms), fails the run.
/// </summary>
public static class ChatRelayRun
{
    private const int Fps = 60;
    private const int FramesPerLine = 4 * Fps;

    public static int Run(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        double p99LimitMs = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        var failures = new List<string>();
        var clients = new GameWireClient[players];
        try
        {
            Corvale.Engine.Diagnostics.Log.MinimumLevel = Corvale.Engine.Diagnostics.LogLevel.Warning;
            using var server = new GameServer(new AccountStore(), ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables")))
            {
                HeartbeatInterval = Timeout.InfiniteTimeSpan,
            };
            server.Chat.Horns = new EndlessHorns();
            server.Start(0);
            var setup = Stopwatch.StartNew();
            Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => clients[i] = GameWireClient.LoggedIn(server, "chat" + i, (byte)(i % 2), TimeSpan.FromSeconds(30)));
            var lineOf = clients.Select(c => c.Capital!.m_nID).ToArray();
            var members = lineOf.GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
            Console.WriteLine($"{players} players in the capital's lines ({string.Join(", ", members.Select(m => $"{m.Key}:{m.Value}"))}) after {setup.Elapsed.TotalSeconds:F1} s");

            // expected[receiver] counts the copies owed to each player; the texts name sender and number.
            var expected = new int[players];
            var sent = 0;
            var frames = seconds * Fps;
            var clock = Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < players; i++)
                {
                    var beat = f - (i * FramesPerLine / players);
                    if (beat < 0 || beat % FramesPerLine != 0)
                    {
                        continue;
                    }

                    var n = beat / FramesPerLine;
                    var (kind, channel, flag, to) = Kind(i, n, players);
                    var msg = new GameMsg_C2S_Chat
                    {
                        m_nSenderRoleID = clients[i].RoleId,
                        m_nChannel = channel,
                        m_nChatFlag = flag,
                        m_nReceiverRoleID = to < 0 ? 0 : clients[to].RoleId,
                        m_strText = string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()} {kind} {i} {n}"),
                    };
                    clients[i].Send(msg);
                    sent++;
                    switch (kind)
                    {
                        case 'w':
                            expected[to]++;
                            expected[i]++;
                            break;
                        case 'h':
                            for (var r = 0; r < players; r++)
                            {
                                expected[r]++;
                            }

                            break;
                        default:
                            for (var r = 0; r < players; r++)
                            {
                                expected[r] += lineOf[r] == lineOf[i] ? 1 : 0;
                            }

                            break;
                    }
                }

                // The next frame's moment: the players keep a 60 fps beat, not a busy loop.
                var next = TimeSpan.FromSeconds((f + 1) / (double)Fps);
                if (next > clock.Elapsed)
                {
                    Thread.Sleep(next - clock.Elapsed);
                }
            }

            var times = new Dictionary<char, List<double>> { ['n'] = [], ['w'] = [], ['h'] = [] };
            var got = new int[players];
            var wrong = 0;
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(15) && got.Where((g, r) => g < expected[r]).Any())
            {
                for (var r = 0; r < players; r++)
                {
                    while (clients[r].TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero, out var at) is { } line)
                    {
                        wrong += Time(line.m_strText, at, times) ? 0 : 1;
                        got[r]++;
                    }

                    while (clients[r].TryRead<GameMsg_S2C_Chat_Private2Self>(TimeSpan.Zero, out var at) is { } copy)
                    {
                        wrong += Time(copy.m_strText, at, times) ? 0 : 1;
                        got[r]++;
                    }
                }

                Thread.Sleep(20);
            }

            var copies = got.Sum();
            var owed = expected.Sum();
            var short_ = Enumerable.Range(0, players).Count(r => got[r] != expected[r]);
            if (short_ > 0)
            {
                failures.Add($"{short_} players got a number of copies other than their due ({copies} of {owed} in all)");
            }

            if (wrong > 0)
            {
                failures.Add($"{wrong} copies did not carry the text sent");
            }

            if (server.Chat.Relayed != sent)
            {
                failures.Add($"the server relayed {server.Chat.Relayed} of {sent} lines");
            }

            var closed = clients.Count(c => c.Closed);
            if (closed > 0)
            {
                failures.Add($"{closed} connections were closed");
            }

            var all = times.Values.SelectMany(t => t).Order().ToList();
            var p99 = Percentile(all, 0.99);
            if (all.Count == 0 || p99 > p99LimitMs)
            {
                failures.Add(all.Count == 0 ? "no copy arrived" : $"the relay p99 of {p99:F2} ms is above {p99LimitMs} ms");
            }

            Console.WriteLine(JsonSerializer.Serialize(new
            {
                players,
                seconds,
                lines = sent,
                linesPerSecond = Math.Round(sent / (double)seconds, 1),
                copies,
                owed,
                p50Ms = Math.Round(Percentile(all, 0.5), 3),
                p99Ms = Math.Round(p99, 3),
                maxMs = Math.Round(all.Count > 0 ? all[^1] : 0, 3),
                nearbyP99Ms = Math.Round(Percentile([.. times['n'].Order()], 0.99), 3),
                whisperP99Ms = Math.Round(Percentile([.. times['w'].Order()], 0.99), 3),
                hornP99Ms = Math.Round(Percentile([.. times['h'].Order()], 0.99), 3),
                p99LimitMs,
                failures,
            }));
        }
        catch (Exception e)
        {
            failures.Add(e.GetType().Name + ": " + e.Message);
            Console.WriteLine(JsonSerializer.Serialize(new { failures }));
        }
        finally
        {
            foreach (var c in clients)
            {
                c?.Dispose();
            }
        }

        Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
        return failures.Count == 0 ? 0 : 1;
    }

    // Every third line of a player is a whisper to the next player; a tenth of the players blow one horn, their second line.
    private static (char Kind, byte Channel, byte Flag, int To) Kind(int player, int n, int players)
    {
        if (n == 1 && player % 10 == 0)
        {
            return ('h', ChatService.HornChannel, ChatService.HornFlag, -1);
        }

        return n % 3 == 2 ? ('w', ChatService.PrivateChannel, (byte)0, (player + 1) % players) : ('n', ChatService.SceneChannel, (byte)0, -1);
    }

    private static bool Time(string text, long arrived, Dictionary<char, List<double>> times)
    {
        var parts = text.Split(' ');
        if (parts.Length != 4 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var at) || !times.TryGetValue(parts[1][0], out var list))
        {
            return false;
        }

        list.Add((arrived - at) * 1000.0 / Stopwatch.Frequency);
        return true;
    }

    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    private sealed class EndlessHorns : IHornStock
    {
        public bool TryTake(uint roleId, uint itemId) => true;
    }
}
