using System.Runtime.InteropServices;

namespace Corvale.TestSupport;

/// <summary>
/// The mouse of the X display driven through its test extension from the calling thread, with no program to start:
/// a press or a move goes out the moment it is asked for (flushed at once), as a hand on the mouse would make it. For
/// the window tests and the press-timing programs under xvfb-run.
/// </summary>
public sealed partial class XTestPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private IntPtr display;

    private XTestPointer(IntPtr display) => this.display = display;

    /// <summary>A connection to the display that has the test extension; null, with the reason, otherwise.</summary>
    public static XTestPointer? Open(out string reason)
    {
        reason = "";
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException e)
        {
            reason = "no X library: " + e.Message;
            return null;
        }

        if (display == IntPtr.Zero)
        {
            reason = "the display cannot be opened";
            return null;
        }

        if (!XTestQueryExtension(display, out _, out _, out _, out _))
        {
            _ = XCloseDisplay(display);
            reason = "the display has no test extension";
            return null;
        }

        return new XTestPointer(display);
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
    }

    /// <summary>Presses (true) or releases a button (1 the main one).</summary>
    public void Button(bool down, uint button = 1)
    {
        _ = XTestFakeButtonEvent(display, button, down, 0);
        _ = XFlush(display);
    }

    /// <summary>Waits until the display has handled everything sent.</summary>
    public void Sync() => _ = XSync(display, false);

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
