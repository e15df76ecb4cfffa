/*
 * Finds the samples of a RIFF WAVE stream and turns them into floats. ReadLayout walks the chunks,
 * lets ParseFormat check the format chunk, and returns a WavLayout completed with the place and
 * length of the sample data. DecodeAll follows that layout to read all the bytes at once and
 * passes them to Convert. A caller that streams can instead take the layout, read whole frames
 * itself and call Convert on each block. The decoder keeps no state between calls; only the
 * stream's position moves.
 */
using System.Buffers.Binary;

namespace Corvale.Engine.Audio;

/// <summary>Sample encodings found in the WAV files we read.</summary>
public enum WavEncoding
{
    Pcm16,
    Pcm24,
    Float32,
}

/// <summary>Where the samples of a WAV file are and how they are encoded.</summary>
public readonly record struct WavLayout(int Channels, int SampleRate, WavEncoding Encoding, long DataOffset, long DataLength)
{
    public int BytesPerSample => Encoding switch
    {
        WavEncoding.Pcm16 => 2,
        WavEncoding.Pcm24 => 3,
        _ => 4,
    };

    /// <summary>
    /// Computed from encoding and channel count: 24-bit stereo gives 3 * 2 = 6 bytes per frame.
    /// </summary>
    public int BlockAlign => BytesPerSample * Channels;

    /// <summary>
    /// The division needs at least one channel, which ParseFormat ensures by admitting only 1 or 2.
    /// </summary>
    public long Frames => DataLength / BlockAlign;
}

/// <summary>
/// Reads RIFF WAVE files: 16- and 24-bit PCM and 32-bit float, mono or stereo (plain or extensible format
/// headers). Anything else is refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Bytes 4 to 7 hold the RIFF size and are not checked. The length test comes first, so a head
    /// under 12 bytes gives false instead of a failing slice.
    /// </summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Finds the format and the sample data of a WAV file.</summary>
    public static WavLayout ReadLayout(Stream stream)
    {
        Span<byte> header = stackalloc byte[12];
        stream.Position = 0;
        ReadExactly(stream, header, "the file is shorter than a WAV header");
        if (!LooksLikeWav(header))
        {
            throw new InvalidDataException("WAV: not a RIFF WAVE file.");
        }

        WavLayout? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException("WAV: the format chunk is too short.");
                }

                // The buffer has room for the 40 bytes an extensible header needs. A longer chunk
                // is read only that far; the seek below counts from bodyStart and so skips the
                // rest.
                var body = fmt[..(int)Math.Min(size, 40)];
                ReadExactly(stream, body, "the format chunk is cut short");
                format = ParseFormat(body);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The frame size is needed to trim the data length, so the format has to be known
                // by now.
                if (format is not { } f)
                {
                    throw new InvalidDataException("WAV: the sample data comes before the format chunk.");
                }

                // A writer that could not seek back may leave the size at its maximum: take what is there.
                var length = Math.Min(size, stream.Length - bodyStart);
                // Cuts the length to whole frames: 10 bytes of 16-bit stereo (4 per frame) become
                // 8, so 2 frames.
                return f with { DataOffset = bodyStart, DataLength = length - length % f.BlockAlign };
            }

            // Chunks start on even offsets and the padding byte is not counted in the size: a body
            // of 5 bytes is followed by the next chunk 6 bytes on.
            var next = bodyStart + size + (size & 1);
            if (next > stream.Length)
            {
                break;
            }

            stream.Position = next;
        }

        throw new InvalidDataException(format is null ? "WAV: no format chunk." : "WAV: no sample data.");
    }

    /// <summary>
    /// Expects at least 16 bytes, which ReadLayout has checked, since the bit depth is read at
    /// offset 14. Offset and length stay 0 in the result until ReadLayout finds the data chunk.
    /// </summary>
    private static WavLayout ParseFormat(ReadOnlySpan<byte> body)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(body);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        if (tag == FormatExtensible)
        {
            if (body.Length < 40)
            {
                throw new InvalidDataException("WAV: the extensible format chunk is too short.");
            }

            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
        }

        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"WAV: {channels} channels; only mono and stereo are played.");
        }

        if (rate is < 1000 or > 384000)
        {
            throw new InvalidDataException($"WAV: sample rate {rate} is out of range.");
        }

        // Tag and bit depth must match as a pair, so 32-bit PCM is refused although 32-bit float
        // is accepted.
        var encoding = (tag, bits) switch
        {
            (FormatPcm, 16) => WavEncoding.Pcm16,
            (FormatPcm, 24) => WavEncoding.Pcm24,
            (FormatFloat, 32) => WavEncoding.Float32,
            _ => throw new InvalidDataException($"WAV: format {tag} with {bits} bits is not supported (16/24-bit PCM or 32-bit float)."),
        };
        return new WavLayout(channels, rate, encoding, 0, 0);
    }

    /// <summary>Converts whole frames of raw sample bytes to floats in -1..1.</summary>
    public static void Convert(ReadOnlySpan<byte> raw, Span<float> samples, WavEncoding encoding)
    {
        // The length of samples sets how much is converted; raw must hold that many samples in the
        // given encoding, or slicing and indexing throw.
        switch (encoding)
        {
            case WavEncoding.Pcm16:
                for (var i = 0; i < samples.Length; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]) / 32768f;
                }

                break;
            case WavEncoding.Pcm24:
                for (var i = 0; i < samples.Length; i++)
                {
                    var o = i * 3;
                    // Only the top byte is sign-extended: bytes 00 00 80 give -128 << 16 =
                    // -8388608, which becomes -1. The two lower bytes must stay unsigned, or their
                    // sign bits would overwrite the bytes above.
                    var v = raw[o] | (raw[o + 1] << 8) | ((sbyte)raw[o + 2] << 16);
                    samples[i] = v / 8388608f;
                }

                break;
            default:
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(raw[(i * 4)..]);
                }

                break;
        }
    }

    /// <summary>Decodes a whole WAV file to interleaved floats.</summary>
    public static float[] DecodeAll(Stream stream, out WavLayout layout)
    {
        layout = ReadLayout(stream);
        var raw = new byte[layout.Frames * layout.BlockAlign];
        stream.Position = layout.DataOffset;
        ReadExactly(stream, raw, "the sample data is cut short");
        var samples = new float[layout.Frames * layout.Channels];
        Convert(raw, samples, layout.Encoding);
        return samples;
    }

    private static void ReadExactly(Stream stream, Span<byte> buffer, string what)
    {
        // Turns a premature end into InvalidDataException, so a truncated file fails the same way
        // as a malformed one; other I/O errors pass through.
        try
        {
            stream.ReadExactly(buffer);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"WAV: {what}.");
        }
    }
}
