namespace Corvale.Engine.Input;

/// <summary>
/// Timed changes a feed has seen and the frame has not drained yet, oldest first, safe to fill from one thread and
/// drain from another. When nobody drains for a long time the oldest change goes.
/// </summary>
public class TimedQueue<T>(int capacity = 1024)
    where T : struct
{
    private readonly object gate = new();
    private readonly T[] ring = new T[capacity];
    private int head;
    private int count;

    /// <summary>Changes lost because nobody drained the queue for a long time.</summary>
    public int Dropped { get; private set; }

    public void Push(T change)
    {
        lock (gate)
        {
            if (count == ring.Length)
            {
                head = (head + 1) % ring.Length;
                count--;
                Dropped++;
            }

            ring[(head + count) % ring.Length] = change;
            count++;
        }
    }

    /// <summary>Moves every queued change into <paramref name="into"/>, oldest first; returns how many.</summary>
    public int Drain(Span<T> into)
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
