using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The arrow-key mode's input on the desktop: the arrow keys are the four directions and the space bar the Beat key,
/// and a press of the mouse's main button on one of the window's buttons presses that button's key; each reaches the
/// window at the music time it happened. Only presses count: a key's release, and a press held down, do nothing more.
/// </summary>
public sealed class QuellanKeyInput(Func<IQuellanDrumDown?> window, Func<double, float> timeAgo) : IDanceInputSink
{
    /// <summary>The keys the mode watches, in the order of <see cref="QuellanBeatType"/> from Up.</summary>
    public static readonly KeyCode[] Keys = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space];

    public void OnKey(KeyCode key, bool down, double secondsAgo)
    {
        var i = Array.IndexOf(Keys, key);
        if (down && i >= 0 && window() is { } w)
        {
            w.OnDrumDown((QuellanBeatType)(i + 1), timeAgo(secondsAgo));
        }
    }

    public void OnPointer(TimedPointer change, double secondsAgo)
    {
        if (change is { Change: PointerChange.Down, Button: 0 } && window() is { } w && w.DrumAt(change.Position) is { } key)
        {
            w.OnDrumDown(key, timeAgo(secondsAgo));
        }
    }
}
