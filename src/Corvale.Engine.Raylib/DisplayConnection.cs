using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>
/// A connection to the X display, opened before the window and held until the window library has made its own.
/// The window library does not survive a display it cannot reach (it aborts or crashes inside InitWindow), so
/// this connection turns that case into a readable error. Holding it matters as much as opening it: an X server
/// started without -noreset (xvfb-run's default) resets when its last client disconnects, and a connection made
/// during the reset is refused or dropped. Closing a check's connection right before InitWindow would start
/// exactly such a reset under the window library.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    // A reset takes some tens of milliseconds; a display that is still refusing after these waits is not there.
    private static readonly int[] RetryWaitsMs = [50, 100, 200, 400];

    private IntPtr _display;

    private DisplayConnection(IntPtr display) => _display = display;

    /// <summary>
    /// Connects to the display named by DISPLAY, trying again a few times while it refuses. Returns null and a
    /// reason for the user when there is none to connect to.
    /// </summary>
    public static DisplayConnection? TryOpen(out string reason)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: DISPLAY is not set (run on a desktop session or under xvfb-run)";
            return null;
        }

        try
        {
            for (var attempt = 0; ; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero)
                {
                    reason = "";
                    return new DisplayConnection(display);
                }

                if (attempt >= RetryWaitsMs.Length)
                {
                    reason = $"no display: cannot open X display '{name}'";
                    return null;
                }

                Thread.Sleep(RetryWaitsMs[attempt]);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"no display: the X11 library (libX11.so.6) is not installed ({e.Message})";
            return null;
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
