/*
 * Reads a WAV file block by block as interleaved floats, using WavDecoder for the layout and the
 * conversion. The frame counter and the stream position advance together in Read and are set
 * together in Seek.
 */
namespace Corvale.Engine.Audio;

/// <summary>Streams the samples of a WAV file without reading it all; reads reuse one byte buffer.</summary>
public sealed class WavPcmStream : IPcmStream
{
    private readonly Stream _stream;
    private readonly WavLayout _layout;
    private byte[] _raw = [];
    private long _frame;

    public WavPcmStream(Stream stream)
    {
        _stream = stream;
        _layout = WavDecoder.ReadLayout(stream);
        _stream.Position = _layout.DataOffset;
    }

    public int Channels => _layout.Channels;

    public int SampleRate => _layout.SampleRate;

    public long TotalFrames => _layout.Frames;

    public int Read(float[] interleaved, int offsetFrames, int frames)
    {
        // Stops at the end of the sample data, so chunks stored after it are not read as sound.
        frames = (int)Math.Min(frames, TotalFrames - _frame);
        if (frames <= 0)
        {
            return 0;
        }

        var bytes = frames * _layout.BlockAlign;
        if (_raw.Length < bytes)
        {
            _raw = new byte[bytes];
        }

        var got = 0;
        // A stream may return fewer bytes than asked for before its end; only 0 means nothing is
        // left.
        while (got < bytes)
        {
            var n = _stream.Read(_raw, got, bytes - got);
            if (n == 0)
            {
                break;
            }

            got += n;
        }

        // Counts only complete frames if the stream ended early.
        frames = got / _layout.BlockAlign;
        WavDecoder.Convert(_raw.AsSpan(0, frames * _layout.BlockAlign), interleaved.AsSpan(offsetFrames * Channels, frames * Channels), _layout.Encoding);
        _frame += frames;
        return frames;
    }

    public void Seek(long frame)
    {
        // Seeking to TotalFrames or beyond makes the next Read return 0.
        _frame = Math.Clamp(frame, 0, TotalFrames);
        _stream.Position = _layout.DataOffset + _frame * _layout.BlockAlign;
    }

    public void Dispose() => _stream.Dispose();
}
