namespace Corvale.Game.Kernel;

/// <summary>
/// Hands out event ids. An id only has to be unique per event class for one run; a counter guarantees that,
/// where type hash codes could collide and deliver arguments of the wrong class.
/// </summary>
public static class EventIdSource
{
    private static int s_Last;

    public static int Next() => Interlocked.Increment(ref s_Last);
}
