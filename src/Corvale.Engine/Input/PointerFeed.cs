using Corvale.Engine.App;

namespace Corvale.Engine.Input;

/// <summary>
/// Where a timed feed of the pointer comes from in this process: the backend's window fills it when it opens and
/// empties it when it closes. Null without a window (headless, tests).
/// </summary>
public static class PointerFeed
{
    static PointerFeed() => ResettableState.Register(static () => Open = null);

    /// <summary>Makes a feed of the pointer, stopped until it is started.</summary>
    public static Func<IPointerFeed>? Open { get; set; }
}
