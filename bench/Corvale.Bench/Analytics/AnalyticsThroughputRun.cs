using System.Diagnostics;
using System.Text.Json;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Bench.Analytics;

/// <summary>
/// End to end at the game's pace: 60 frames a second, each sending a fixed number of analytics messages through the
/// real chain to the loopback collector. The truth is the collector's own store: every message id the chain stamped
/// must be there exactly once. Reports messages per second delivered and bytes allocated per send on the frame
/// thread; fails below 5,000 messages per second, above 0 bytes per send, or on any loss or duplicate.
/// </summary>
public static class AnalyticsThroughputRun
{
    public static int Run(string[] args)
    {
        var perFrame = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100;
        var seconds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
        using var rig = new LoopbackCollector("corvale-analytics-bench-");
        var core = OsselSDK.Create(rig.GameConfig());
        var frames = seconds * 60;
        var total = perFrame * frames;
        var maps = new OrderedDictionary<string, object?>[total];
        for (var i = 0; i < total; i++)
        {
            maps[i] = AnalyticsMessages.Message(i);
        }

        var sender = core.MessageSender;
        long allocated = 0;
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < perFrame; i++)
            {
                sender.Send(maps[(f * perFrame) + i]);
            }

            // The first frame starts the worker threads once; that is not a per-message cost.
            if (f > 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var due = TimeSpan.FromSeconds((f + 1) / 60.0);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }

        var sendEnd = clock.Elapsed;
        var deadline = clock.Elapsed + TimeSpan.FromSeconds(30);
        while (rig.Store.MessageCount < total && clock.Elapsed < deadline)
        {
            Thread.Sleep(20);
        }

        var delivered = clock.Elapsed;
        core.Shutdown();
        var ids = rig.Store.MessageIds();
        // A message without an id never left the queue: it was dropped at the queue's bound (10,001 waiting).
        var dropped = maps.Count(m => !m.ContainsKey("msgId"));
        var lost = maps.Count(m => m.TryGetValue("msgId", out var id) && !ids.Contains((string)id!));
        var dup = rig.Store.DuplicateMessageIds;
        var rate = total / delivered.TotalSeconds;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            perFrame,
            seconds,
            sent = total,
            stored = rig.Store.MessageCount,
            droppedAtQueueBound = dropped,
            lost,
            duplicates = dup,
            sendSeconds = Math.Round(sendEnd.TotalSeconds, 2),
            lastArrivalSeconds = Math.Round(delivered.TotalSeconds, 2),
            messagesPerSecond = Math.Round(rate),
            frameThreadBytesPerMessage = (double)allocated / (total - perFrame),
        }));
        var ok = dropped == 0 && lost == 0 && dup == 0 && allocated == 0 && rate >= 5000;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }
}
