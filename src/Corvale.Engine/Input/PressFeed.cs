using Corvale.Engine.App;

namespace Corvale.Engine.Input;

/// <summary>
/// Where a timed feed of some keys comes from in this process: the backend's window fills it when it opens and
/// empties it when it closes. Null without a window (headless, tests).
/// </summary>
public static class PressFeed
{
    static PressFeed() => ResettableState.Register(static () => Open = null);

    /// <summary>Makes a feed of the given keys, stopped until it is started.</summary>
    public static Func<IReadOnlyList<KeyCode>, IPressFeed>? Open { get; set; }
}
