using System.Diagnostics;
using System.Runtime.InteropServices;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Raylib;

/// <summary>
/// What the raw input feeds share: while a feed runs, a thread of its own holds a second connection to the X display
/// and listens to some of the input extension's raw events, which the server sends as the devices change, for every
/// window and whatever the window thread is doing. Each event carries the server's own time, mapped onto ours by a
/// <see cref="ServerTimeMap"/> (a few property changes on a window of the connection's own tell the offset). A feed
/// names the raw events it takes, reads the devices' state when it begins and decides which events it passes on.
/// </summary>
internal abstract unsafe partial class RawInputListener : IDisposable
{
    protected const int XiRawKeyPress = 13;
    protected const int XiRawKeyRelease = 14;
    protected const int XiRawButtonPress = 15;
    protected const int XiRawButtonRelease = 16;
    protected const int XiRawMotion = 17;

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int PropertyNotify = 28;
    private const int XiAllMasterDevices = 1;
    private const long PropertyChangeMask = 1L << 22;
    private const int Calibrations = 24;

    private readonly object gate = new();
    private readonly string threadName;
    private Thread? thread;
    private volatile bool running;

    protected RawInputListener(ulong window, string threadName) => (Window, this.threadName) = (window, threadName);

    /// <summary>Why the listener stopped early ("" while it runs or ran to its stop).</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The game's top window on the display.</summary>
    protected ulong Window { get; }

    /// <summary>The raw event types the feed takes.</summary>
    protected abstract ReadOnlySpan<int> RawEvents { get; }

    public void Start()
    {
        lock (gate)
        {
            if (running)
            {
                return;
            }

            ClearQueue();
            running = true;
        }

        // The devices' state now is read before Start returns, so a change after it is a change.
        var started = new ManualResetEventSlim();
        thread = new Thread(() => Listen(started)) { IsBackground = true, Name = threadName, Priority = ThreadPriority.AboveNormal };
        thread.Start();
        started.Wait(TimeSpan.FromSeconds(2));
    }

    public void Stop()
    {
        running = false;
        thread?.Join();
        thread = null;
    }

    public void Dispose() => Stop();

    /// <summary>Forgets what a run before the last stop queued.</summary>
    protected abstract void ClearQueue();

    /// <summary>Reads the devices' state on the listener's connection before any event; returns the clock the events are stamped by.</summary>
    protected abstract ServerTimeMap Begin(IntPtr display, ulong root);

    /// <summary>One raw event the feed takes, seen at <paramref name="seen"/>.</summary>
    protected abstract void Take(IntPtr display, ulong root, int type, XIRawEvent* raw, long seen);

    /// <summary>How long the listener waits for an event before <see cref="Idle"/>, in milliseconds.</summary>
    protected virtual int IdleMs => 20;

    /// <summary>Runs on the listener's thread whenever no event came for <see cref="IdleMs"/>.</summary>
    protected virtual void Idle(IntPtr display, ulong root)
    {
    }

    /// <summary>
    /// The game's window on the display when it has the input extension's version 2; 0 and the reason otherwise (the
    /// caller keeps the window's own feed).
    /// </summary>
    protected static ulong FindGameWindow(out string reason)
    {
        reason = "";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the display cannot be opened";
                return 0;
            }

            try
            {
                if (!HasRawEvents(display, out _))
                {
                    reason = "the display has no input extension 2.1";
                    return 0;
                }

                var window = FindWindow(display, XDefaultRootWindow(display), Environment.ProcessId, 0);
                if (window == 0)
                {
                    reason = "the game's window is not on the display";
                }

                return window;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X input library is not there ({e.Message})";
            return 0;
        }
    }

    /// <summary>
    /// Whether <paramref name="ours"/> is on the pointer's way down from the root (the pointer is over it, no other
    /// window above), and, with <paramref name="below"/> set, whether that way passes <paramref name="below"/> first
    /// (the focus window, for keys).
    /// </summary>
    protected static bool PointerOver(IntPtr display, ulong root, ulong ours, ulong below = 0)
    {
        var reachedTop = below == 0 || below == root;
        var window = root;
        for (var depth = 0; depth < 16; depth++)
        {
            reachedTop |= window == below;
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

    /// <summary>The pointer's position in <paramref name="window"/>'s pixels and the buttons held (the display's mask).</summary>
    protected static (int X, int Y, uint Mask) PointerIn(IntPtr display, ulong window)
    {
        _ = XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out var mask);
        return (x, y, mask);
    }

    /// <summary>Events already read from the display and not yet taken, without reading more.</summary>
    protected static int EventsQueued(IntPtr display) => XEventsQueued(display, 0);

    private void Listen(ManualResetEventSlim ready)
    {
        // A listener held up by a busy machine asks where the pointer is only after later changes have moved it.
        _ = ThreadPriorityRaise.RaiseCurrent(threadName.ToLowerInvariant() + " listener");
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
                Problem = "the display has no input extension 2.1";
                return;
            }

            var root = XDefaultRootWindow(display);
            Select(display, root, true);
            var clock = Begin(display, root);
            ready.Set();
            Run(display, opcode, root, clock);
        }
        catch (Exception e)
        {
            Problem = e.Message;
            Log.Error($"{threadName}: the listener stopped: {e}");
        }
        finally
        {
            ready.Set();
            _ = XCloseDisplay(display);
        }
    }

    private void Run(IntPtr display, int opcode, ulong root, ServerTimeMap clock)
    {
        var ev = new XEventBuffer();
        var fd = XConnectionNumber(display);

        // The offset of the server's clock: property changes on a window of this connection, each stamped by the
        // server between our send and its answer. The sends are spread over a millisecond's phases, and go on now
        // and then while the feed runs.
        var probe = XCreateSimpleWindow(display, root, -10, -10, 1, 1, 0, 0, 0);
        _ = XSelectInput(display, probe, PropertyChangeMask);
        var atom = XInternAtom(display, "CORVALE_CLOCK", false);
        var phase = new Random(RawEvents.Length);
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
                    _ = poll(ref pfd, 1, waiting ? Math.Min(5, IdleMs) : IdleMs);
                    if (XPending(display) == 0)
                    {
                        Idle(display, root);
                        continue;
                    }
                }

                while (XPending(display) > 0)
                {
                    XNextEvent(display, ref ev);
                    var seen = Stopwatch.GetTimestamp();
                    if (ev.Type == PropertyNotify && ev.PropertyWindow == probe)
                    {
                        clock.Exchange((uint)ev.PropertyTime, sentAt, seen);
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
                        if (RawEvents.Contains(ev.CookieEvType))
                        {
                            Take(display, root, ev.CookieEvType, (XIRawEvent*)ev.CookieData, seen);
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

        // From version 2.1 on the display sends raw events to every client that asks, also while another client holds
        // a grab (a pressed button grabs the pointer for the window under it): announce 2.2.
        int major = 2, minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
    }

    private void Select(IntPtr display, ulong root, bool on)
    {
        // One bit per event type.
        byte* bits = stackalloc byte[4];
        for (var i = 0; i < 4; i++)
        {
            bits[i] = 0;
        }

        if (on)
        {
            foreach (var type in RawEvents)
            {
                bits[type >> 3] |= (byte)(1 << (type & 7));
            }
        }

        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLen = 4, Mask = (IntPtr)bits };
        _ = XISelectEvents(display, root, ref mask, 1);
        _ = XFlush(display);
    }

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
    protected struct XIRawEvent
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
    private static partial int XEventsQueued(IntPtr display, int mode);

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
    protected static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(X11)]
    protected static partial int XQueryKeymap(IntPtr display, [Out] byte[] keys);

    [LibraryImport(X11)]
    protected static partial int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);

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
