namespace Corvale.Game.Dance;

/// <summary>
/// Lane presses with the moment they happened. The dance drains it once per frame, after sampling the music
/// clock, and judges each press at its own music time.
/// </summary>
public interface IDancePressSource
{
    /// <summary>Starts sampling (a dance begins).</summary>
    void Begin();

    /// <summary>Stops sampling (the dance ends).</summary>
    void End();

    /// <summary>
    /// Hands every press queued since the last call to <paramref name="sink"/> as (lane 1.., pressed, seconds before
    /// <paramref name="nowTicks"/> on the same clock); returns how many.
    /// </summary>
    int Drain(long nowTicks, Action<int, bool, double> sink);

    /// <summary>The press clock now, in its own ticks.</summary>
    long NowTicks { get; }
}
