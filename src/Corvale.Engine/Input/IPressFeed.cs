namespace Corvale.Engine.Input;

/// <summary>
/// Key changes queued with the moment each was seen, for the frame to drain: the press sampler's own thread, or
/// the backend's window stamping them as it polls the device between frames.
/// </summary>
public interface IPressFeed : IDisposable
{
    /// <summary>Starts watching; keys already held count from their state now, not as presses.</summary>
    void Start();

    void Stop();

    /// <summary>Moves every queued change into <paramref name="into"/>, oldest first; returns how many.</summary>
    int Drain(Span<TimedPress> into);
}
