namespace Corvale.Engine.Audio;

/// <summary>
/// Our mixer on one device stream: every engine audio source and every low-latency voice is one voice here.
/// The device thread pulls mixed frames; the main thread changes voices. The lock is held only to copy voice
/// state in and out around a mix, never for the mix itself, and the mix allocates nothing.
/// The audio clock (<see cref="DspTime"/>) is the device's play position: the output frame being heard,
/// taken from the device at each pull and carried on between pulls by the device's steady clock.
/// </summary>
public sealed class AudioMixer : IAudioRenderer, IDisposable
{
    private readonly object _gate = new();
    private readonly PlayClock _playClock;
    private MixerVoice[] _voices = new MixerVoice[16];
    private VoiceMix[] _mixing = new VoiceMix[16];
    private List<ClipCursor> _retired = new(4);
    private List<ClipCursor> _retiredSpare = new(4);
    private int _count;
    private long _framesRendered;
    private long _nextFrame;
    private bool _inMix;

    public AudioMixer(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        SampleRate = device.SampleRate;
        _playClock = new PlayClock(device.Clock, SampleRate, device.FollowSeconds);
        device.Start(this);
    }

    public IAudioDevice Device { get; }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames handed to the device so far.</summary>
    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    /// <summary>
    /// The output frame being heard now, with its fraction; it never goes back. A device with no clock has
    /// played every frame handed to it.
    /// </summary>
    public double PlayPosition => _playClock.Position(FramesRendered);

    /// <summary>The audio clock in seconds: the play position over the sample rate.</summary>
    public double DspTime => PlayPosition / SampleRate;

    /// <summary>
    /// The earliest instant, on the audio clock, that a sound started now can begin at without losing its head:
    /// the first frame of the next buffer to be mixed (ahead of <see cref="DspTime"/> by what the device holds).
    /// </summary>
    public double NextStartTime
    {
        get
        {
            lock (_gate)
            {
                return (double)_nextFrame / SampleRate;
            }
        }
    }

    internal object Gate => _gate;

    /// <summary>
    /// The first output frame a change made now can reach: the first frame of the next buffer, past any
    /// buffer being mixed. Read under <see cref="Gate"/>.
    /// </summary>
    internal long NextFrame => _nextFrame;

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

        Release(cursor);
    }

    /// <summary>
    /// Disposes a cursor a voice no longer uses. A mix running now may still read it from its copy, so then
    /// the mixer disposes it once that mix is done.
    /// </summary>
    internal void Release(ClipCursor? cursor)
    {
        if (cursor is null)
        {
            return;
        }

        lock (_gate)
        {
            if (_inMix)
            {
                _retired.Add(cursor);
                return;
            }
        }

        cursor.Dispose();
    }

    /// <summary>Mixes for a caller that has no device timing (a benchmark driving the mixer directly).</summary>
    public void Render(Span<float> interleaved, int frames) => Render(interleaved, frames, DeviceTiming.Unknown);

    public void Render(Span<float> interleaved, int frames, DeviceTiming timing)
    {
        var output = interleaved[..(frames * 2)];
        output.Clear();
        long first;
        int count;
        lock (_gate)
        {
            first = _framesRendered;
            _nextFrame = first + frames;
            count = _count;
            if (_mixing.Length < count)
            {
                _mixing = new VoiceMix[_voices.Length];
            }

            for (var v = 0; v < count; v++)
            {
                _mixing[v] = _voices[v].BeginMix();
            }

            _inMix = true;
        }

        _playClock.Anchor(first, frames, timing);
        try
        {
            for (var v = 0; v < count; v++)
            {
                _mixing[v].Mix(output, frames, first, SampleRate);
            }
        }
        finally
        {
            List<ClipCursor> retired;
            lock (_gate)
            {
                for (var v = 0; v < count; v++)
                {
                    _mixing[v].Owner.EndMix();
                    _mixing[v] = null!;
                }

                Interlocked.Add(ref _framesRendered, frames);
                _inMix = false;
                retired = _retired;
                (_retired, _retiredSpare) = (_retiredSpare, _retired);
            }

            foreach (var cursor in retired)
            {
                cursor.Dispose();
            }

            retired.Clear();
        }

        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    public void Dispose() => Device.Dispose();
}
