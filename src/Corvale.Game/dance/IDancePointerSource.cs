using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The pointer's changes with the moment each happened. The dance drains it once per frame, after sampling the music
/// clock, and judges each change at its own music time.
/// </summary>
public interface IDancePointerSource
{
    /// <summary>Starts watching the pointer (a dance begins).</summary>
    void Begin();

    /// <summary>Stops watching (the dance ends).</summary>
    void End();

    /// <summary>
    /// Hands every change queued since the last call to <paramref name="sink"/>, oldest first, with how long before
    /// <paramref name="nowTicks"/> (on the same clock) it happened; returns how many.
    /// </summary>
    int Drain(long nowTicks, IDancePointerSink sink);

    /// <summary>The pointer clock now, in its own ticks.</summary>
    long NowTicks { get; }
}

/// <summary>Where a mode takes the pointer's changes: each with how many seconds before the frame's clock it happened.</summary>
public interface IDancePointerSink
{
    void OnPointer(TimedPointer change, double secondsAgo);
}
