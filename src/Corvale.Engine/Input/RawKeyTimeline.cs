namespace Corvale.Engine.Input;

/// <summary>
/// Turns a display's raw key events (every change of every keyboard, whatever window has the focus) into the
/// presses of a feed: only watched keys, only a press meant for the game's window, a key's second press without a
/// release between (a repeat, or the same change reported twice) dropped, and a release only for a press that was
/// passed on. Each change is stamped by the server's time through <see cref="ServerTimeMap"/>, in the order the
/// server sent them: a stamp is never before the one passed on before it.
/// </summary>
public sealed class RawKeyTimeline
{
    private readonly KeyCode[] watched;
    private readonly bool[] down;
    private readonly bool[] passedDown;
    private long lastStamp = long.MinValue;

    public RawKeyTimeline(IReadOnlyList<KeyCode> keys)
    {
        watched = [.. keys.Distinct()];
        down = new bool[watched.Length];
        passedDown = new bool[watched.Length];
    }

    public ServerTimeMap Clock { get; } = new();

    /// <summary>The keys as they are now, before any change is passed on: a key held now is no press.</summary>
    public void Begin(Func<KeyCode, bool> isDown)
    {
        for (var i = 0; i < watched.Length; i++)
        {
            down[i] = isDown(watched[i]);
            passedDown[i] = false;
        }
    }

    /// <summary>
    /// One raw change. <paramref name="forOurWindow"/> is asked only for a press that would be passed on; returns
    /// true and the change in <paramref name="press"/> when it is passed on.
    /// </summary>
    public bool Take(KeyCode key, bool isDown, uint serverTime, long seenTicks, Func<bool> forOurWindow, out TimedPress press)
    {
        press = default;
        var i = Array.IndexOf(watched, key);
        if (i < 0)
        {
            return false;
        }

        var stamp = Math.Max(Clock.Moment(serverTime, seenTicks), lastStamp);
        var was = down[i];
        down[i] = isDown;
        if (isDown)
        {
            if (was || passedDown[i] || !forOurWindow())
            {
                return false;
            }

            passedDown[i] = true;
        }
        else
        {
            if (!passedDown[i])
            {
                return false;
            }

            passedDown[i] = false;
        }

        lastStamp = stamp;
        press = new TimedPress(key, isDown, stamp);
        return true;
    }
}
