/*
 * Produces audio input for tests in two forms: complete WAV files in memory, and ready-made mono
 * clips with predictable samples. Make writes the chunks in order, with a zero where the total
 * size belongs, and patches that size once the length is known. Ramp and Constant skip the file
 * format and hand their samples straight to AudioClip.Create.
 */
using System.Buffers.Binary;
using Corvale.Engine.Audio;

namespace Corvale.Engine.Tests.Audio;

/// <summary>Builds small WAV files for the tests.</summary>
internal static class WavBytes
{
    public static byte[] Make(float[] interleaved, int channels, int rate, WavEncoding encoding = WavEncoding.Pcm16,
        bool extensible = false, bool junkChunk = false)
    {
        var bytesPerSample = encoding switch { WavEncoding.Pcm16 => 2, WavEncoding.Pcm24 => 3, _ => 4 };
        // Format tag 3 means IEEE float and 1 means integer PCM.
        var tag = encoding == WavEncoding.Float32 ? (ushort)3 : (ushort)1;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (junkChunk)
        {
            // The chunk declares an odd size of 3, so a pad byte follows that the size does not
            // count. A reader that skips just 3 bytes would miss the start of the next chunk.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        // The extensible form is 16 basic bytes, a 2-byte extension size and 22 extension bytes,
        // 40 in all.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : tag);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: 48 kHz stereo at 16 bits gives 192000 and 4.
        w.Write(rate * channels * bytesPerSample);
        w.Write((ushort)(channels * bytesPerSample));
        w.Write((ushort)(bytesPerSample * 8));
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)(bytesPerSample * 8));
            // Speaker mask: 4 is front centre, 3 is front left plus front right.
            w.Write(channels == 1 ? 4 : 3);
            // With 0xFFFE in the main tag field, the real tag opens the 16-byte sub-format field.
            w.Write(tag);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }

        w.Write("data"u8);
        w.Write(interleaved.Length * bytesPerSample);
        foreach (var s in interleaved)
        {
            switch (encoding)
            {
                case WavEncoding.Pcm16:
                    // Samples are expected within -1 to 1: 1 becomes 32767 and -1 becomes -32767.
                    w.Write((short)Math.Round(s * 32767));
                    break;
                case WavEncoding.Pcm24:
                    var v = (int)Math.Round(s * 8388607);
                    // BinaryWriter has no 24-bit write, so the three bytes go out by hand, lowest
                    // first.
                    w.Write((byte)v);
                    w.Write((byte)(v >> 8));
                    w.Write((byte)(v >> 16));
                    break;
                default:
                    w.Write(s);
                    break;
            }
        }

        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8-byte header. Two mono 16-bit samples make a 48-byte
        // plain file, so 40 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A mono clip whose frame i holds (i + 1) / 65536, so every output frame names its source frame.</summary>
    public static AudioClip Ramp(int frames, int rate, string name = "ramp")
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // Counting from 1 keeps frame 0 distinct from silence, and dividing by a power of two
            // keeps the values exact in a float.
            data[i] = (i + 1) / 65536f;
        }

        return AudioClip.Create(name, frames, 1, rate, data);
    }

    /// <summary>A mono clip of one constant value.</summary>
    public static AudioClip Constant(float value, int frames, int rate = 48000, string name = "dc")
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create(name, frames, 1, rate, data);
    }
}
