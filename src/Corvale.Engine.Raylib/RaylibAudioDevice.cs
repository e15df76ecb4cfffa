using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;
using Raylib_cs;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The sound card, through one Raylib audio stream of stereo float frames. Raylib's audio thread calls back
/// for frames and the mixer fills them straight into Raylib's buffer. Use <see cref="Open"/>: without a sound
/// card it hands back the silent device instead, so the audio clock runs either way.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private static RaylibAudioDevice? _active;

    private readonly AudioStream _stream;
    private IAudioRenderer? _renderer;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream, IClock clock, int sampleRate, int periodFrames)
    {
        _stream = stream;
        Clock = clock;
        SampleRate = sampleRate;
        PeriodFrames = periodFrames;
        QueuedFrames = QueuedPeriods * periodFrames;
    }

    /// <summary>
    /// Periods still queued ahead of the speaker when the card asks for frames. Raylib cannot tell us, so this is
    /// what a PulseAudio card shows: about 19 ms of stream buffer plus under 6 ms in the sink, asked for in
    /// uneven bursts. The audio clock averages those bursts out; this sets only its fixed offset.
    /// </summary>
    public const double QueuedPeriods = 2;

    public int SampleRate { get; }

    public int PeriodFrames { get; }

    public bool IsAudible => true;

    public IClock Clock { get; }

    /// <summary>Frames handed earlier that the card still holds when it asks for more: the latency from the mix to the speaker.</summary>
    public double QueuedFrames { get; }

    /// <summary>
    /// Opens the sound card; if there is none, returns a silent device (which logs that sound is off) that keeps
    /// pace with <paramref name="clock"/>. On the card, <paramref name="clock"/> carries the audio clock between
    /// the card's pulls.
    /// </summary>
    public static IAudioDevice Open(IClock clock, int sampleRate = 48000, int periodFrames = 480)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (_active is not null)
        {
            throw new InvalidOperationException("The sound card is already open.");
        }

        // Raylib's own warning about a missing card would say it a second time, in its words: it is held back for
        // this one call only, and the silent device says it once.
        lock (RaylibWindow.TraceGate)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                Raylib_cs.Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib_cs.Raylib.SetTraceLogLevel(RaylibWindow.TraceLevel);
            }
        }

        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            return new SilentAudioDevice(clock, sampleRate, periodFrames, failure: "no sound device could be opened");
        }

        // The stream's buffer size is its period: a new sound is heard from the next period on.
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(periodFrames);
        var stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            return new SilentAudioDevice(clock, sampleRate, periodFrames, failure: "the sound device refused an output stream");
        }

        Log.Info($"Audio: sound card open, {sampleRate} Hz, period {periodFrames} frames.");
        return new RaylibAudioDevice(stream, clock, sampleRate, periodFrames);
    }

    public void Start(IAudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _renderer = renderer;
        _active = this;
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &OnFrames);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFrames(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        var device = _active;
        var renderer = device?._renderer;
        if (renderer is null)
        {
            output.Clear();
            return;
        }

        try
        {
            renderer.Render(output, (int)frames, new DeviceTiming(device!.Clock.Now, device.QueuedFrames));
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; play silence for this period.
            output.Clear();
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        _active = null;
        _renderer = null;
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
