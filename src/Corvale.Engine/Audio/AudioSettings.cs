using Corvale.Engine.App;
using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>The process's mixer and its audio clock.</summary>
public static class AudioSettings
{
    private static readonly object Gate = new();
    private static AudioMixer? _mixer;
    private static AudioMixer? _lowLatency;
    private static bool _madeHere;

    static AudioSettings() => ResettableState.Register(static () =>
    {
        lock (Gate)
        {
            // The silent default is ours to stop; a mixer handed to Use belongs to whoever made it.
            if (_madeHere)
            {
                _mixer?.Dispose();
            }

            _mixer = null;
            _lowLatency = null;
            _madeHere = false;
        }
    });

    /// <summary>The mixer every source plays on; a silent one on the machine clock until <see cref="Use"/> is called.</summary>
    public static AudioMixer Mixer
    {
        get
        {
            var mixer = Volatile.Read(ref _mixer);
            if (mixer is not null)
            {
                return mixer;
            }

            lock (Gate)
            {
                if (_mixer is null)
                {
                    _mixer = new AudioMixer(new SilentAudioDevice(new SteadyClock()));
                    _madeHere = true;
                }

                return _mixer;
            }
        }
    }

    /// <summary>The audio clock in seconds: the output frame being heard now over the output rate.</summary>
    public static double dspTime => Mixer.DspTime;

    /// <summary>The earliest audio-clock instant a sound started now can begin at whole (see <see cref="AudioMixer.NextStartTime"/>).</summary>
    public static double nextStartTime => Mixer.NextStartTime;

    public static int outputSampleRate => Mixer.SampleRate;

    /// <summary>
    /// The mixer of the low-latency player (hit sounds and clicks): a stream of its own with a short buffer when the
    /// device gives one, else the music's mixer.
    /// </summary>
    public static AudioMixer LowLatencyMixer => Volatile.Read(ref _lowLatency) ?? Mixer;

    /// <summary>
    /// Makes <paramref name="mixer"/> the process's mixer (the start-up code, or a test). Sources made later play on it;
    /// the low-latency player plays on <paramref name="lowLatency"/>, or on the same mixer when none is given.
    /// </summary>
    public static void Use(AudioMixer mixer, AudioMixer? lowLatency = null)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        lock (Gate)
        {
            _mixer = mixer;
            _lowLatency = lowLatency;
            _madeHere = false;
        }
    }
}
