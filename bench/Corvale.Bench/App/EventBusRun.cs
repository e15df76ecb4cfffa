using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Corvale.Bench.App;

/// <summary>
/// <c>event-bus [seconds]</c>: the event bus of <see cref="EventBusBenchmarks"/> in frames paced at 60 a second, as
/// the game runs them, with one handler and then four (the given seconds each, 10 by default): each frame queues
/// 1,000 events and drains them, then fires 1,000 at once, each half timed on its own. Fails when the median frame
/// of either half costs more per event than the benchmark's goal (33.3 ns with one handler, 4 ns more for each
/// further one), when a frame allocates, or when a handler did not take every event once with its own code.
/// Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class EventBusRun
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var frames = (int)(seconds * 60);
        var failures = new List<string>();
        var figures = new Dictionary<string, object>();
        var pass = true;
        foreach (var handlers in new[] { 1, 4 })
        {
            var bus = new EventBusBenchmarks { Handlers = handlers };
            bus.Setup();
            var (queued, now) = (new double[frames], new double[frames]);
            bus.Reset();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var next = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                BenchGoal.Pace(ref next);
                var start = Stopwatch.GetTimestamp();
                bus.Queue(1);
                var middle = Stopwatch.GetTimestamp();
                bus.Now(1);
                var end = Stopwatch.GetTimestamp();
                queued[i] = (middle - start) * 1e9 / Stopwatch.Frequency / EventBusBenchmarks.EventsPerFrame;
                now[i] = (end - middle) * 1e9 / Stopwatch.Frequency / EventBusBenchmarks.EventsPerFrame;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            try
            {
                bus.Delivered(2 * frames);
            }
            catch (InvalidOperationException e)
            {
                failures.Add($"{handlers} handlers: {e.Message}");
            }

            if (allocated > 0)
            {
                failures.Add($"{handlers} handlers: the frames allocated {allocated} bytes");
            }

            var goal = bus.Goal * 1000;
            var (queuedP50, nowP50) = (Median(queued), Median(now));
            pass &= queuedP50 <= goal && nowP50 <= goal;
            figures[$"handlers{handlers}"] = new { queuedP50Ns = queuedP50, fireNowP50Ns = nowP50, goalNs = Math.Round(goal, 1) };
        }

        pass &= failures.Count == 0;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            load = File.ReadAllText("/proc/loadavg").Split(' ')[0],
            frames,
            figures,
            failures,
            pass,
        }));
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return Math.Round(values[values.Length / 2], 1);
    }
}
