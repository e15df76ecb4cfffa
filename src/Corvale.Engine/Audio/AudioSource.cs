using Corvale.Engine.Objects;

namespace Corvale.Engine.Audio;

/// <summary>
/// Plays one clip on the mixer. All members are for the main thread; each takes the mixer's lock briefly.
/// The position (<see cref="time"/>, <see cref="timeSamples"/>) is where the mixer is in the clip (as of the
/// last buffer mixed), so it is exact and, while playing, never runs backwards.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioMixer? _mixer;
    private MixerVoice? _voice;
    private SampleTap? _tap;
    private Spectrum? _spectrum;
    private FFTWindow _spectrumWindow;
    private float[] _spectrumBlock = [];
    private bool _playOnAwake = true;

    // Which clip time plays at which output frame, so the time heard now is known (under the mixer's lock).
    private readonly PlayedTimeline _played = new();

    private AudioMixer Mixer => _mixer ??= AudioSettings.Mixer;

    private MixerVoice Voice => _voice ??= Mixer.AddVoice();

    /// <summary>Start playing when the source becomes active (only if it has a clip).</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public AudioClip? clip
    {
        get
        {
            lock (Mixer.Gate)
            {
                return Voice.Clip;
            }
        }
        set => SetClip(value);
    }

    public bool loop
    {
        get
        {
            lock (Mixer.Gate)
            {
                return Voice.Loop;
            }
        }
        set
        {
            lock (Mixer.Gate)
            {
                Voice.Loop = value;
            }
        }
    }

    /// <summary>0 to 1; other values are clamped.</summary>
    public float volume
    {
        get
        {
            lock (Mixer.Gate)
            {
                return Voice.Volume;
            }
        }
        set
        {
            var v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            lock (Mixer.Gate)
            {
                Voice.Volume = v;
            }
        }
    }

    /// <summary>True while playing or scheduled to play.</summary>
    public bool isPlaying
    {
        get
        {
            lock (Mixer.Gate)
            {
                return Voice.IsPlaying;
            }
        }
    }

    public bool isPaused
    {
        get
        {
            lock (Mixer.Gate)
            {
                return Voice.State == VoiceState.Paused;
            }
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get
        {
            lock (Mixer.Gate)
            {
                return (float)Voice.PositionSeconds(Mixer.SampleRate);
            }
        }
        set
        {
            var c = clip;
            if (c is not null)
            {
                SeekTo((long)Math.Floor(Math.Max(0, value) * (double)c.frequency));
            }
        }
    }

    /// <summary>
    /// The clip time being heard now, in seconds: where the device's play position is in this source's sound. It lags
    /// <see cref="time"/> by what the device holds, follows a pause, a seek or a stop only once it reaches the speaker,
    /// and while a start is still on its way it counts up to it from below zero. It goes back only where the sound
    /// does (a seek behind what was mixed, a loop, a start from the top).
    /// </summary>
    public double playedTime
    {
        get
        {
            var heard = Mixer.PlayPosition;
            lock (Mixer.Gate)
            {
                _played.Forget(heard);
                return _played.At(heard, Mixer.SampleRate, LoopLength());
            }
        }
    }

    private double LoopLength() => Voice is { Loop: true, Clip: { } c } && c.frequency > 0 ? c.samples / (double)c.frequency : 0;

    /// <summary>
    /// The amplitude spectrum of what this source added to the mix last: one value per element of
    /// <paramref name="samples"/>, bin k at k / (2 × bins) of the output rate, taken from the newest 2 × bins frames of
    /// <paramref name="channel"/> (0 left, 1 right) through <paramref name="window"/>. The first call starts keeping
    /// the source's output, so it reads silence until the next mix.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            return;
        }

        if (samples.Length * 2 > SampleTap.Frames)
        {
            throw new ArgumentException($"At most {SampleTap.Frames / 2} bins can be taken, not {samples.Length}.", nameof(samples));
        }

        if (_tap is null)
        {
            lock (Mixer.Gate)
            {
                _tap = Voice.Tap ??= new SampleTap();
            }
        }

        if (_spectrum is null || _spectrum.Bins != samples.Length || _spectrumWindow != window)
        {
            _spectrum = new Spectrum(samples.Length, window);
            _spectrumWindow = window;
            _spectrumBlock = new float[_spectrum.BlockLength];
        }

        _tap.Read(_spectrumBlock, Math.Clamp(channel, 0, 1));
        _spectrum.Compute(_spectrumBlock, samples);
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int timeSamples
    {
        get
        {
            lock (Mixer.Gate)
            {
                return (int)Voice.Index;
            }
        }
        set => SetTimeSamples(value);
    }

    /// <summary>
    /// Moves to <paramref name="samples"/> and returns the audio clock time from which the new position counts,
    /// taken in the same step, so a caller can keep its own clock in line with the source to the frame.
    /// </summary>
    public double SetTimeSamples(int samples) => SeekTo(samples);

    private double SeekTo(long frame)
    {
        AudioClip? c;
        lock (Mixer.Gate)
        {
            c = Voice.Clip;
        }

        // A streamed clip is decoded up to the new position here, on the caller's thread, and handed over
        // ready, so the device thread never stalls on a long seek.
        ClipCursor? fresh = null;
        if (c is { IsStreaming: true })
        {
            fresh = c.OpenCursor();
            fresh?.Prime(Math.Max(0, frame));
        }

        ClipCursor? old = null;
        double at;
        lock (Mixer.Gate)
        {
            var v = Voice;
            if (fresh is not null && ReferenceEquals(v.Clip, c))
            {
                old = v.Cursor;
                v.Cursor = fresh;
                fresh = null;
            }

            v.SeekFrames(frame);
            at = Mixer.NextFrame / (double)Mixer.SampleRate;
            var position = v.PositionSeconds(Mixer.SampleRate);
            if (v.State == VoiceState.Paused)
            {
                _played.Hold(Mixer.NextFrame, position);
            }
            else if (v.IsPlaying)
            {
                _played.Play(Math.Max(Mixer.NextFrame, v.StartFrame), position);
            }
        }

        Mixer.Release(old);
        fresh?.Dispose();
        return at;
    }

    /// <summary>Starts on the next frame handed to the device; resumes a paused source, restarts a playing one.</summary>
    public void Play()
    {
        lock (Mixer.Gate)
        {
            Start(Mixer.NextFrame);
        }
    }

    /// <summary>Starts on the exact frame of the audio clock at <paramref name="dspTime"/> seconds.</summary>
    public void PlayScheduled(double dspTime)
    {
        var frame = (long)Math.Round(dspTime * Mixer.SampleRate);
        lock (Mixer.Gate)
        {
            Start(frame);
        }
    }

    private void Start(long frame)
    {
        var v = Voice;
        if (v.Cursor is null)
        {
            return;
        }

        if (v.State == VoiceState.Playing)
        {
            v.Rewind();
        }

        if (v.State != VoiceState.Paused)
        {
            // A start from the top (or a restart) is a clock of its own; a resume goes on from the pause.
            _played.Clear();
            _played.Stop(Math.Min(frame, Mixer.NextFrame));
        }

        _played.Play(frame, v.PositionSeconds(Mixer.SampleRate));
        v.StartFrame = frame;
        v.State = VoiceState.Scheduled;
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        lock (Mixer.Gate)
        {
            Voice.State = VoiceState.Stopped;
            Voice.Rewind();
            _played.Clear();
            _played.Stop(Mixer.NextFrame);
        }
    }

    /// <summary>Holds the position; <see cref="UnPause"/> or <see cref="Play"/> go on from it.</summary>
    public void Pause()
    {
        lock (Mixer.Gate)
        {
            var v = Voice;
            if (v.IsPlaying)
            {
                // A buffer being mixed now moves the position on after this call, so the held time is where the
                // timeline puts the next buffer, not the position read here.
                var next = Mixer.NextFrame;
                var held = v.State == VoiceState.Scheduled && v.StartFrame > next
                    ? v.PositionSeconds(Mixer.SampleRate)
                    : Math.Max(0, _played.At(next, Mixer.SampleRate, LoopLength()));
                v.State = VoiceState.Paused;
                _played.Hold(next, held);
            }
        }
    }

    public void UnPause()
    {
        lock (Mixer.Gate)
        {
            if (Voice.State == VoiceState.Paused)
            {
                Start(Mixer.NextFrame);
            }
        }
    }

    private void SetClip(AudioClip? value)
    {
        ClipCursor? old;
        lock (Mixer.Gate)
        {
            if (ReferenceEquals(Voice.Clip, value))
            {
                return;
            }
        }

        // Opening a streamed clip's decoder is done outside the lock so the device thread never waits on it.
        var cursor = value?.OpenCursor();
        lock (Mixer.Gate)
        {
            var v = Voice;
            old = v.Cursor;
            v.Clip = value;
            v.Cursor = cursor;
            v.State = VoiceState.Stopped;
            v.Rewind();
            _played.Clear();
            _played.Stop(Mixer.NextFrame);
        }

        Mixer.Release(old);
    }

    /// <summary>A copy gets a voice of its own with the template's clip, loop flag and volume, stopped.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        var template = _voice;
        var mixer = _mixer;
        _voice = null;
        _mixer = null;
        if (template is null || mixer is null)
        {
            return;
        }

        AudioClip? c;
        bool l;
        float v;
        lock (mixer.Gate)
        {
            c = template.Clip;
            l = template.Loop;
            v = template.Volume;
        }

        _mixer = mixer;
        clip = c;
        loop = l;
        volume = v;
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        if (_voice is not null)
        {
            Mixer.RemoveVoice(_voice);
            _voice = null;
        }
    }
}
