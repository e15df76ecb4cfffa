using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Tells whether an X display can be opened. The window library aborts the whole process when it has no
/// display, so this runs before the window is created and turns that case into a readable error.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>True when the display named by DISPLAY accepts a connection; otherwise a reason for the user.</summary>
    public static bool TryOpen(out string reason)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display: DISPLAY is not set (run on a desktop session or under xvfb-run)";
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"no display: cannot open X display '{name}'";
                return false;
            }

            _ = XCloseDisplay(display);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"no display: the X11 library (libX11.so.6) is not installed ({e.Message})";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
