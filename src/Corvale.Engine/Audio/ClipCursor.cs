namespace Corvale.Engine.Audio;

/// <summary>
/// Random access to the frames of one clip for one source. Used only inside the mixer's lock, so it needs
/// no locking of its own; reads never allocate.
/// </summary>
internal abstract class ClipCursor : IDisposable
{
    /// <summary>The frame at <paramref name="index"/> as left and right; false when it cannot be read.</summary>
    public abstract bool Frame(long index, out float left, out float right);

    /// <summary>Gets frame <paramref name="index"/> ready so the mixer can read it without decoding first.</summary>
    public virtual void Prime(long index)
    {
    }

    public virtual void Dispose()
    {
    }
}

internal sealed class MemoryCursor(float[] data, int channels, int frames) : ClipCursor
{
    public float[] Data => data;

    public int Channels => channels;

    public override bool Frame(long index, out float left, out float right)
    {
        if ((ulong)index >= (ulong)frames)
        {
            left = right = 0;
            return false;
        }

        if (channels == 1)
        {
            left = right = data[index];
        }
        else
        {
            left = data[index * 2];
            right = data[index * 2 + 1];
        }

        return true;
    }
}

/// <summary>
/// Keeps a window of decoded frames. Playback reads forwards, so the window refills in order; any other
/// index (a seek or a loop back to the start) moves the decoder first.
/// </summary>
internal sealed class StreamCursor : ClipCursor
{
    private const int WindowFrames = 2048;

    private readonly IPcmStream _pcm;
    private readonly float[] _window;
    private readonly int _channels;
    private long _windowStart;
    private int _windowCount;
    private long _decoderAt;

    public StreamCursor(IPcmStream pcm)
    {
        _pcm = pcm;
        _channels = pcm.Channels;
        _window = new float[WindowFrames * _channels];
    }

    public override bool Frame(long index, out float left, out float right)
    {
        if (index < _windowStart || index >= _windowStart + _windowCount)
        {
            Fill(index);
            if (index < _windowStart || index >= _windowStart + _windowCount)
            {
                left = right = 0;
                return false;
            }
        }

        var at = (int)(index - _windowStart) * _channels;
        left = _window[at];
        right = _channels == 1 ? left : _window[at + 1];
        return true;
    }

    public override void Prime(long index) => Fill(index);

    private void Fill(long index)
    {
        if (index < 0)
        {
            _windowCount = 0;
            return;
        }

        // Reading on in order keeps the last frame: the resampler still needs it beside the next one.
        var keep = 0;
        if (_windowCount > 0 && index == _windowStart + _windowCount && index == _decoderAt)
        {
            Array.Copy(_window, (_windowCount - 1) * _channels, _window, 0, _channels);
            keep = 1;
        }
        else if (index != _decoderAt)
        {
            _pcm.Seek(index);
            _decoderAt = index;
        }

        var read = _pcm.Read(_window, keep, WindowFrames - keep);
        _decoderAt += read;
        _windowStart = index - keep;
        _windowCount = read == 0 ? 0 : read + keep;
    }

    public override void Dispose() => _pcm.Dispose();
}
