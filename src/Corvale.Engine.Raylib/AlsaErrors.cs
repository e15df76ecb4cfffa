using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Quiets the error printer of ALSA, the sound library raylib's audio runs on. Without a sound card ALSA writes
/// some thirty lines about missing cards to stderr while raylib looks for a device; the audio device reports
/// the outcome in one line of its own, so those lines only bury it.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static IntPtr _library;

    /// <summary>Installs a handler that drops ALSA's messages. Does nothing where ALSA is not installed.</summary>
    public static void Silence()
    {
        // The window and the sound devices open on different threads, and each silences ALSA first.
        lock (Gate)
        {
            SilenceOnce();
        }
    }

    private static readonly object Gate = new();

    private static void SilenceOnce()
    {
        if (_library != IntPtr.Zero || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            NativeLibrary.Free(library);
            return;
        }

        // The handler is state of the loaded library, which raylib's audio opens again by name: keep it loaded.
        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Drop);
        _library = library;
    }

    // ALSA's handler type is variadic; the fixed arguments come first, and the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
