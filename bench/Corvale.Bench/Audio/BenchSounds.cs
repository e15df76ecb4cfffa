/*
 * Synthesises test audio in memory from decaying sine bursts, so equal arguments give equal
 * samples. ClickSongWav writes its clicks into interleaved stereo floats and hands them to Wav16,
 * which packs them as 16-bit PCM behind a 44-byte header. Hit returns bare mono floats instead,
 * for a caller that builds a clip from samples.
 */
using System.Buffers.Binary;

namespace Corvale.Bench.Audio;

/// <summary>Sounds for the audio benchmarks: a stereo music WAV with a click per beat and a short hit.</summary>
internal static class BenchSounds
{
    public static byte[] ClickSongWav(int rate, double seconds, double bpm)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * 2];
        // Kept fractional and multiplied by n, so rounding errors do not add up from beat to beat;
        // 120 bpm at 44100 Hz gives 22050 frames.
        var beat = 60.0 / bpm * rate;
        for (var n = 0; n * beat < frames; n++)
        {
            var start = (int)Math.Round(n * beat);
            // A click lasts a fortieth of a second, 1102 frames at 44100 Hz, and is cut short at
            // the song's end.
            for (var i = 0; i < rate / 40 && start + i < frames; i++)
            {
                var v = (float)(0.5 * Math.Exp(-i / (rate / 200.0)) * Math.Sin(2 * Math.PI * 880 * i / rate));
                samples[(start + i) * 2] = v;
                samples[(start + i) * 2 + 1] = v;
            }
        }

        return Wav16(samples, 2, rate);
    }

    public static float[] Hit(int rate)
    {
        var samples = new float[rate / 15];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(0.6 * Math.Exp(-i / (rate / 60.0)) * Math.Sin(2 * Math.PI * 660 * i / rate));
        }

        return samples;
    }

    internal static byte[] Wav16(float[] samples, int channels, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping comes first so that a sample beyond full scale cannot overflow the 16-bit
            // cast; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767));
        }

        return bytes;
    }
}
