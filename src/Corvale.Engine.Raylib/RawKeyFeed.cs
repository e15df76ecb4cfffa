using Corvale.Engine.Input;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Stamps key changes when the display sends them, whatever the window thread is doing: while the feed runs, its
/// listener (<see cref="RawInputListener"/>) takes the input extension's raw key events, each stamped by the
/// server's own time and never later than it arrived. Raw events come for every window, so a press is passed on only
/// when the server would send it to the game's window: the focus is that window, or the focus is the pointer's window
/// (or one of its ancestors) and the pointer is in the game's window.
/// </summary>
internal sealed unsafe class RawKeyFeed : RawInputListener, IPressFeed
{
    private static readonly int[] Types = [XiRawKeyPress, XiRawKeyRelease];

    private readonly KeyCode[] keys;
    private readonly TimedPressQueue queue = new();
    private readonly RawKeyTimeline timeline;
    private byte[] codes = [];
    private Func<bool> forOurs = () => false;

    private RawKeyFeed(KeyCode[] keys, ulong window)
        : base(window, "Raw keys")
    {
        this.keys = keys;
        timeline = new RawKeyTimeline(keys);
    }

    protected override ReadOnlySpan<int> RawEvents => Types;

    /// <summary>
    /// A feed of <paramref name="keys"/> when the display has the input extension's version 2.1, the window of this
    /// process is on it and every key has an X key symbol; null and the reason otherwise (the caller keeps the
    /// window's own feed).
    /// </summary>
    public static RawKeyFeed? TryOpen(IReadOnlyList<KeyCode> keys, out string reason)
    {
        if (keys.FirstOrDefault(k => KeySym(k) == 0) is var unknown && unknown != KeyCode.None)
        {
            reason = $"no X key symbol for {unknown}";
            return null;
        }

        var window = FindGameWindow(out reason);
        return window == 0 ? null : new RawKeyFeed([.. keys.Distinct()], window);
    }

    public int Drain(Span<TimedPress> into) => queue.Drain(into);

    protected override void ClearQueue() => queue.Clear();

    protected override ServerTimeMap Begin(IntPtr display, ulong root)
    {
        codes = new byte[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            codes[i] = XKeysymToKeycode(display, KeySym(keys[i]));
        }

        var keymap = new byte[32];
        _ = XQueryKeymap(display, keymap);
        timeline.Begin(k =>
        {
            var code = codes[Array.IndexOf(keys, k)];
            return code != 0 && (keymap[code >> 3] & (1 << (code & 7))) != 0;
        });
        forOurs = () => IsForWindow(display, root, Window);
        return timeline.Clock;
    }

    protected override void Take(IntPtr display, ulong root, int type, XIRawEvent* raw, long seen)
    {
        var at = Array.IndexOf(codes, (byte)raw->Detail);
        if (at >= 0 && timeline.Take(keys[at], type == XiRawKeyPress, (uint)raw->Time, seen, forOurs, out var press))
        {
            queue.Push(press);
        }
    }

    /// <summary>
    /// Whether a key now goes to <paramref name="ours"/>: the server sends it to the pointer's window when that lies
    /// inside the focus window (or the focus follows the pointer), else to the focus window, and it rises through the
    /// ancestors up to the focus window.
    /// </summary>
    private static bool IsForWindow(IntPtr display, ulong root, ulong ours)
    {
        _ = XGetInputFocus(display, out var focus, out _);
        if (focus == 0)
        {
            return false;
        }

        // PointerRoot (1): the focus follows the pointer from the root down.
        return focus == ours || PointerOver(display, root, ours, focus == 1 ? root : focus);
    }

    /// <summary>The X key symbol of a key; 0 for none.</summary>
    public static ulong KeySym(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => (ulong)('a' + (key - KeyCode.A)),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => (ulong)('0' + (key - KeyCode.Alpha0)),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => 0xFFB0UL + (ulong)(key - KeyCode.Keypad0),
        >= KeyCode.F1 and <= KeyCode.F12 => 0xFFBEUL + (ulong)(key - KeyCode.F1),
        KeyCode.Space => 0x20,
        KeyCode.Return => 0xFF0D,
        KeyCode.KeypadEnter => 0xFF8D,
        KeyCode.Escape => 0xFF1B,
        KeyCode.Tab => 0xFF09,
        KeyCode.Backspace => 0xFF08,
        KeyCode.Delete => 0xFFFF,
        KeyCode.LeftArrow => 0xFF51,
        KeyCode.UpArrow => 0xFF52,
        KeyCode.RightArrow => 0xFF53,
        KeyCode.DownArrow => 0xFF54,
        KeyCode.LeftShift => 0xFFE1,
        KeyCode.RightShift => 0xFFE2,
        KeyCode.LeftControl => 0xFFE3,
        KeyCode.RightControl => 0xFFE4,
        KeyCode.LeftAlt => 0xFFE9,
        KeyCode.RightAlt => 0xFFEA,
        KeyCode.Comma => 0x2C,
        KeyCode.Period => 0x2E,
        KeyCode.Slash => 0x2F,
        KeyCode.Semicolon => 0x3B,
        KeyCode.Minus => 0x2D,
        KeyCode.Equals => 0x3D,
        _ => 0,
    };
}
