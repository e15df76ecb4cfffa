using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>
/// The device used when no sound can be played: it throws the mixed frames away, but plays them at the pace
/// of an <see cref="IClock"/>: output frame k is played <c>k / SampleRate</c> seconds after <see cref="StartTime"/>.
/// Like a sound card it keeps a little ahead (two periods buffered beyond the one playing), so the audio
/// clock, scheduled starts and music time all run as they would on one. With a background thread it keeps
/// pace by itself; otherwise call <see cref="Pump"/>.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly IClock _clock;
    private readonly bool _ownThread;
    private readonly string? _failure;
    private readonly float[] _buffer;
    private readonly object _pumpGate = new();
    private IAudioRenderer? _renderer;
    private Thread? _thread;
    private volatile bool _stopping;
    private long _consumed;

    /// <param name="clock">The clock whose time the device keeps pace with.</param>
    /// <param name="ownThread">Start a thread that pumps every period (false: the caller pumps).</param>
    /// <param name="failure">Why a sound card could not be used, when it stands in for one; it is the one line that says sound is off.</param>
    public SilentAudioDevice(IClock clock, int sampleRate = 48000, int periodFrames = 240, bool ownThread = true, string? failure = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(periodFrames, 1);
        _clock = clock;
        _ownThread = ownThread;
        _failure = failure;
        SampleRate = sampleRate;
        PeriodFrames = periodFrames;
        _buffer = new float[periodFrames * 2];
    }

    public int SampleRate { get; }

    public int PeriodFrames { get; }

    public bool IsAudible => false;

    public IClock Clock => _clock;

    /// <summary>The clock time at which output frame 0 is played.</summary>
    public double StartTime { get; private set; }

    /// <summary>Frames handed to the device so far (the play position plus what is buffered).</summary>
    public long FramesConsumed => Interlocked.Read(ref _consumed);

    /// <summary>Frames buffered beyond the play position after a pump: two periods.</summary>
    public int BufferFrames => PeriodFrames * 2;

    /// <summary>The output frame being played at clock time <paramref name="time"/>.</summary>
    public double PlayPositionAt(double time) => Math.Max(0, (time - StartTime) * SampleRate);

    public void Start(IAudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_renderer is not null)
        {
            throw new InvalidOperationException("The device has already been started.");
        }

        StartTime = _clock.Now;
        _renderer = renderer;
        if (_failure is null)
        {
            Log.Info("Audio: sound is off (no sound device); a silent device keeps the audio clock running.");
        }
        else
        {
            Log.Warning($"Audio: {_failure}; sound is off, a silent device keeps the audio clock running.");
        }

        if (_ownThread)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Silent audio device", Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }
    }

    /// <summary>Tops the buffer up, a period at a time, to two periods beyond the frame playing now.</summary>
    public void Pump()
    {
        var renderer = _renderer;
        if (renderer is null)
        {
            return;
        }

        lock (_pumpGate)
        {
            var now = _clock.Now;
            var playing = PlayPositionAt(now);
            while (_consumed - playing < BufferFrames)
            {
                var span = _buffer.AsSpan();
                span.Clear();
                renderer.Render(span, PeriodFrames, new DeviceTiming(now, _consumed - playing));
                Interlocked.Add(ref _consumed, PeriodFrames);
            }
        }
    }

    private void Run()
    {
        var sleep = TimeSpan.FromSeconds(PeriodFrames / (double)SampleRate);
        while (!_stopping)
        {
            try
            {
                Pump();
            }
            catch (Exception e)
            {
                // The device thread must outlive one bad mix; the log says what went wrong.
                Log.Exception(e);
            }

            Thread.Sleep(sleep);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        if (_thread is not null && _thread != Thread.CurrentThread)
        {
            _thread.Join(TimeSpan.FromSeconds(1));
        }

        _renderer = null;
    }
}
