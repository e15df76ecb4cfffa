using System.Runtime.InteropServices;
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;
using static Corvale.Engine.Raylib.PulseNative;

namespace Corvale.Engine.Raylib;

/// <summary>
/// One output stream on the PulseAudio server (or PipeWire's PulseAudio service), through the server's client
/// library and a main loop thread of its own. A thread of ours mixes a period, then writes it once the stream has room.
/// With every pull it asks the server where the stream is; the answer is the byte the server had read from the stream
/// and the sink's latency behind it, at the instant the server stamped it. That pair is where the sound was then,
/// output latency included, so the audio clock follows the speaker on any sink and after the stream moves to another,
/// with nothing estimated on our side (the library's own smoothed latency drifts by milliseconds over seconds).
/// Several streams may be open at once: the music on one, hit sounds on a short one of their own. The mixing thread
/// and the main loop's thread, which takes the server's answers, run above the game's other work where the system
/// allows it (<see cref="ThreadPriorityRaise"/>), so a loaded machine delays neither the next period nor a report.
/// </summary>
public sealed class PulseAudioDevice : IAudioDevice
{
    private static readonly ContextNotify ContextChanged = OnContextChanged;

    [ThreadStatic]
    private static bool _loopThreadRaised;
    private static readonly StreamNotify StreamChanged = (_, user) => Signal(user);
    private static readonly StreamRequest WriteWanted = (_, _, user) => Signal(user);
    private static readonly StreamSuccess TimingArrived = OnTiming;

    private readonly IntPtr _loop;
    private readonly IntPtr _context;
    private readonly IntPtr _stream;
    private readonly GCHandle _self;
    private readonly IClock _clock;
    private readonly float[] _buffer;
    private readonly string _name;
    private IAudioRenderer? _renderer;
    private Thread? _thread;
    private volatile bool _stopping;
    private bool _disposed;

    // The latest answer on where the stream plays (under the main loop's lock): the frame heard at a steady-clock instant.
    private bool _timingAsked;
    private bool _timingFresh;
    private double _heardFrame;
    private double _heardAt;

    private PulseAudioDevice(IntPtr loop, IntPtr context, IntPtr stream, GCHandle self, IClock clock, int sampleRate, int periodFrames, string name)
    {
        _loop = loop;
        _context = context;
        _stream = stream;
        _self = self;
        _clock = clock;
        _name = name;
        SampleRate = sampleRate;
        PeriodFrames = periodFrames;
        _buffer = new float[periodFrames * 2];
    }

    public int SampleRate { get; }

    public int PeriodFrames { get; }

    public bool IsAudible => true;

    public IClock Clock => _clock;

    /// <summary>The server says where the stream plays at a stamped instant with every pull: follow it within a tenth of a second.</summary>
    public double FollowSeconds => 0.1;

    /// <summary>
    /// Opens a playback stream named <paramref name="name"/> that mixes <paramref name="periodFrames"/> at a time and
    /// keeps about <paramref name="targetFrames"/> between the mix and the speaker (the server may grant more); null when
    /// there is no PulseAudio library or server, which is then said once in the log as the reason.
    /// </summary>
    public static PulseAudioDevice? TryOpen(IClock clock, string name, int sampleRate, int periodFrames, int targetFrames, out string? failure)
    {
        ArgumentNullException.ThrowIfNull(clock);
        failure = null;
        if (!NativeLibrary.TryLoad(Library, typeof(PulseAudioDevice).Assembly, null, out _))
        {
            failure = "no PulseAudio client library";
            return null;
        }

        IntPtr loop;
        try
        {
            loop = pa_threaded_mainloop_new();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failure = "the PulseAudio client library cannot be used";
            return null;
        }

        if (loop == IntPtr.Zero)
        {
            failure = "the PulseAudio client library cannot be used";
            return null;
        }

        var holder = new Holder { Loop = loop };
        var self = GCHandle.Alloc(holder);
        var context = pa_context_new(pa_threaded_mainloop_get_api(loop), "Corvale");
        var stream = IntPtr.Zero;
        pa_threaded_mainloop_lock(loop);
        try
        {
            failure = Connect(context, GCHandle.ToIntPtr(self), ref stream);
        }
        finally
        {
            pa_threaded_mainloop_unlock(loop);
        }

        if (failure is not null)
        {
            Close(loop, context, stream, self);
            return null;
        }

        var device = new PulseAudioDevice(loop, context, stream, self, clock, sampleRate, periodFrames, name);
        pa_threaded_mainloop_lock(loop);
        holder.Device = device;
        pa_threaded_mainloop_unlock(loop);
        return device;

        // With the loop locked: connects the context, then the stream; the failure's reason, or null.
        string? Connect(IntPtr context, IntPtr user, ref IntPtr stream)
        {
            pa_context_set_state_callback(context, ContextChanged, user);
            if (pa_context_connect(context, null, 0, IntPtr.Zero) < 0 || pa_threaded_mainloop_start(loop) < 0)
            {
                return $"no PulseAudio server ({Describe(pa_context_errno(context))})";
            }

            int state;
            while ((state = pa_context_get_state(context)) is not (ContextReady or ContextFailed or ContextTerminated))
            {
                pa_threaded_mainloop_wait(loop);
            }

            if (state != ContextReady)
            {
                return $"no PulseAudio server ({Describe(pa_context_errno(context))})";
            }

            var spec = new SampleSpec { Format = SampleFloat32Le, Rate = (uint)sampleRate, Channels = 2 };
            var bytesPerFrame = (uint)(2 * sizeof(float));
            var attr = new BufferAttr
            {
                MaxLength = uint.MaxValue,
                TargetLength = (uint)targetFrames * bytesPerFrame,
                PreBuffer = uint.MaxValue,
                MinRequest = (uint)periodFrames * bytesPerFrame,
                FragmentSize = uint.MaxValue,
            };
            stream = pa_stream_new(context, name, ref spec, IntPtr.Zero);
            if (stream == IntPtr.Zero)
            {
                return $"the PulseAudio server refused the stream ({Describe(pa_context_errno(context))})";
            }

            pa_stream_set_state_callback(stream, StreamChanged, user);
            pa_stream_set_write_callback(stream, WriteWanted, user);
            if (pa_stream_connect_playback(stream, null, ref attr, StreamAdjustLatency, IntPtr.Zero, IntPtr.Zero) < 0)
            {
                return $"the PulseAudio server refused the stream ({Describe(pa_context_errno(context))})";
            }

            while ((state = pa_stream_get_state(stream)) is not (StreamReady or StreamFailed or StreamTerminated))
            {
                pa_threaded_mainloop_wait(loop);
            }

            return state == StreamReady ? null : $"the PulseAudio server refused the stream ({Describe(pa_context_errno(context))})";
        }
    }

    public void Start(IAudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_renderer is not null)
        {
            throw new InvalidOperationException("The device has already been started.");
        }

        _renderer = renderer;
        _thread = new Thread(Run) { IsBackground = true, Name = "PulseAudio " + _name, Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    private void Run()
    {
        var raised = ThreadPriorityRaise.RaiseCurrent($"'{_name}' mixing");
        if (raised.Length > 0)
        {
            Log.Info($"Audio: the '{_name}' stream is mixed on a thread of its own, {raised}.");
        }

        var bytes = (nuint)(_buffer.Length * sizeof(float));
        var failures = 0;
        long handed = 0;
        while (!_stopping)
        {
            DeviceTiming timing;
            bool ready;
            pa_threaded_mainloop_lock(_loop);
            try
            {
                while (true)
                {
                    var room = pa_stream_get_state(_stream) == StreamReady ? pa_stream_writable_size(_stream) : nuint.MaxValue;
                    ready = room != nuint.MaxValue;
                    if (!ready || room >= bytes || _stopping)
                    {
                        break;
                    }

                    pa_threaded_mainloop_wait(_loop);
                }

                timing = _timingFresh ? new DeviceTiming(_heardAt, handed - _heardFrame) : DeviceTiming.Unknown;
                _timingFresh = false;
                if (ready && !_timingAsked)
                {
                    // Everything handed so far reached the server before this question, so the answer counts it.
                    var op = pa_stream_update_timing_info(_stream, TimingArrived, GCHandle.ToIntPtr(_self));
                    _timingAsked = op != IntPtr.Zero;
                    if (op != IntPtr.Zero)
                    {
                        pa_operation_unref(op);
                    }
                }
            }
            finally
            {
                pa_threaded_mainloop_unlock(_loop);
            }

            if (_stopping)
            {
                return;
            }

            try
            {
                _renderer!.Render(_buffer, PeriodFrames, timing);
            }
            catch (Exception e)
            {
                // The device thread must outlive one bad mix: play silence for this period.
                Array.Clear(_buffer);
                Log.Exception(e);
            }

            var written = false;
            if (ready)
            {
                pa_threaded_mainloop_lock(_loop);
                written = pa_stream_write(_stream, _buffer, bytes, IntPtr.Zero, 0, SeekRelative) >= 0;
                pa_threaded_mainloop_unlock(_loop);
            }

            if (written)
            {
                handed += PeriodFrames;
                continue;
            }

            // The server went away: the clock must go on, so keep pace with it by sleeping a period.
            if (failures++ == 0)
            {
                Log.Warning($"Audio: the PulseAudio stream '{_name}' failed ({Describe(pa_context_errno(_context))}); it plays silence from now on.");
            }

            Thread.Sleep(TimeSpan.FromSeconds(PeriodFrames / (double)SampleRate));
        }
    }

    /// <summary>On the main loop's thread, with its lock held: the server's answer on where the stream plays.</summary>
    private static unsafe void OnTiming(IntPtr stream, int success, IntPtr user)
    {
        if (GCHandle.FromIntPtr(user).Target is not Holder { Device: { } device })
        {
            return;
        }

        device._timingAsked = false;
        var info = pa_stream_get_timing_info(stream);
        if (success != 0 && info != IntPtr.Zero)
        {
            var t = *(TimingInfo*)info;
            if (t.ReadIndexCorrupt == 0)
            {
                device._heardAt = StampedAt(t, device._clock);
                device._heardFrame = t.ReadIndex / (double)(2 * sizeof(float)) - t.SinkMicroseconds * (device.SampleRate / 1e6);
                device._timingFresh = true;
            }
        }

        pa_threaded_mainloop_signal(device._loop, 0);
    }

    // The context's changes come as it connects, most of them on the main loop's thread, which is raised at the first
    // of them there (the connect call itself reports its first change on the caller's thread, which stays as it is).
    private static void OnContextChanged(IntPtr context, IntPtr user)
    {
        if (!_loopThreadRaised && GCHandle.FromIntPtr(user).Target is Holder { Loop: var loop } && loop != IntPtr.Zero &&
            pa_threaded_mainloop_in_thread(loop) != 0)
        {
            _loopThreadRaised = true;
            _ = ThreadPriorityRaise.RaiseCurrent("PulseAudio main loop");
        }

        Signal(user);
    }

    private static void Signal(IntPtr user)
    {
        if (GCHandle.FromIntPtr(user).Target is Holder { Loop: var loop } && loop != IntPtr.Zero)
        {
            pa_threaded_mainloop_signal(loop, 0);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopping = true;
        pa_threaded_mainloop_lock(_loop);
        pa_threaded_mainloop_signal(_loop, 0);
        pa_threaded_mainloop_unlock(_loop);
        if (_thread is not null && _thread != Thread.CurrentThread)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }

        _renderer = null;
        Close(_loop, _context, _stream, _self);
    }

    private static void Close(IntPtr loop, IntPtr context, IntPtr stream, GCHandle self)
    {
        pa_threaded_mainloop_lock(loop);
        if (stream != IntPtr.Zero)
        {
            pa_stream_set_state_callback(stream, null, IntPtr.Zero);
            pa_stream_set_write_callback(stream, null, IntPtr.Zero);
            pa_stream_disconnect(stream);
            pa_stream_unref(stream);
        }

        pa_context_set_state_callback(context, null, IntPtr.Zero);
        pa_context_disconnect(context);
        pa_context_unref(context);
        pa_threaded_mainloop_unlock(loop);
        pa_threaded_mainloop_stop(loop);
        pa_threaded_mainloop_free(loop);
        self.Free();
    }

    /// <summary>What the callbacks reach through their user pointer: the loop at once, the device once it exists.</summary>
    private sealed class Holder
    {
        public IntPtr Loop;
        public PulseAudioDevice? Device;
    }
}
