using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>
/// A device that pulls only when told to; tests drive the audio clock with it and read back what was mixed.
/// Without a clock the audio clock is the frames pulled. With one, each pull reports the clock's time and
/// <see cref="QueuedFrames"/> as where the device is playing, as a sound card with that much buffered would.
/// </summary>
public sealed class ManualAudioDevice : IAudioDevice
{
    private IAudioRenderer? _renderer;
    private float[] _buffer = [];

    public ManualAudioDevice(int sampleRate = 48000, int periodFrames = 256, IClock? clock = null, double queuedFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(periodFrames, 1);
        SampleRate = sampleRate;
        PeriodFrames = periodFrames;
        Clock = clock;
        QueuedFrames = queuedFrames;
    }

    public int SampleRate { get; }

    public int PeriodFrames { get; }

    public bool IsAudible => false;

    public IClock? Clock { get; }

    /// <summary>
    /// The frames handed earlier that a pull reports as still queued (its buffer); never more than were
    /// handed. Only used with a clock; NaN makes a pull that says nothing of where the device plays (a device that
    /// reports its position on some pulls only).
    /// </summary>
    public double QueuedFrames { get; set; }

    /// <summary>How closely the audio clock follows the reported position (see <see cref="IAudioDevice.FollowSeconds"/>).</summary>
    public double FollowSeconds { get; init; } = 1.0;

    /// <summary>Total frames pulled so far.</summary>
    public long FramesPulled { get; private set; }

    public void Start(IAudioRenderer renderer) => _renderer = renderer;

    /// <summary>
    /// Pulls <paramref name="frames"/> frames and returns them (interleaved stereo). The returned array is
    /// reused by the next pull.
    /// </summary>
    public float[] Pull(int frames)
    {
        var renderer = _renderer ?? throw new InvalidOperationException("The device has not been started.");
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (_buffer.Length != frames * 2)
        {
            _buffer = new float[frames * 2];
        }

        Array.Clear(_buffer);
        var timing = Clock is null || double.IsNaN(QueuedFrames) ? DeviceTiming.Unknown : new DeviceTiming(Clock.Now, Math.Min(QueuedFrames, FramesPulled));
        renderer.Render(_buffer, frames, timing);
        FramesPulled += frames;
        return _buffer;
    }

    /// <summary>Pulls whole periods covering at least <paramref name="seconds"/> of audio.</summary>
    public void PullSeconds(double seconds)
    {
        var frames = (long)Math.Ceiling(seconds * SampleRate);
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, PeriodFrames);
            Pull(n);
            frames -= n;
        }
    }

    public void Dispose() => _renderer = null;
}
