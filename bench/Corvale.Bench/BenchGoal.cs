using System.Diagnostics;

namespace Corvale.Bench;

/// <summary>
/// What a benchmark holds its own run to: the time of a batch of operations, and the bytes the measuring thread
/// allocated and the gen-0 collections it saw meanwhile. A batch that allocates throws at once; the times of all
/// batches are kept, and <see cref="Verdict"/> (each benchmark's global clean-up) throws when their median missed
/// the goal, so one batch that a busy machine delayed does not decide, BenchmarkDotNet still prints the figures, and
/// the run is marked failed and the program exits 1, rather than printing a figure that reads like a pass.
/// </summary>
internal readonly struct BenchGoal
{
    private static readonly Dictionary<string, (double Goal, List<double> Each)> Batches = [];

    private readonly long _started;
    private readonly long _bytes;
    private readonly int _collections;

    private BenchGoal(long started, long bytes, int collections)
    {
        _started = started;
        _bytes = bytes;
        _collections = collections;
    }

    /// <summary>Starts measuring a batch.</summary>
    public static BenchGoal Start() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));

    /// <summary>Seconds since <see cref="Start"/>.</summary>
    public double Seconds => Stopwatch.GetElapsedTime(_started).TotalSeconds;

    /// <summary>Bytes the measuring thread allocated since <see cref="Start"/>.</summary>
    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - _bytes;

    /// <summary>
    /// Fails the run when <paramref name="ops"/> operations took more than <paramref name="goalMicroseconds"/> each on
    /// average, or when more than <paramref name="bytesAllowed"/> bytes were allocated or a collection ran.
    /// </summary>
    public void Hold(string what, int ops, double goalMicroseconds, long bytesAllowed = 0)
    {
        var seconds = Seconds;
        var bytes = Bytes;
        var collections = GC.CollectionCount(0) - _collections;
        var each = seconds * 1e6 / ops;
        if (bytes > bytesAllowed || (bytesAllowed == 0 && collections > 0))
        {
            throw new InvalidOperationException(
                $"{what}: {each:F3} us each over {ops}, {bytes} bytes allocated ({bytesAllowed} allowed), {collections} gen-0 collections");
        }

        if (!Batches.TryGetValue(what, out var kept))
        {
            Batches[what] = kept = (goalMicroseconds, []);
        }

        kept.Each.Add(each);
    }

    /// <summary>Fails the run when the median batch of any goal held in this process missed it; prints each median.</summary>
    public static void Verdict()
    {
        var missed = new List<string>();
        foreach (var (what, (goal, each)) in Batches)
        {
            each.Sort();
            var median = each[each.Count / 2];
            var line = $"{what}: median {median:F3} us each over {each.Count} batches (goal {goal} us)";
            Console.WriteLine("// goal " + line);
            if (median > goal)
            {
                missed.Add(line);
            }
        }

        Batches.Clear();
        if (missed.Count > 0)
        {
            throw new InvalidOperationException("missed: " + string.Join("; ", missed));
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> unmeasured for about <paramref name="seconds"/>, pausing between rounds, so the
    /// runtime has compiled its optimised code and the pools have grown before the first batch that is held to a goal
    /// (BenchmarkDotNet's own first call of a benchmark runs it once, cold).
    /// </summary>
    public static void Warm(Action work, double seconds = 1)
    {
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            for (var i = 0; i < 40; i++)
            {
                work();
            }

            // The runtime compiles hot methods again on a background thread after a short delay.
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for the next 60 fps frame after <paramref name="next"/> (or after now, when that has passed).</summary>
    public static void Pace(ref long next)
    {
        next = Math.Max(next, Stopwatch.GetTimestamp()) + Stopwatch.Frequency / 60;
        while (Stopwatch.GetTimestamp() < next)
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>Fails the run when <paramref name="ok"/> is false: the work the benchmark stands for was not done.</summary>
    public static void Check(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvalidOperationException(what);
        }
    }
}
