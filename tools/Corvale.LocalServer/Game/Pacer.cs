namespace Corvale.LocalServer.Game;

/// <summary>
/// Paces tries per key (a connection, an account, a role): each key may try <c>burst</c> times at once and gets
/// one try back every <c>refill</c>. A try that turns out right is given back, so only the wrong ones count.
/// Keys whose tries are all back are forgotten, so a stream of made-up keys costs no lasting memory. Thread-safe.
/// </summary>
public sealed class Pacer(TimeProvider time, int burst, TimeSpan refill)
{
    /// <summary>The result code of a request refused for coming too often (the client shows its text).</summary>
    public const uint TooOften = 6;

    private const int PruneAbove = 4096;

    private readonly Dictionary<string, (double Tries, long Stamp)> _keys = new(StringComparer.Ordinal);

    /// <summary>Takes one try of every key, or none when any of them has none left.</summary>
    public bool TryTake(params string[] keys)
    {
        lock (_keys)
        {
            long now = time.GetTimestamp();
            foreach (var key in keys)
            {
                if (Tries(key, now) < 1)
                {
                    return false;
                }
            }

            foreach (var key in keys)
            {
                _keys[key] = (Tries(key, now) - 1, now);
            }

            if (_keys.Count > PruneAbove)
            {
                Prune(now);
            }

            return true;
        }
    }

    /// <summary>Gives back the try a right answer took.</summary>
    public void GiveBack(params string[] keys)
    {
        lock (_keys)
        {
            long now = time.GetTimestamp();
            foreach (var key in keys)
            {
                if (_keys.ContainsKey(key))
                {
                    _keys[key] = (Math.Min(burst, Tries(key, now) + 1), now);
                }
            }
        }
    }

    /// <summary>Forgets a key (a connection that closed).</summary>
    public void Forget(string key)
    {
        lock (_keys)
        {
            _keys.Remove(key);
        }
    }

    private double Tries(string key, long now)
    {
        if (!_keys.TryGetValue(key, out var entry))
        {
            return burst;
        }

        double back = time.GetElapsedTime(entry.Stamp, now) / refill;
        return Math.Min(burst, entry.Tries + back);
    }

    private void Prune(long now)
    {
        foreach (var key in _keys.Keys.ToList())
        {
            if (Tries(key, now) >= burst)
            {
                _keys.Remove(key);
            }
        }
    }
}
