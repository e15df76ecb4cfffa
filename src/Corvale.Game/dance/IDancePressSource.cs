using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// A dance's input with the moment each change happened. The dance drains it once per frame, after sampling the music
/// clock, and judges each change at its own music time.
/// </summary>
public interface IDancePressSource
{
    /// <summary>Starts watching <paramref name="keys"/>, and the pointer when <paramref name="pointer"/> is set (a dance begins).</summary>
    void Begin(IReadOnlyList<KeyCode> keys, bool pointer);

    /// <summary>Stops watching (the dance ends).</summary>
    void End();

    /// <summary>
    /// Hands every change queued since the last call to <paramref name="sink"/>, oldest first, with how long before
    /// <paramref name="nowTicks"/> (on the same clock) it happened; returns how many.
    /// </summary>
    int Drain(long nowTicks, IDanceInputSink sink);

    /// <summary>The press clock now, in its own ticks.</summary>
    long NowTicks { get; }
}
