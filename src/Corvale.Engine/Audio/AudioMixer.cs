namespace Corvale.Engine.Audio;

/// <summary>
/// Our mixer on one device stream: every engine audio source and every low-latency voice is one voice here.
/// The device thread pulls mixed frames; the main thread changes voices. Both take one short lock, and the
/// mix itself allocates nothing. The audio clock is the number of frames handed to the device.
/// </summary>
public sealed class AudioMixer : IAudioRenderer, IDisposable
{
    private readonly object _gate = new();
    private MixerVoice[] _voices = new MixerVoice[16];
    private int _count;
    private long _framesRendered;

    public AudioMixer(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        SampleRate = device.SampleRate;
        device.Start(this);
    }

    public IAudioDevice Device { get; }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    /// <summary>The audio clock in seconds: frames handed to the device over the sample rate.</summary>
    public double DspTime => FramesRendered / (double)SampleRate;

    internal object Gate => _gate;

    /// <summary>The first frame of the next buffer; read under <see cref="Gate"/>.</summary>
    internal long NextFrame => _framesRendered;

    public int VoiceCount
    {
        get
        {
            lock (_gate)
            {
                return _count;
            }
        }
    }

    internal MixerVoice AddVoice()
    {
        var voice = new MixerVoice();
        lock (_gate)
        {
            if (_count == _voices.Length)
            {
                Array.Resize(ref _voices, _count * 2);
            }

            _voices[_count++] = voice;
        }

        return voice;
    }

    internal void RemoveVoice(MixerVoice voice)
    {
        ClipCursor? cursor;
        lock (_gate)
        {
            var at = Array.IndexOf(_voices, voice, 0, _count);
            if (at < 0)
            {
                return;
            }

            _voices[at] = _voices[--_count];
            _voices[_count] = null!;
            cursor = voice.Cursor;
            voice.Cursor = null;
            voice.State = VoiceState.Stopped;
        }

        cursor?.Dispose();
    }

    public void Render(Span<float> interleaved, int frames)
    {
        var output = interleaved[..(frames * 2)];
        output.Clear();
        lock (_gate)
        {
            var first = _framesRendered;
            for (var v = 0; v < _count; v++)
            {
                _voices[v].Mix(output, frames, first, SampleRate);
            }

            Interlocked.Add(ref _framesRendered, frames);
        }

        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    public void Dispose() => Device.Dispose();
}
