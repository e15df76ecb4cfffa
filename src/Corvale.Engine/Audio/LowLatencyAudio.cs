using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Audio;

/// <summary>
/// The low-latency player for short sounds (note hits, clicks): sounds are decoded into memory once, and a
/// few fixed voices on the mixer play them. A play takes effect in the next buffer the device pulls, so the
/// latency is at most one device period. Our own mixer runs on every desktop device (a silent one included),
/// so the player is always supported.
/// </summary>
public sealed class LowLatencyAudio : IDisposable
{
    /// <summary>Voices: 0 for a looping sound, 1 and 2 for alternating one-shots.</summary>
    public const int SourceCount = 3;

    private readonly AudioMixer _mixer;
    private NativeSource[] _sources = [];

    public LowLatencyAudio(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
    }

    public static bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    public NativePlayOptions DefaultOptions => NativePlayOptions.Default;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _sources = new NativeSource[SourceCount];
        for (var i = 0; i < SourceCount; i++)
        {
            _sources[i] = new NativeSource(this, i, _mixer.AddVoice());
        }

        IsInitialized = true;
    }

    /// <summary>
    /// Decodes <paramref name="clip"/> into memory (a streamed clip is decoded here, once). The buffer holds the
    /// samples itself, so it keeps playing after whoever loaded the clip has freed it.
    /// </summary>
    public NativeBuffer Load(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var data = clip.GetDecodedData();
        var frames = Math.Min(clip.samples, data.Length / clip.channels);
        return new NativeBuffer(AudioClip.Create(clip.name, frames, clip.channels, clip.frequency, data));
    }

    public NativeSource GetSource(int index)
    {
        EnsureInitialized();
        if ((uint)index >= SourceCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The low-latency player has {SourceCount} sources.");
        }

        return _sources[index];
    }

    public NativeSource GetSource(INativeSourceSelector selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        return GetSource(selector.NextNativeSourceIndex());
    }

    /// <summary>Plays <paramref name="buffer"/> on <paramref name="source"/>, cutting what that source was playing.</summary>
    public void Play(NativeBuffer buffer, NativeSource source, NativePlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(source);
        if (!source.IsValid || source.Owner != this)
        {
            Log.Warning("Low-latency audio: play on a source that is not valid was ignored.");
            return;
        }

        var cursor = buffer.Clip.OpenCursor();
        ClipCursor? old;
        lock (_mixer.Gate)
        {
            var v = source.Voice;
            old = v.Cursor;
            v.Clip = buffer.Clip;
            v.Cursor = cursor;
            v.Volume = float.IsNaN(options.Volume) ? 0 : Math.Clamp(options.Volume, 0f, 1f);
            v.Pan = float.IsNaN(options.Pan) ? 0 : Math.Clamp(options.Pan, -1f, 1f);
            v.Loop = options.Loop;
            v.SeekFrames((long)(Math.Max(0, options.OffsetSeconds) * (double)buffer.Clip.frequency));
            v.StartFrame = _mixer.NextFrame;
            v.State = cursor is null ? VoiceState.Stopped : VoiceState.Scheduled;
        }

        if (!ReferenceEquals(old, cursor))
        {
            _mixer.Release(old);
        }
    }

    public void Stop(NativeSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.IsValid)
        {
            return;
        }

        lock (_mixer.Gate)
        {
            source.Voice.State = VoiceState.Stopped;
            source.Voice.Rewind();
        }
    }

    internal bool IsPlaying(NativeSource source)
    {
        lock (_mixer.Gate)
        {
            return source.Voice.IsPlaying;
        }
    }

    private void EnsureInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The low-latency player is not initialised.");
        }
    }

    public void Dispose()
    {
        if (!IsInitialized)
        {
            return;
        }

        IsInitialized = false;
        foreach (var s in _sources)
        {
            _mixer.RemoveVoice(s.Voice);
        }

        _sources = [];
    }
}
