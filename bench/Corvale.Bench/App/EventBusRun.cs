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
/// Beside the bus it states what the same pause costs plain code on this machine: a walk over as many small objects
/// as a frame's events, timed first in the same paced frames and then back to back; the verdict is the bus's alone.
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
        var (walkPaced, walkBackToBack) = PlainWalk(frames);
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            load = File.ReadAllText("/proc/loadavg").Split(' ')[0],
            frames,
            figures,
            machine = new
            {
                walkPacedNs = walkPaced,
                walkBackToBackNs = walkBackToBack,
                pacedOverBackToBack = Math.Round(walkPaced / walkBackToBack, 2),
            },
            failures,
            pass,
        }));
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    /// <summary>
    /// Nanoseconds per object of a walk that reads and writes each of a frame's worth of small objects, in allocation
    /// order as the pool hands them out: the median frame paced at 60 a second, then the median frame back to back.
    /// </summary>
    private static (double Paced, double BackToBack) PlainWalk(int frames)
    {
        var cells = new Cell[EventBusBenchmarks.EventsPerFrame];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new Cell { Value = i };
        }

        var (paced, backToBack) = (new double[frames], new double[frames]);
        var sum = 0L;
        var next = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            BenchGoal.Pace(ref next);
            paced[i] = Walk(cells, ref sum);
        }

        for (var i = 0; i < frames; i++)
        {
            backToBack[i] = Walk(cells, ref sum);
        }

        BenchGoal.Check(sum == 2L * frames * cells.Length * (cells.Length - 1) / 2, "the walk missed an object");
        return (Median(paced), Median(backToBack));
    }

    private static double Walk(Cell[] cells, ref long sum)
    {
        var start = Stopwatch.GetTimestamp();
        foreach (var cell in cells)
        {
            sum += cell.Value;
            cell.Touched++;
        }

        return (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency / cells.Length;
    }

    private sealed class Cell
    {
        public long Value;
        public long Touched;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return Math.Round(values[values.Length / 2], 1);
    }
}
