using System.Numerics;

namespace Corvale.Engine.Input;

/// <summary>
/// Turns a display's raw pointer events (every button and move of every pointer, whatever window lies under it)
/// into the changes of a pointer feed: only the three buttons (the display numbers them 1 main, 2 middle, 3
/// secondary), a press only while the pointer is over the game's window, a release only for a press that was passed
/// on (wherever the pointer is then: the display sends it to the window that had the press), a button's second
/// press without a release between dropped, and a move only when the position changed, while the pointer is over
/// the game's window or a press passed on is held. Each change is stamped by the server's time through
/// <see cref="ServerTimeMap"/>, in the order the server sent them: a stamp is never before the one passed on before it.
/// </summary>
public sealed class RawPointerTimeline
{
    /// <summary>Where the pointer is when asked: over the game's window or not, and its position in the window's pixels.</summary>
    public delegate (bool Ours, Vector2 Position) Where();

    private readonly bool[] down = new bool[3];
    private readonly bool[] passedDown = new bool[3];
    private Vector2 last = new(float.NaN, float.NaN);
    private long lastStamp = long.MinValue;

    public ServerTimeMap Clock { get; } = new();

    /// <summary>The button of the feed for a button number of the display; -1 for the wheel and other buttons.</summary>
    public static int ButtonOf(int displayButton) => displayButton switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };

    /// <summary>
    /// The buttons and the pointer's place as they are now, before any change is passed on: a button held now is no
    /// press, and the place now is no move.
    /// </summary>
    public void Begin(Func<int, bool> isDown, Vector2 position)
    {
        for (var i = 0; i < down.Length; i++)
        {
            down[i] = isDown(i);
            passedDown[i] = false;
        }

        last = position;
    }

    /// <summary>One raw button change; returns true and the change in <paramref name="change"/> when it is passed on.</summary>
    public bool TakeButton(int displayButton, bool isDown, uint serverTime, long seenTicks, Where where, out TimedPointer change)
    {
        change = default;
        var b = ButtonOf(displayButton);
        if (b < 0)
        {
            return false;
        }

        var stamp = Stamp(serverTime, seenTicks);
        var was = down[b];
        down[b] = isDown;
        if (isDown ? was || passedDown[b] : !passedDown[b])
        {
            return false;
        }

        var (ours, position) = where();
        if (isDown && !ours)
        {
            return false;
        }

        passedDown[b] = isDown;
        change = Pass(isDown ? PointerChange.Down : PointerChange.Up, b, position, stamp);
        return true;
    }

    /// <summary>One raw move; returns true and the change in <paramref name="change"/> when it is passed on.</summary>
    public bool TakeMove(uint serverTime, long seenTicks, Where where, out TimedPointer change) =>
        TakeMove(Stamp(serverTime, seenTicks), where, out change);

    /// <summary>
    /// A move found by asking where the pointer is (a warp sends no raw event), at <paramref name="foundTicks"/>; passed
    /// on as a raw move is.
    /// </summary>
    public bool TakeFoundMove(long foundTicks, Where where, out TimedPointer change) => TakeMove(Math.Max(foundTicks, lastStamp), where, out change);

    private bool TakeMove(long stamp, Where where, out TimedPointer change)
    {
        change = default;
        var (ours, position) = where();
        if (position == last || !(ours || passedDown[0] || passedDown[1] || passedDown[2]))
        {
            return false;
        }

        change = Pass(PointerChange.Move, -1, position, stamp);
        return true;
    }

    private long Stamp(uint serverTime, long seenTicks) => Math.Max(Clock.Moment(serverTime, seenTicks), lastStamp);

    private TimedPointer Pass(PointerChange kind, int button, Vector2 position, long stamp)
    {
        lastStamp = stamp;
        last = position;
        return new TimedPointer(kind, button, position, stamp);
    }
}
