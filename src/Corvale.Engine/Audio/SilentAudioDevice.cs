using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>
/// The device used when no sound can be played: it throws the mixed frames away, but consumes them at the
/// pace of an <see cref="IClock"/>, so the audio clock, scheduled starts and music time all run as they
/// would on a sound card. With a background thread it keeps pace by itself; otherwise call <see cref="Pump"/>.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly IClock _clock;
    private readonly bool _ownThread;
    private readonly float[] _buffer;
    private readonly object _pumpGate = new();
    private IAudioRenderer? _renderer;
    private Thread? _thread;
    private volatile bool _stopping;
    private double _startTime;
    private long _consumed;

    /// <param name="clock">The clock whose time the device keeps pace with.</param>
    /// <param name="ownThread">Start a thread that pumps every period (false: the caller pumps).</param>
    public SilentAudioDevice(IClock clock, int sampleRate = 48000, int periodFrames = 240, bool ownThread = true)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(periodFrames, 1);
        _clock = clock;
        _ownThread = ownThread;
        SampleRate = sampleRate;
        PeriodFrames = periodFrames;
        _buffer = new float[periodFrames * 2];
    }

    public int SampleRate { get; }

    public int PeriodFrames { get; }

    public bool IsAudible => false;

    public long FramesConsumed => Interlocked.Read(ref _consumed);

    public void Start(IAudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_renderer is not null)
        {
            throw new InvalidOperationException("The device has already been started.");
        }

        _renderer = renderer;
        _startTime = _clock.Now;
        Log.Info("Audio: sound is off (no sound device); a silent device keeps the audio clock running.");
        if (_ownThread)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Silent audio device", Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }
    }

    /// <summary>Consumes every frame due by the clock's current time, one period at most per pull.</summary>
    public void Pump()
    {
        var renderer = _renderer;
        if (renderer is null)
        {
            return;
        }

        lock (_pumpGate)
        {
            var due = (long)Math.Floor((_clock.Now - _startTime) * SampleRate);
            while (_consumed < due)
            {
                var n = (int)Math.Min(due - _consumed, PeriodFrames);
                var span = _buffer.AsSpan(0, n * 2);
                span.Clear();
                renderer.Render(span, n);
                Interlocked.Add(ref _consumed, n);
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
