namespace Corvale.Engine.Objects;

/// <summary>
/// A count that moves whenever the object tree changes in a way that what walks it would see: an object switched
/// on or off, made, destroyed or moved to another parent or place among its siblings, a component added, removed,
/// enabled or disabled. Walkers that keep what they found (the UI pass) walk again only when it moved. One count for
/// every loop: a change anywhere makes them all walk again, which is never wrong, only slower.
/// </summary>
internal static class HierarchyVersion
{
    private static int _current;

    public static int Current => Volatile.Read(ref _current);

    // Threads that make objects ahead of use (the layout binders' rehearsal) move it too: no move may be lost.
    public static void Bump() => Interlocked.Increment(ref _current);

    /// <summary>Sets <paramref name="field"/> and moves the count when the value is another.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Bump();
        }
    }
}
