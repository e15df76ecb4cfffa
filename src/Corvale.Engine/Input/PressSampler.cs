using System.Diagnostics;

namespace Corvale.Engine.Input;

/// <summary>
/// Samples a few keys between frames (4 kHz by default) on a thread of its own and queues every change with the
/// moment it was seen, so a press is timed when it happens, not when the next frame reads it. The frame drains
/// the queue; the source only has to answer "is this key down" from any thread. The thread lives only between
/// <see cref="Start"/> and <see cref="Stop"/>, while a dance runs.
/// </summary>
public sealed class PressSampler : IPressFeed
{
    private readonly IKeySampler source;
    private readonly KeyCode[] keys;
    private readonly bool[] state;
    private readonly TimedPressQueue queue = new();
    private readonly double periodTicks;
    private Thread? thread;
    private volatile bool running;

    /// <summary>The default sampling rate: a press is seen within a quarter of a millisecond.</summary>
    public const double DefaultRateHz = 4000;

    public PressSampler(IKeySampler source, IReadOnlyList<KeyCode> keys, double rateHz = DefaultRateHz)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rateHz, 1);
        this.source = source;
        this.keys = [.. keys];
        state = new bool[this.keys.Length];
        periodTicks = Stopwatch.Frequency / rateHz;
    }

    public static long Now => Stopwatch.GetTimestamp();

    public bool IsRunning => running;

    /// <summary>Changes lost because nobody drained the queue for a long time.</summary>
    public int Dropped => queue.Dropped;

    public void Start()
    {
        if (running)
        {
            return;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            state[i] = source.IsKeyDown(keys[i]);
        }

        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = "Press sampler", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    public void Stop()
    {
        running = false;
        thread?.Join();
        thread = null;
    }

    /// <summary>One sampling pass now: the thread's step, callable directly by a caller that paces itself.</summary>
    public void SampleOnce()
    {
        var now = Stopwatch.GetTimestamp();
        for (var i = 0; i < keys.Length; i++)
        {
            var down = source.IsKeyDown(keys[i]);
            if (down != state[i])
            {
                state[i] = down;
                Push(new TimedPress(keys[i], down, now));
            }
        }
    }

    /// <summary>Moves every queued change into <paramref name="into"/>, oldest first; returns how many.</summary>
    public int Drain(Span<TimedPress> into) => queue.Drain(into);

    public void Dispose() => Stop();

    private void Push(TimedPress press) => queue.Push(press);

    // Between samples the thread spins, giving up its slice now and then: a sleep wakes up too late on a busy
    // machine (milliseconds), which is the whole error being avoided. The thread exists only while a dance runs,
    // so nothing spins outside one; a rate below 1 kHz sleeps the whole milliseconds of its period.
    private void Run()
    {
        var next = Stopwatch.GetTimestamp();
        var spins = 0;
        while (running)
        {
            SampleOnce();
            next += (long)periodTicks;
            var wait = next - Stopwatch.GetTimestamp();
            if (wait > Stopwatch.Frequency / 500)
            {
                Thread.Sleep((int)(wait * 1000 / Stopwatch.Frequency) - 1);
            }

            while (running && Stopwatch.GetTimestamp() < next)
            {
                if (++spins % 64 == 0)
                {
                    Thread.Yield();
                }
                else
                {
                    Thread.SpinWait(20);
                }
            }

            if (Stopwatch.GetTimestamp() - next > Stopwatch.Frequency / 20)
            {
                // After a long stall start the pace again instead of sampling in a burst.
                next = Stopwatch.GetTimestamp();
            }
        }
    }
}
