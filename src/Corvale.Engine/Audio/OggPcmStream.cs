using NVorbis;

namespace Corvale.Engine.Audio;

/// <summary>
/// Streams an Ogg Vorbis file through NVorbis. The decoder's own seek lands a few hundred frames off the
/// asked-for frame, which would put the music out of step with its clock, so seeking decodes from the start
/// (reopening for a jump backwards) and drops frames up to the target: exact, at the cost of decoding.
/// </summary>
public sealed class OggPcmStream : IPcmStream
{
    private const int DiscardFrames = 4096;

    private readonly byte[] _bytes;
    private VorbisReader _reader;
    private float[] _discard = [];
    private long _position;

    public OggPcmStream(byte[] bytes)
    {
        _bytes = bytes;
        _reader = Open(bytes);
        if (_reader.Channels is not (1 or 2))
        {
            var channels = _reader.Channels;
            _reader.Dispose();
            throw new InvalidDataException($"OGG: {channels} channels; only mono and stereo are played.");
        }

        Channels = _reader.Channels;
        SampleRate = _reader.SampleRate;
        TotalFrames = _reader.TotalSamples;
    }

    public static bool LooksLikeOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public int Channels { get; }

    public int SampleRate { get; }

    public long TotalFrames { get; }

    private static VorbisReader Open(byte[] bytes)
    {
        var stream = new MemoryStream(bytes, writable: false);
        try
        {
            return new VorbisReader(stream, closeOnDispose: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stream.Dispose();
            throw new InvalidDataException($"OGG: {e.Message}", e);
        }
    }

    public int Read(float[] interleaved, int offsetFrames, int frames)
    {
        try
        {
            var got = _reader.ReadSamples(interleaved, offsetFrames * Channels, frames * Channels) / Channels;
            _position += got;
            return got;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            // A damaged page ends the sound instead of the device thread.
            return 0;
        }
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, TotalFrames);
        if (frame < _position)
        {
            _reader.Dispose();
            _reader = Open(_bytes);
            _position = 0;
        }

        if (frame == _position)
        {
            return;
        }

        if (_discard.Length == 0)
        {
            _discard = new float[DiscardFrames * Channels];
        }

        while (_position < frame)
        {
            if (Read(_discard, 0, (int)Math.Min(DiscardFrames, frame - _position)) == 0)
            {
                return;
            }
        }
    }

    public void Dispose() => _reader.Dispose();
}
