/*
 * Pauses the calling thread for a number of microseconds, through the C library on Linux and in
 * whole milliseconds elsewhere.
 */
using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>Sleeps shorter than a millisecond, which <see cref="Thread.Sleep(int)"/> cannot.</summary>
internal static partial class NativeSleep
{
    public static void Microseconds(uint microseconds)
    {
        if (OperatingSystem.IsLinux())
        {
            _ = usleep(microseconds);
        }
        else
        {
            // Rounds down: 2500 sleeps 2 ms, and 999 becomes Sleep(0), which only yields.
            Thread.Sleep(microseconds >= 1000 ? (int)(microseconds / 1000) : 0);
        }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int usleep(uint microseconds);
}
