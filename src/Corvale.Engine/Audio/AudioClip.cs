namespace Corvale.Engine.Audio;

/// <summary>How a clip keeps its samples.</summary>
public enum AudioClipLoadType
{
    /// <summary>Stream sounds longer than <see cref="AudioClip.StreamAboveSeconds"/>; decode shorter ones once.</summary>
    Auto,

    /// <summary>Decode the whole sound once and keep the samples in memory.</summary>
    DecompressOnLoad,

    /// <summary>Keep the encoded file and decode while it plays (music).</summary>
    Streaming,
}

/// <summary>
/// A sound: its samples decoded in memory, or an encoded file decoded while it plays. Sizes follow the
/// engine's conventions: <see cref="samples"/> counts frames (one value per channel), <see cref="length"/> is seconds.
/// </summary>
public sealed class AudioClip
{
    /// <summary>With <see cref="AudioClipLoadType.Auto"/>, sounds longer than this are streamed.</summary>
    public const double StreamAboveSeconds = 10;

    private float[]? _data;
    private byte[]? _encoded;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; set; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in frames.</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency == 0 ? 0 : samples / (float)frequency;

    /// <summary>True when the sound is decoded while it plays.</summary>
    public bool IsStreaming => _encoded is not null;

    /// <summary>True once <see cref="UnloadAudioData"/> dropped the samples.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>A clip over interleaved samples in -1..1 (the array is kept, not copied).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are played.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        if ((long)lengthSamples * channels > data.Length)
        {
            throw new ArgumentException("The data is shorter than the clip.", nameof(data));
        }

        return new AudioClip(name, lengthSamples, channels, frequency) { _data = data };
    }

    /// <summary>Reads a WAV or Ogg Vorbis file held in memory. Throws <see cref="InvalidDataException"/> on a bad file.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes, AudioClipLoadType loadType = AudioClipLoadType.Auto)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var probe = OpenPcm(bytes);
        if (probe.TotalFrames > int.MaxValue)
        {
            throw new InvalidDataException("The sound is too long.");
        }

        var frames = (int)probe.TotalFrames;
        var stream = loadType switch
        {
            AudioClipLoadType.Streaming => true,
            AudioClipLoadType.DecompressOnLoad => false,
            _ => frames > StreamAboveSeconds * probe.SampleRate,
        };
        if (stream)
        {
            return new AudioClip(name, frames, probe.Channels, probe.SampleRate) { _encoded = bytes };
        }

        var data = new float[(long)frames * probe.Channels];
        var chunk = new float[4096 * probe.Channels];
        var at = 0;
        int got;
        while (at < frames && (got = probe.Read(chunk, 0, Math.Min(4096, frames - at))) > 0)
        {
            Array.Copy(chunk, 0, data, (long)at * probe.Channels, (long)got * probe.Channels);
            at += got;
        }

        // The header may promise more than the file holds; the clip is what could be decoded.
        return new AudioClip(name, at, probe.Channels, probe.SampleRate) { _data = data };
    }

    public static AudioClip FromFile(string path, AudioClipLoadType loadType = AudioClipLoadType.Auto) =>
        FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), loadType);

    /// <summary>Opens a decoder over a WAV or Ogg Vorbis file in memory.</summary>
    public static IPcmStream OpenPcm(byte[] bytes)
    {
        var head = bytes.AsSpan(0, Math.Min(bytes.Length, 12));
        if (WavDecoder.LooksLikeWav(head))
        {
            return new WavPcmStream(new MemoryStream(bytes, writable: false));
        }

        if (OggPcmStream.LooksLikeOgg(head))
        {
            return new OggPcmStream(bytes);
        }

        throw new InvalidDataException("The sound is neither a WAV nor an Ogg Vorbis file.");
    }

    /// <summary>The decoded samples (for a streamed clip they are decoded now, and not kept).</summary>
    public float[] GetDecodedData()
    {
        if (_data is not null)
        {
            return _data;
        }

        if (_encoded is null)
        {
            return [];
        }

        return FromBytes(name, _encoded, AudioClipLoadType.DecompressOnLoad)._data ?? [];
    }

    /// <summary>Drops the samples; sources that still hold the clip fall silent when they next start it.</summary>
    public void UnloadAudioData()
    {
        _data = null;
        _encoded = null;
        IsUnloaded = true;
    }

    /// <summary>A reader positioned at frame 0, for one source; null once unloaded.</summary>
    internal ClipCursor? OpenCursor()
    {
        if (_data is not null)
        {
            return new MemoryCursor(_data, channels, samples);
        }

        return _encoded is null ? null : new StreamCursor(OpenPcm(_encoded));
    }

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz{(IsStreaming ? ", streamed" : "")})";
}
