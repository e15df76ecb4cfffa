namespace Corvale.Engine.Input;

/// <summary>
/// The pointer's changes (buttons and moves over the game's window) queued with the moment each happened, for the
/// frame to drain: the display's raw events read by a listener thread, or the window's own polls between frames.
/// A press and a release that both fall between two frames are both queued, each with its own moment.
/// </summary>
public interface IPointerFeed : IDisposable
{
    /// <summary>Starts watching; buttons already held count from their state now, not as presses.</summary>
    void Start();

    void Stop();

    /// <summary>Moves every queued change into <paramref name="into"/>, oldest first; returns how many.</summary>
    int Drain(Span<TimedPointer> into);
}
