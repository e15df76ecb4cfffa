using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Stamps the pointer's changes when the display sends them, whatever the window thread is doing: while the feed
/// runs, its listener (<see cref="RawInputListener"/>) takes the input extension's raw button and motion events,
/// each stamped by the server's own time and never later than it arrived, so a press and a release that both fall
/// inside one frame are both there, each at its moment. Raw events carry no window position: the listener asks the
/// display where the pointer is as each event comes (a fraction of a millisecond after it happened), and a press
/// counts only while the pointer is over the game's window (<see cref="RawPointerTimeline"/>). A pointer moved by a
/// program (a warp, as xdotool moves it) sends no raw event: between events the listener asks every millisecond
/// where the pointer is, and a move it finds is stamped when it was found, unless an event came in while it asked:
/// a raw move that reached the display first is then passed on at its own time. A feed of the buttons alone (the
/// window's clicks) neither takes moves nor asks between events.
/// </summary>
internal sealed unsafe class RawPointerFeed : RawInputListener, IPointerFeed
{
    private const uint Button1Mask = 1 << 8;

    private static readonly int[] Types = [XiRawButtonPress, XiRawButtonRelease, XiRawMotion];
    private static readonly int[] ButtonTypes = [XiRawButtonPress, XiRawButtonRelease];

    private readonly TimedQueue<TimedPointer> queue = new();
    private readonly RawPointerTimeline timeline = new();
    private RawPointerTimeline.Where where = () => (false, default);

    private readonly bool moves;

    private RawPointerFeed(ulong window, bool moves)
        : base(window, moves ? "Raw pointer" : "Raw buttons") => this.moves = moves;

    protected override ReadOnlySpan<int> RawEvents => moves ? Types : ButtonTypes;

    /// <summary>
    /// A feed of the pointer when the display has the input extension's version 2.1 and the window of this process is
    /// on it; null and the reason otherwise (the caller keeps the window's own feed).
    /// </summary>
    public static RawPointerFeed? TryOpen(out string reason, bool moves = true)
    {
        var window = FindGameWindow(out reason);
        return window == 0 ? null : new RawPointerFeed(window, moves);
    }

    public int Drain(Span<TimedPointer> into) => queue.Drain(into);

    protected override int IdleMs => moves ? 1 : base.IdleMs;

    protected override void Idle(IntPtr display, ulong root)
    {
        if (!moves)
        {
            return;
        }

        var found = System.Diagnostics.Stopwatch.GetTimestamp();
        var (ours, position) = where();

        // An event read while asking reached the display before the answer: a raw move among them carries the
        // move's own time, and the listener takes it next. Taken here, the move would be stamped when it was found,
        // which a busy machine can put milliseconds after it happened.
        if (EventsQueued(display) > 0)
        {
            return;
        }

        if (timeline.TakeFoundMove(found, () => (ours, position), out var change))
        {
            queue.Push(change);
        }
    }

    protected override void ClearQueue() => queue.Clear();

    protected override ServerTimeMap Begin(IntPtr display, ulong root)
    {
        // The display's mask holds buttons 1 to 5 from bit 8 on.
        var (x, y, held) = PointerIn(display, Window);
        timeline.Begin(
            b => b switch
            {
                0 => (held & Button1Mask) != 0,
                1 => (held & (Button1Mask << 2)) != 0,
                _ => (held & (Button1Mask << 1)) != 0,
            },
            new Vector2(x, y));
        where = () =>
        {
            var (x, y, _) = PointerIn(display, Window);
            return (PointerOver(display, root, Window), new Vector2(x, y));
        };
        return timeline.Clock;
    }

    protected override void Take(IntPtr display, ulong root, int type, XIRawEvent* raw, long seen)
    {
        var passed = type == XiRawMotion
            ? timeline.TakeMove((uint)raw->Time, seen, where, out var change)
            : timeline.TakeButton(raw->Detail, type == XiRawButtonPress, (uint)raw->Time, seen, where, out change);
        if (passed)
        {
            queue.Push(change);
        }
    }
}
