/*
 * Binds the PulseAudio client library for stream code such as PulseAudioDevice, and adds two
 * helpers, one for time and one for error text. A caller creates a threaded main loop, then a
 * context on it, then a stream on the context, and tears them down in reverse. Callbacks arrive on
 * the loop's thread with its lock held, so other threads take that lock around context and stream
 * calls and wait on the loop for a state change. The structures and numbers here mirror the
 * library's C declarations and must keep their order, widths and values.
 */
using System.Runtime.InteropServices;
using Corvale.Engine.Time;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The PulseAudio client library as our streams call it: its threaded main loop, context and stream calls, the
/// layouts of the structures it hands over, and the one conversion every stream needs, the server's stamp of a timing
/// answer put on our steady clock.
/// </summary>
internal static class PulseNative
{
    internal const string Library = "libpulse.so.0";

    /// <summary>The steady-clock instant of a timing answer: the server stamps it with its wall clock.</summary>
    internal static double StampedAt(in TimingInfo timing, IClock clock)
    {
        // The answer's age by the wall clock is taken off our clock's present reading: stamped at
        // 100.250 s, read at 100.260 s with our clock at 5.000 s, it gives 4.990 s. This holds
        // only while the server and this process share a wall clock that does not step in between.
        var stamped = timing.Seconds + timing.Microseconds / 1e6;
        var wallNow = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        return clock.Now - (wallNow - stamped);
    }

    internal static string Describe(int error)
    {
        try
        {
            // The library owns the returned text, so it is copied and not freed; a null pointer
            // falls back to the bare number.
            return Marshal.PtrToStringUTF8(pa_strerror(error)) ?? "error " + error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "error " + error;
        }
    }

    internal const int SampleFloat32Le = 5;
    /// <summary>
    /// Context and stream states are numbered separately: 4 is ready for a context but terminated
    /// for a stream.
    /// </summary>
    internal const int ContextReady = 4;
    internal const int ContextFailed = 5;
    internal const int ContextTerminated = 6;
    internal const int StreamReady = 2;
    internal const int StreamFailed = 3;
    internal const int StreamTerminated = 4;
    /// <summary>
    /// Makes TargetLength stand for the whole latency, the sink's included, rather than the
    /// stream's own buffer alone.
    /// </summary>
    internal const int StreamAdjustLatency = 0x2000;
    internal const int SeekRelative = 0;

    [StructLayout(LayoutKind.Sequential)]
    internal struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    /// <summary>
    /// Lengths are in bytes, not frames; uint.MaxValue leaves a field to the server's default.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct BufferAttr
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint PreBuffer;
        public uint MinRequest;
        public uint FragmentSize;
    }

    /// <summary>The server's answer on a stream's timing, as the client library hands it over.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct TimingInfo
    {
        public long Seconds;
        public long Microseconds;
        public int SynchronizedClocks;
        /// <summary>
        /// A 4-byte gap precedes this field, since the int before it ends at offset 20 and this one
        /// aligns to 24; sequential layout adds it as C does on 64-bit systems.
        /// </summary>
        public ulong SinkMicroseconds;
        public ulong SourceMicroseconds;
        public ulong TransportMicroseconds;
        public int Playing;
        public int WriteIndexCorrupt;
        public long WriteIndex;
        public int ReadIndexCorrupt;
        /// <summary>
        /// Counted in bytes: at 8 bytes a frame, 384000 is frame 48000, and 20000 µs of sink
        /// latency at 48000 Hz puts the heard frame 960 earlier, at 47040.
        /// </summary>
        public long ReadIndex;
        public ulong ConfiguredSinkMicroseconds;
        public ulong ConfiguredSourceMicroseconds;
        public long SinceUnderrun;
    }

    /// <summary>
    /// Native code holds only a function pointer, so the caller must keep the delegate referenced,
    /// as PulseAudioDevice does in static fields, for as long as it may be called.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void ContextNotify(IntPtr context, IntPtr user);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void StreamNotify(IntPtr stream, IntPtr user);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void StreamRequest(IntPtr stream, nuint bytes, IntPtr user);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    internal delegate void StreamSuccess(IntPtr stream, int success, IntPtr user);

    [DllImport(Library)]
    internal static extern IntPtr pa_threaded_mainloop_new();

    [DllImport(Library)]
    internal static extern IntPtr pa_threaded_mainloop_get_api(IntPtr loop);

    [DllImport(Library)]
    internal static extern int pa_threaded_mainloop_start(IntPtr loop);

    /// <summary>
    /// Call it without the lock: it waits for the loop's thread to end, and that thread may need
    /// the lock to do so.
    /// </summary>
    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_stop(IntPtr loop);

    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_free(IntPtr loop);

    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_lock(IntPtr loop);

    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_unlock(IntPtr loop);

    /// <summary>
    /// Needs the lock, gives it up while waiting and holds it again on return. A wake-up does not
    /// say what changed, so callers test their condition in a loop.
    /// </summary>
    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_wait(IntPtr loop);

    [DllImport(Library)]
    internal static extern void pa_threaded_mainloop_signal(IntPtr loop, int waitForAccept);

    [DllImport(Library)]
    internal static extern int pa_threaded_mainloop_in_thread(IntPtr loop);

    [DllImport(Library)]
    internal static extern IntPtr pa_context_new(IntPtr api, string name);

    [DllImport(Library)]
    internal static extern void pa_context_set_state_callback(IntPtr context, ContextNotify? callback, IntPtr user);

    [DllImport(Library)]
    internal static extern int pa_context_connect(IntPtr context, string? server, int flags, IntPtr spawnApi);

    [DllImport(Library)]
    internal static extern int pa_context_get_state(IntPtr context);

    [DllImport(Library)]
    internal static extern int pa_context_errno(IntPtr context);

    [DllImport(Library)]
    internal static extern void pa_context_disconnect(IntPtr context);

    [DllImport(Library)]
    internal static extern void pa_context_unref(IntPtr context);

    [DllImport(Library)]
    internal static extern IntPtr pa_stream_new(IntPtr context, string name, ref SampleSpec spec, IntPtr channelMap);

    [DllImport(Library)]
    internal static extern void pa_stream_set_state_callback(IntPtr stream, StreamNotify? callback, IntPtr user);

    [DllImport(Library)]
    internal static extern void pa_stream_set_write_callback(IntPtr stream, StreamRequest? callback, IntPtr user);

    [DllImport(Library)]
    internal static extern int pa_stream_connect_playback(IntPtr stream, string? device, ref BufferAttr attr, int flags, IntPtr volume, IntPtr syncStream);

    [DllImport(Library)]
    internal static extern int pa_stream_get_state(IntPtr stream);

    /// <summary>
    /// Returns nuint.MaxValue on failure, which must be told apart from a real size before
    /// comparing.
    /// </summary>
    [DllImport(Library)]
    internal static extern nuint pa_stream_writable_size(IntPtr stream);

    /// <summary>
    /// With no free callback the library copies the data before returning, so the caller may refill
    /// the array at once.
    /// </summary>
    [DllImport(Library)]
    internal static extern int pa_stream_write(IntPtr stream, float[] data, nuint bytes, IntPtr freeCallback, long offset, int seek);

    /// <summary>
    /// Returns an operation the caller must unref, or zero on failure; the unref does not cancel
    /// the pending answer.
    /// </summary>
    [DllImport(Library)]
    internal static extern IntPtr pa_stream_update_timing_info(IntPtr stream, StreamSuccess callback, IntPtr user);

    [DllImport(Library)]
    internal static extern IntPtr pa_stream_get_timing_info(IntPtr stream);

    [DllImport(Library)]
    internal static extern void pa_operation_unref(IntPtr operation);

    [DllImport(Library)]
    internal static extern int pa_stream_disconnect(IntPtr stream);

    [DllImport(Library)]
    internal static extern void pa_stream_unref(IntPtr stream);

    [DllImport(Library)]
    internal static extern IntPtr pa_strerror(int error);

    [DllImport(Library)]
    internal static extern void pa_stream_set_read_callback(IntPtr stream, StreamRequest? callback, IntPtr user);

    [DllImport(Library)]
    internal static extern int pa_stream_connect_record(IntPtr stream, string device, ref BufferAttr attr, int flags);

    /// <summary>
    /// Leaves the fragment in the buffer until pa_stream_drop; null data with a nonzero size marks
    /// a hole, which is dropped too.
    /// </summary>
    [DllImport(Library)]
    internal static extern int pa_stream_peek(IntPtr stream, out IntPtr data, out nuint bytes);

    [DllImport(Library)]
    internal static extern int pa_stream_drop(IntPtr stream);
}
