using NVorbis;

namespace Corvale.Engine.Audio;

/// <summary>Streams an Ogg Vorbis file through NVorbis.</summary>
public sealed class OggPcmStream : IPcmStream
{
    private readonly VorbisReader _reader;

    public OggPcmStream(Stream stream)
    {
        try
        {
            _reader = new VorbisReader(stream, closeOnDispose: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream.Dispose();
            throw new InvalidDataException($"OGG: {e.Message}", e);
        }

        if (_reader.Channels is not (1 or 2))
        {
            var channels = _reader.Channels;
            _reader.Dispose();
            throw new InvalidDataException($"OGG: {channels} channels; only mono and stereo are played.");
        }
    }

    public static bool LooksLikeOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public int Channels => _reader.Channels;

    public int SampleRate => _reader.SampleRate;

    public long TotalFrames => _reader.TotalSamples;

    public int Read(float[] interleaved, int frames)
    {
        try
        {
            return _reader.ReadSamples(interleaved, 0, frames * Channels) / Channels;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            // A damaged page ends the sound instead of the device thread.
            return 0;
        }
    }

    public void Seek(long frame)
    {
        try
        {
            _reader.SeekTo(Math.Clamp(frame, 0, TotalFrames), SeekOrigin.Begin);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
        {
            // Leave the reader where it is; the next read ends the sound if it cannot go on.
        }
    }

    public void Dispose() => _reader.Dispose();
}
