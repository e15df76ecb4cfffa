namespace Corvale.Engine.Input;

/// <summary>
/// The changes a press feed has seen and the frame has not drained yet, oldest first, safe to fill from one thread
/// and drain from another. When nobody drains for a long time the oldest change goes.
/// </summary>
public sealed class TimedPressQueue(int capacity = 1024)
{
    private readonly object gate = new();
    private readonly TimedPress[] ring = new TimedPress[capacity];
    private int head;
    private int count;

    /// <summary>Changes lost because nobody drained the queue for a long time.</summary>
    public int Dropped { get; private set; }

    public void Push(TimedPress press)
    {
        lock (gate)
        {
            if (count == ring.Length)
            {
                head = (head + 1) % ring.Length;
                count--;
                Dropped++;
            }

            ring[(head + count) % ring.Length] = press;
            count++;
        }
    }

    /// <summary>Moves every queued change into <paramref name="into"/>, oldest first; returns how many.</summary>
    public int Drain(Span<TimedPress> into)
    {
        lock (gate)
        {
            var n = Math.Min(count, into.Length);
            for (var i = 0; i < n; i++)
            {
                into[i] = ring[(head + i) % ring.Length];
            }

            head = (head + n) % ring.Length;
            count -= n;
            return n;
        }
    }

    /// <summary>Forgets what is queued.</summary>
    public void Clear()
    {
        lock (gate)
        {
            (head, count) = (0, 0);
        }
    }
}
