using System.Diagnostics;
using System.Runtime.InteropServices;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Stamps key changes when the display sends them, whatever the window thread is doing: while the feed runs, a
/// thread of its own holds a second connection to the X display and listens to the input extension's raw key
/// events, which the server sends as the keyboard changes. Each change is stamped by the server's own time,
/// mapped onto ours by <see cref="ServerTimeMap"/> (a few property changes on a window of the connection's own
/// tell the offset), and never later than it arrived. Raw events come for every window, so a press is passed on
/// only when the server would send it to the game's window: the focus is that window, or the focus is the
/// pointer's window (or one of its ancestors) and the pointer is in the game's window.
/// </summary>
internal sealed partial class RawKeyFeed : IPressFeed
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int PropertyNotify = 28;
    private const int XiRawKeyPress = 13;
    private const int XiRawKeyRelease = 14;
    private const int XiAllMasterDevices = 1;
    private const long PropertyChangeMask = 1L << 22;
    private const int Calibrations = 24;

    private readonly KeyCode[] keys;
    private readonly ulong window;
    private readonly object gate = new();
    private readonly TimedPressQueue queue = new();
    private Thread? thread;
    private volatile bool running;

    private RawKeyFeed(KeyCode[] keys, ulong window) => (this.keys, this.window) = (keys, window);

    /// <summary>Why the listener stopped early ("" while it runs or ran to its stop).</summary>
    public string Problem { get; private set; } = "";

    /// <summary>
    /// A feed of <paramref name="keys"/> when the display has the input extension's version 2, the window of this
    /// process is on it and every key has an X key symbol; null and the reason otherwise (the caller keeps the
    /// window's own feed).
    /// </summary>
    public static RawKeyFeed? TryOpen(IReadOnlyList<KeyCode> keys, out string reason)
    {
        reason = "";
        if (keys.FirstOrDefault(k => KeySym(k) == 0) is var unknown && unknown != KeyCode.None)
        {
            reason = $"no X key symbol for {unknown}";
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the display cannot be opened";
                return null;
            }

            try
            {
                if (!HasRawEvents(display, out _))
                {
                    reason = "the display has no input extension 2";
                    return null;
                }

                var window = FindWindow(display, XDefaultRootWindow(display), Environment.ProcessId, 0);
                if (window == 0)
                {
                    reason = "the game's window is not on the display";
                    return null;
                }

                return new RawKeyFeed([.. keys.Distinct()], window);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X input library is not there ({e.Message})";
            return null;
        }
    }

    public void Start()
    {
        lock (gate)
        {
            if (running)
            {
                return;
            }

            queue.Clear();
            running = true;
        }

        // The keys held now are read before Start returns, so a press after it is a press.
        var started = new ManualResetEventSlim();
        thread = new Thread(() => Listen(started)) { IsBackground = true, Name = "Raw keys", Priority = ThreadPriority.AboveNormal };
        thread.Start();
        started.Wait(TimeSpan.FromSeconds(2));
    }

    public void Stop()
    {
        running = false;
        thread?.Join();
        thread = null;
    }

    public int Drain(Span<TimedPress> into) => queue.Drain(into);

    public void Dispose() => Stop();

    private void Push(TimedPress press) => queue.Push(press);

    private void Listen(ManualResetEventSlim ready)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            Problem = "the display cannot be opened";
            ready.Set();
            return;
        }

        try
        {
            if (!HasRawEvents(display, out var opcode))
            {
                Problem = "the display has no input extension 2";
                return;
            }

            var root = XDefaultRootWindow(display);
            Select(display, root, true);
            var codes = new byte[keys.Length];
            for (var i = 0; i < keys.Length; i++)
            {
                codes[i] = XKeysymToKeycode(display, KeySym(keys[i]));
            }

            var timeline = new RawKeyTimeline(keys);
            var keymap = new byte[32];
            _ = XQueryKeymap(display, keymap);
            timeline.Begin(k =>
            {
                var code = codes[Array.IndexOf(keys, k)];
                return code != 0 && (keymap[code >> 3] & (1 << (code & 7))) != 0;
            });
            ready.Set();
            Run(display, opcode, root, codes, timeline);
        }
        catch (Exception e)
        {
            Problem = e.Message;
            Log.Error($"Raw keys: the listener stopped: {e}");
        }
        finally
        {
            ready.Set();
            _ = XCloseDisplay(display);
        }
    }

    private unsafe void Run(IntPtr display, int opcode, ulong root, byte[] codes, RawKeyTimeline timeline)
    {
        var ev = new XEventBuffer();
        var fd = XConnectionNumber(display);
        Func<bool> forOurs = () => IsForWindow(display, root, window);

        // The offset of the server's clock: property changes on a window of this connection, each stamped by the
        // server between our send and its answer. The sends are spread over a millisecond's phases, and go on now
        // and then while the feed runs.
        var probe = XCreateSimpleWindow(display, root, -10, -10, 1, 1, 0, 0, 0);
        _ = XSelectInput(display, probe, PropertyChangeMask);
        var atom = XInternAtom(display, "CORVALE_CLOCK", false);
        var phase = new Random(keys.Length);
        long sentAt = 0;
        var exchanges = 0;
        var nextExchange = Stopwatch.GetTimestamp();
        var waiting = false;
        try
        {
            while (running)
            {
                var now = Stopwatch.GetTimestamp();
                if (!waiting && now >= nextExchange)
                {
                    var value = 0;
                    sentAt = Stopwatch.GetTimestamp();
                    _ = XChangeProperty(display, probe, atom, 19, 32, 0, ref value, 1);
                    _ = XFlush(display);
                    waiting = true;
                }

                if (XPending(display) == 0)
                {
                    var pfd = new PollFd { Fd = fd, Events = 1 };
                    _ = poll(ref pfd, 1, waiting ? 5 : 20);
                    if (XPending(display) == 0)
                    {
                        continue;
                    }
                }

                while (XPending(display) > 0)
                {
                    XNextEvent(display, ref ev);
                    var seen = Stopwatch.GetTimestamp();
                    if (ev.Type == PropertyNotify && ev.PropertyWindow == probe)
                    {
                        timeline.Clock.Exchange((uint)ev.PropertyTime, sentAt, seen);
                        waiting = false;
                        exchanges++;
                        // A burst at the start, then one now and then: a busy machine answers some of them at once.
                        var pause = exchanges < Calibrations ? 0.0003 + (phase.NextDouble() * 0.0013) : 0.03 + (phase.NextDouble() * 0.04);
                        nextExchange = seen + (long)(Stopwatch.Frequency * pause);
                        continue;
                    }

                    if (ev.Type != GenericEvent || ev.CookieExtension != opcode || !XGetEventData(display, ref ev))
                    {
                        continue;
                    }

                    try
                    {
                        var evtype = ev.CookieEvType;
                        if (evtype is XiRawKeyPress or XiRawKeyRelease)
                        {
                            var raw = (XIRawEvent*)ev.CookieData;
                            var at = Array.IndexOf(codes, (byte)raw->Detail);
                            if (at >= 0 && timeline.Take(keys[at], evtype == XiRawKeyPress, (uint)raw->Time, seen, forOurs, out var press))
                            {
                                Push(press);
                            }
                        }
                    }
                    finally
                    {
                        XFreeEventData(display, ref ev);
                    }
                }
            }
        }
        finally
        {
            Select(display, root, false);
            _ = XDestroyWindow(display, probe);
            _ = XSync(display, false);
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

        if (focus == ours)
        {
            return true;
        }

        // PointerRoot: the focus follows the pointer from the root down.
        var top = focus == 1 ? root : focus;
        var reachedTop = top == root;
        var window = root;
        for (var depth = 0; depth < 16; depth++)
        {
            reachedTop |= window == top;
            if (window == ours)
            {
                return reachedTop;
            }

            if (!XQueryPointer(display, window, out _, out var child, out _, out _, out _, out _, out _) || child == 0)
            {
                return false;
            }

            window = child;
        }

        return false;
    }

    // The top window of this process, by the process id its toolkit writes on it.
    private static ulong FindWindow(IntPtr display, ulong window, int pid, int depth)
    {
        if (depth > 0 && WindowPid(display, window) == pid)
        {
            return window;
        }

        if (depth >= 3 || XQueryTree(display, window, out _, out _, out var children, out var n) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < n; i++)
            {
                var found = FindWindow(display, (ulong)Marshal.ReadInt64(children, i * 8), pid, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                _ = XFree(children);
            }
        }
    }

    private static long WindowPid(IntPtr display, ulong window)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", true);
        if (atom == 0 || XGetWindowProperty(display, window, atom, 0, 1, false, 6, out _, out var format, out var items, out _, out var data) != 0)
        {
            return -1;
        }

        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = XFree(data);
            }
        }
    }

    private static bool HasRawEvents(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _))
        {
            return false;
        }

        int major = 2, minor = 0;
        return XIQueryVersion(display, ref major, ref minor) == 0 && major >= 2;
    }

    private static unsafe void Select(IntPtr display, ulong root, bool on)
    {
        // One bit per event type: raw key press and release.
        byte* bits = stackalloc byte[2];
        bits[0] = 0;
        bits[1] = on ? (byte)((1 << (XiRawKeyPress - 8)) | (1 << (XiRawKeyRelease - 8))) : (byte)0;
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 2, Mask = (IntPtr)bits };
        _ = XISelectEvents(display, root, ref mask, 1);
        _ = XFlush(display);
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

    // XEvent is a union of 24 longs; the fields read here sit at fixed offsets on 64-bit systems.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEventBuffer
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public ulong PropertyWindow;

        [FieldOffset(48)]
        public ulong PropertyTime;

        [FieldOffset(32)]
        public int CookieExtension;

        [FieldOffset(36)]
        public int CookieEvType;

        [FieldOffset(48)]
        public IntPtr CookieData;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public ulong Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short REvents;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, ref XEventBuffer ev);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, ref XEventBuffer cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, ref XEventBuffer cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XQueryKeymap(IntPtr display, [Out] byte[] keys);

    [LibraryImport(X11)]
    private static partial int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong type, out ulong actualType, out int actualFormat, out ulong items,
        out ulong bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, ref int data, int elements);

    [LibraryImport(X11)]
    private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border,
        ulong borderColor, ulong background);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport(X11)]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int poll(ref PollFd fds, ulong count, int timeoutMs);
}
