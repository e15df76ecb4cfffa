using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The pointer's buttons and moves with the moment each happened. The dance drains it once per frame, after
/// sampling the music clock, and takes each change at its own music time.
/// </summary>
public interface IDancePointerSource
{
    /// <summary>Starts watching (a dance begins).</summary>
    void Begin();

    /// <summary>Stops watching (the dance ends).</summary>
    void End();

    /// <summary>
    /// Hands every change queued since the last call to <paramref name="sink"/> with how many seconds before
    /// <paramref name="nowTicks"/> (<see cref="System.Diagnostics.Stopwatch"/> ticks, the press clock's) it happened; returns how many.
    /// </summary>
    int Drain(long nowTicks, Action<TimedPointer, double> sink);
}
