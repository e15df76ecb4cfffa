/*
 * Turns WAV and Ogg bytes into AudioClips and checks the sample values, lengths, refusals and
 * streaming choice that come out. Input is built by WavBytes.Make or taken from OggFixture, goes
 * through AudioClip.FromBytes, and is read back with GetDecodedData as interleaved floats, where
 * sample i of channel c is at i * channels + c. The seek test instead reads an OpenPcm stream and
 * holds it against the fully decoded clip.
 */
using Corvale.Engine.Audio;

namespace Corvale.Engine.Tests.Audio;

public sealed class AudioDecodeTests
{
    /// <summary>
    /// Eight interleaved values make 8 mono frames or 4 stereo ones, and they include both ends of
    /// full scale, 1 and -1.
    /// </summary>
    private static readonly float[] StereoSamples = [0f, 0.5f, -0.5f, 0.25f, 1f, -1f, 0.125f, -0.75f];

    /// <summary>
    /// The tolerance is one step of the integer format, such as 1 / 32767 for 16 bits, and 0 for
    /// floats; the check adds 1e-6 for rounding.
    /// </summary>
    [Theory]
    [InlineData(WavEncoding.Pcm16, 1, false, 1 / 32767.0)]
    [InlineData(WavEncoding.Pcm16, 2, false, 1 / 32767.0)]
    [InlineData(WavEncoding.Pcm24, 2, false, 1 / 8388607.0)]
    [InlineData(WavEncoding.Float32, 1, false, 0)]
    [InlineData(WavEncoding.Float32, 2, true, 0)]
    [InlineData(WavEncoding.Pcm16, 2, true, 1 / 32767.0)]
    public void WavDecodesEveryEncoding(WavEncoding encoding, int channels, bool extensible, double tolerance)
    {
        var bytes = WavBytes.Make(StereoSamples, channels, 32000, encoding, extensible, junkChunk: true);

        var clip = AudioClip.FromBytes("w", bytes, AudioClipLoadType.DecompressOnLoad);

        Assert.Equal(channels, clip.channels);
        Assert.Equal(32000, clip.frequency);
        Assert.Equal(StereoSamples.Length / channels, clip.samples);
        var data = clip.GetDecodedData();
        for (var i = 0; i < StereoSamples.Length; i++)
        {
            Assert.True(Math.Abs(StereoSamples[i] - data[i]) <= tolerance + 1e-6, $"sample {i}: {data[i]} vs {StereoSamples[i]}");
        }
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        // Each patched case changes one header byte in its own clone, so the others still start
        // from a valid file. The cuts end at different depths: after the 12-byte RIFF header,
        // inside the format chunk, and right behind it.
        var good = WavBytes.Make(StereoSamples, 2, 32000);
        var eightBit = (byte[])good.Clone();
        eightBit[34] = 8;
        var threeChannels = (byte[])good.Clone();
        threeChannels[22] = 3;
        var adpcm = (byte[])good.Clone();
        adpcm[20] = 2;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a sound", "hello world, this is text"u8.ToArray() },
            { "header only", good[..12] },
            { "format cut", good[..30] },
            { "no data chunk", good[..36] },
            { "8-bit", eightBit },
            { "3 channels", threeChannels },
            { "compressed", adpcm },
            { "broken ogg", [.. "OggS"u8, .. new byte[40]] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithAClearError(string what, byte[] bytes)
    {
        // Assert.Throws accepts this exact exception type only, so an index error escaping from
        // the parser fails the test.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(what, bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void WavWithDataCutShortKeepsWhatIsThere()
    {
        var bytes = WavBytes.Make(StereoSamples, 2, 32000);
        // The four stereo 16-bit frames take 16 bytes; with 5 cut off, 11 remain, which is two
        // whole frames, and the torn third one is dropped.
        var clip = AudioClip.FromBytes("cut", bytes[..(bytes.Length - 5)], AudioClipLoadType.DecompressOnLoad);
        Assert.Equal(2, clip.samples);
    }

    [Fact]
    public void OggDecodesToItsToneOnEachChannel()
    {
        var clip = AudioClip.FromBytes("ogg", OggFixture.Bytes, AudioClipLoadType.DecompressOnLoad);

        Assert.Equal(2, clip.channels);
        Assert.Equal(OggFixture.SampleRate, clip.frequency);
        Assert.InRange(clip.samples, OggFixture.Frames - 64, OggFixture.Frames + 64);
        var data = clip.GetDecodedData();
        Assert.InRange(ZeroCrossingHz(data, 0, clip), 420, 460);
        Assert.InRange(ZeroCrossingHz(data, 1, clip), 860, 900);
    }

    [Theory]
    [InlineData(AudioClipLoadType.Streaming, true)]
    [InlineData(AudioClipLoadType.DecompressOnLoad, false)]
    [InlineData(AudioClipLoadType.Auto, false)]
    public void LoadTypeDecidesWhetherAClipStreams(AudioClipLoadType type, bool streams)
    {
        Assert.Equal(streams, AudioClip.FromBytes("ogg", OggFixture.Bytes, type).IsStreaming);
    }

    [Fact]
    public void AutoStreamsLongSounds()
    {
        // One frame past the threshold is enough to stream, and the low rate keeps the array
        // small.
        var frames = (int)(AudioClip.StreamAboveSeconds * 8000) + 1;
        var bytes = WavBytes.Make(new float[frames], 1, 8000);
        Assert.True(AudioClip.FromBytes("long", bytes).IsStreaming);
    }

    [Fact]
    public void StreamedOggSeeksToTheSameSamplesAsTheDecodedOne()
    {
        var decoded = AudioClip.FromBytes("ogg", OggFixture.Bytes, AudioClipLoadType.DecompressOnLoad).GetDecodedData();
        using var stream = AudioClip.OpenPcm(OggFixture.Bytes);
        var buffer = new float[64 * 2];

        // Seek and Read count frames, while the arrays count samples, hence the factor 2 in the
        // comparison below.
        stream.Seek(5000);
        var got = stream.Read(buffer, 0, 64);

        Assert.Equal(64, got);
        for (var i = 0; i < 128; i++)
        {
            Assert.Equal(decoded[5000 * 2 + i], buffer[i], 3);
        }
    }

    /// <summary>
    /// A tone changes sign twice per cycle, so half the crossings over the length in seconds is its
    /// frequency: 880 crossings in one second give 440 Hz. The stride of 2 means the data must be
    /// stereo.
    /// </summary>
    private static double ZeroCrossingHz(float[] data, int channel, AudioClip clip)
    {
        var crossings = 0;
        for (var i = 1; i < clip.samples; i++)
        {
            if ((data[(i - 1) * 2 + channel] < 0) != (data[i * 2 + channel] < 0))
            {
                crossings++;
            }
        }

        return crossings / 2.0 / clip.length;
    }
}
