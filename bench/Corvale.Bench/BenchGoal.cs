using System.Diagnostics;

namespace Corvale.Bench;

/// <summary>
/// What a benchmark holds its own run to: the time of a batch of operations, and the bytes the measuring thread
/// allocated and the gen-0 collections it saw meanwhile. A batch that misses its goal throws, so BenchmarkDotNet
/// marks the benchmark failed and the program exits 1, rather than printing a figure that reads like a pass.
/// </summary>
internal readonly struct BenchGoal
{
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
        if (each > goalMicroseconds || bytes > bytesAllowed || (bytesAllowed == 0 && collections > 0))
        {
            throw new InvalidOperationException(
                $"{what}: {each:F3} us each over {ops} (goal {goalMicroseconds} us), {bytes} bytes allocated " +
                $"({bytesAllowed} allowed), {collections} gen-0 collections");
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

    /// <summary>Fails the run when <paramref name="ok"/> is false: the work the benchmark stands for was not done.</summary>
    public static void Check(bool ok, string what)
    {
        if (!ok)
        {
            throw new InvalidOperationException(what);
        }
    }
}
