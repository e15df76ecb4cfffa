namespace Corvale.Engine.Audio;

internal enum VoiceState
{
    Stopped,
    Scheduled,
    Playing,
    Paused,
}

/// <summary>
/// The main thread's side of one playing sound, read and written only under the mixer's lock. The mixer
/// mixes from a copy (<see cref="VoiceMix"/>) with the lock released; two versions say which of the main
/// thread and the mixer last moved the position and the state, so that a change made during a mix wins
/// over that mix's progress, and a mix's progress is kept otherwise.
/// </summary>
internal sealed class MixerVoice
{
    private AudioClip? _clip;
    private ClipCursor? _cursor;
    private VoiceState _state;
    private long _startFrame;

    public MixerVoice()
    {
        Mixing = new VoiceMix(this);
    }

    public bool Loop;
    public float Volume = 1;
    public float Pan;

    /// <summary>Keeps what this voice adds to the mix, once someone asks for its spectrum (set under the mixer's lock).</summary>
    public SampleTap? Tap;

    /// <summary>The device thread's copy.</summary>
    public VoiceMix Mixing { get; }

    /// <summary>Moves whenever the main thread changes the clip, cursor or position.</summary>
    public int PositionVersion { get; private set; }

    /// <summary>Moves whenever the main thread changes the state or the scheduled start.</summary>
    public int StateVersion { get; private set; }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            PositionVersion++;
        }
    }

    public ClipCursor? Cursor
    {
        get => _cursor;
        set
        {
            _cursor = value;
            PositionVersion++;
        }
    }

    public VoiceState State
    {
        get => _state;
        set
        {
            _state = value;
            StateVersion++;
        }
    }

    /// <summary>The output frame a scheduled voice starts on.</summary>
    public long StartFrame
    {
        get => _startFrame;
        set
        {
            _startFrame = value;
            StateVersion++;
        }
    }

    /// <summary>Whole clip frames played.</summary>
    public long Index { get; private set; }

    /// <summary>Part of the next clip frame played, in 1/outputRate of a clip frame.</summary>
    public long Remainder { get; private set; }

    public bool IsPlaying => State is VoiceState.Playing or VoiceState.Scheduled;

    public long ClipFrames => Clip?.samples ?? 0;

    public double PositionSeconds(int outputRate) =>
        Clip is null ? 0 : (Index + Remainder / (double)outputRate) / Clip.frequency;

    public void SeekFrames(long frame)
    {
        Index = Math.Clamp(frame, 0, Math.Max(0, ClipFrames - 1));
        Remainder = 0;
        PositionVersion++;
    }

    public void Rewind()
    {
        Index = 0;
        Remainder = 0;
        PositionVersion++;
    }

    /// <summary>Brings the mixer's copy up to date before a mix (under the mixer's lock).</summary>
    public VoiceMix BeginMix()
    {
        var m = Mixing;
        if (m.PositionVersion != PositionVersion)
        {
            m.Clip = _clip;
            m.Cursor = _cursor;
            m.Index = Index;
            m.Remainder = Remainder;
            m.PositionVersion = PositionVersion;
        }

        if (m.StateVersion != StateVersion)
        {
            m.State = _state;
            m.StartFrame = _startFrame;
            m.StateVersion = StateVersion;
        }

        m.Loop = Loop;
        m.Volume = Volume;
        m.Pan = Pan;
        m.Tap = Tap;
        return m;
    }

    /// <summary>
    /// Takes the mix's progress back (under the mixer's lock): the position unless the main thread moved it
    /// during the mix, the state unless the main thread changed it. Either way the result is what the
    /// main thread's change would have given right after the mix.
    /// </summary>
    public void EndMix()
    {
        var m = Mixing;
        var positionOurs = m.PositionVersion == PositionVersion;
        if (positionOurs)
        {
            Index = m.Index;
            Remainder = m.Remainder;
        }

        if (m.StateVersion == StateVersion)
        {
            _state = m.State;
        }
        else if (positionOurs && m.State == VoiceState.Stopped && _state == VoiceState.Paused)
        {
            // Paused during the mix that played the clip to its end: after that mix there was nothing to pause.
            _state = VoiceState.Stopped;
        }
    }
}
