namespace Corvale.Engine.Objects;

/// <summary>
/// A count that moves whenever the object tree changes in a way that what walks it would see: an object switched
/// on or off, made, destroyed or moved to another parent or place among its siblings, a component added, removed,
/// enabled or disabled. Walkers that keep what they found (the UI pass) walk again only when it moved. One count for
/// every loop: a change anywhere makes them all walk again, which is never wrong, only slower.
/// A change that only an object's subtree sees (switched on or off, a component enabled, a widget's alpha, depth or
/// texture) is <see cref="Touch"/>ed with that object, and an object moved to another parent or place with
/// <see cref="Moved"/>: a walker that reads those since it last walked (<see cref="TryReadChanges"/>) can walk again
/// only those subtrees.
/// </summary>
internal static class HierarchyVersion
{
    /// <summary>How many of the last touches and moves are kept; a count that is neither leaves its place holding an older one.</summary>
    public const int LogSize = 256;

    private static readonly Entry[] Log = new Entry[LogSize];
    private static readonly Lock LogLock = new();
    private static int _current;

    public static int Current => Volatile.Read(ref _current);

    // Threads that make objects ahead of use (the layout binders' rehearsal) move it too: no move may be lost.
    public static void Bump() => Interlocked.Increment(ref _current);

    /// <summary>Moves the count for a change that only <paramref name="t"/> and what lies under it see.</summary>
    public static void Touch(Transform t) => Write(t, false);

    /// <summary>Moves the count for <paramref name="t"/> taken, with its subtree, to another parent or place.</summary>
    public static void Moved(Transform t) => Write(t, true);

    /// <summary>Sets <paramref name="field"/> and moves the count when the value is another.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Bump();
        }
    }

    /// <summary>
    /// The touches and moves since count <paramref name="since"/>, in order, into <paramref name="changes"/>, and the
    /// count now. False when some change since was of another kind, was made on another thread (whose objects this
    /// one must not walk) or is no longer in the log: the walker must walk everything.
    /// </summary>
    public static bool TryReadChanges(int since, List<(Transform Target, bool Moved)> changes, out int current)
    {
        changes.Clear();
        lock (LogLock)
        {
            current = _current;
            if ((uint)(current - since) > LogSize)
            {
                return false;
            }

            var thread = Environment.CurrentManagedThreadId;
            for (var v = since + 1; v - current <= 0; v++)
            {
                ref readonly var e = ref Log[v & (LogSize - 1)];
                if (e.Version != v || e.Thread != thread)
                {
                    return false;
                }

                changes.Add((e.Target, e.Moved));
            }
        }

        return true;
    }

    private static void Write(Transform t, bool moved)
    {
        lock (LogLock)
        {
            var version = Interlocked.Increment(ref _current);
            Log[version & (LogSize - 1)] = new Entry(version, Environment.CurrentManagedThreadId, t, moved);
        }
    }

    private readonly record struct Entry(int Version, int Thread, Transform Target, bool Moved);
}
