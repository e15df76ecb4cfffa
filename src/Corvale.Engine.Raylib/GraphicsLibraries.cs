using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Loads the shared libraries the window opens, on a thread of its own, while the executable reads its options and
/// prepares the game. Opening the window loads them one after the other on the window thread, and the GL driver
/// alone (Mesa's driver with its LLVM) takes some tens of milliseconds to map and relocate. Loaded here first, the
/// window library's own loads find them in the process. A library that is not there is skipped: the window
/// reports what it cannot open as before.
/// </summary>
public static partial class GraphicsLibraries
{
    private const int RtldLazy = 0x1;
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    // What the window library opens by name on X11: the X extensions, then GL through the vendor-neutral loader and
    // Mesa's client side of it.
    private static readonly string[] WindowLibraries =
    [
        "libX11.so.6", "libX11-xcb.so.1", "libXext.so.6", "libXrender.so.1", "libXrandr.so.2", "libXinerama.so.1",
        "libXcursor.so.1", "libXi.so.6", "libXxf86vm.so.1", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    // Mesa's drivers are one file under several names (swrast, iris, radeonsi... are hard links of it), so
    // loading the software one loads whichever the display picks.
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    private const string Driver = "swrast_dri.so";

    /// <summary>Starts the loads on a background thread and returns at once.</summary>
    public static void LoadAhead() =>
        new Thread(static () => LoadAll(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")))
        {
            IsBackground = true,
            Name = "Graphics libraries",
        }.Start();

    // The first folder of the driver path Mesa is given (or of the usual ones) that holds the driver.
    private static string? DriverFile(string? driversPath)
    {
        var folders = string.IsNullOrEmpty(driversPath) ? DriverFolders : driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries);
        return folders.Select(folder => Path.Combine(folder, Driver)).FirstOrDefault(File.Exists);
    }

    private static void LoadAll(string? driversPath)
    {
        try
        {
            _ = NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
            foreach (var name in WindowLibraries)
            {
                _ = dlopen(name, RtldLazy);
            }

            // With the flags Mesa's loader opens it with, so that its open binds nothing again.
            if (DriverFile(driversPath) is { } driver)
            {
                _ = dlopen(driver, RtldNow | RtldGlobal);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No loader to ask (not glibc): the window loads everything itself, as it always could.
        }
    }

    // Never closed: the window keeps using what it loads.
    [LibraryImport("libdl.so.2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);
}
