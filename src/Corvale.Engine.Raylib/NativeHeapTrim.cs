using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system once the window's caches have freed enough of their copies.
/// The graphics driver keeps textures and vertex buffers in the process's C heap (the software renderer does so
/// for every one), and the C allocator keeps what is freed for later use: after a scene with many characters is
/// left, tens of MiB of freed driver memory would stay resident for the rest of the run. Window thread only.
/// </summary>
internal sealed partial class NativeHeapTrim
{
    /// <summary>Bytes of copies freed (as the caches count them) that make the next frame end trim.</summary>
    public const long ThresholdBytes = 1 << 20;

    private readonly Func<bool> _trim;
    private long _seen;
    private bool _off;

    /// <param name="trim">Trims the heap; false when it cannot here, which turns trimming off for the run.</param>
    public NativeHeapTrim(Func<bool>? trim = null) => _trim = trim ?? TrimCHeap;

    public int Trims { get; private set; }

    /// <summary>
    /// Ends a frame given how many bytes the caches have freed so far in all: trims when they have freed
    /// <see cref="ThresholdBytes"/> or more since the last trim.
    /// </summary>
    public void EndFrame(long freedInAll)
    {
        if (_off || freedInAll - _seen < ThresholdBytes)
        {
            return;
        }

        _seen = freedInAll;
        if (_trim())
        {
            Trims++;
        }
        else
        {
            _off = true;
        }
    }

    private static bool TrimCHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (not glibc): its allocator manages on its own.
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int malloc_trim(nuint pad);
}
