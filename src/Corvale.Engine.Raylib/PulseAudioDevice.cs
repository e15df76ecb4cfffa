using System.Runtime.InteropServices;
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;

namespace Corvale.Engine.Raylib;

/// <summary>
/// One output stream on the PulseAudio server (or PipeWire's PulseAudio service), through the server's simple
/// client library. A thread of its own mixes a period, then writes it; the write waits while the stream holds its
/// target. Before each mix the server's own latency says how much of what was handed is not yet played, so the
/// audio clock follows where the sound really is, output latency included, on any sink and after the stream
/// moves to another. Several streams may be open at once: the music on one, hit sounds on a short one of their own.
/// </summary>
public sealed class PulseAudioDevice : IAudioDevice
{
    private const string Library = "libpulse-simple.so.0";

    private readonly IntPtr _stream;
    private readonly IClock _clock;
    private readonly float[] _buffer;
    private readonly string _name;
    private IAudioRenderer? _renderer;
    private Thread? _thread;
    private volatile bool _stopping;
    private bool _disposed;

    private PulseAudioDevice(IntPtr stream, IClock clock, int sampleRate, int periodFrames, string name)
    {
        _stream = stream;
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

    /// <summary>The server reports its latency before every mix, smoothed on its side: follow it within a tenth of a second.</summary>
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
        int error;
        IntPtr stream;
        try
        {
            stream = pa_simple_new(null, "Corvale", StreamPlayback, null, name, ref spec, IntPtr.Zero, ref attr, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failure = "the PulseAudio client library cannot be used";
            return null;
        }

        if (stream == IntPtr.Zero)
        {
            failure = $"no PulseAudio server ({Describe(error)})";
            return null;
        }

        return new PulseAudioDevice(stream, clock, sampleRate, periodFrames, name);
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

    /// <summary>What the server holds of the frames handed so far, not yet played; NaN when it cannot say.</summary>
    private double QueuedFrames()
    {
        var usec = pa_simple_get_latency(_stream, out _);
        return usec == ulong.MaxValue ? double.NaN : usec * (SampleRate / 1e6);
    }

    private void Run()
    {
        var bytes = (nuint)(_buffer.Length * sizeof(float));
        var failures = 0;
        while (!_stopping)
        {
            var queued = QueuedFrames();
            var timing = double.IsNaN(queued) ? DeviceTiming.Unknown : new DeviceTiming(_clock.Now, queued);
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

            if (pa_simple_write(_stream, _buffer, bytes, out var error) < 0)
            {
                // The server went away: the clock must go on, so keep pace with it by sleeping a period.
                if (failures++ == 0)
                {
                    Log.Warning($"Audio: the PulseAudio stream '{_name}' failed ({Describe(error)}); it plays silence from now on.");
                }

                Thread.Sleep(TimeSpan.FromSeconds(PeriodFrames / (double)SampleRate));
            }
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
        if (_thread is not null && _thread != Thread.CurrentThread)
        {
            _thread.Join(TimeSpan.FromSeconds(2));
        }

        _renderer = null;
        pa_simple_free(_stream);
    }

    private static string Describe(int error)
    {
        try
        {
            return Marshal.PtrToStringUTF8(pa_strerror(error)) ?? "error " + error;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "error " + error;
        }
    }

    private const int SampleFloat32Le = 5;
    private const int StreamPlayback = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct SampleSpec
    {
        public int Format;
        public uint Rate;
        public byte Channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BufferAttr
    {
        public uint MaxLength;
        public uint TargetLength;
        public uint PreBuffer;
        public uint MinRequest;
        public uint FragmentSize;
    }

    [DllImport(Library)]
    private static extern IntPtr pa_simple_new(string? server, string name, int direction, string? device, string streamName, ref SampleSpec spec, IntPtr channelMap, ref BufferAttr attr, out int error);

    [DllImport(Library)]
    private static extern int pa_simple_write(IntPtr stream, float[] data, nuint bytes, out int error);

    [DllImport(Library)]
    private static extern ulong pa_simple_get_latency(IntPtr stream, out int error);

    [DllImport(Library)]
    private static extern void pa_simple_free(IntPtr stream);

    [DllImport("libpulse.so.0")]
    private static extern IntPtr pa_strerror(int error);
}
