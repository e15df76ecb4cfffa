namespace Corvale.Engine.Audio;

/// <summary>
/// The last frames one voice added to the mix, kept for analysis on the main thread (the spectrum of the music).
/// The mixer writes on its own thread; readers copy the newest frames out under the same small lock.
/// </summary>
internal sealed class SampleTap
{
    public const int Frames = 4096;

    private readonly object _gate = new();
    private readonly float[] _ring = new float[Frames * 2];
    private int _head;

    /// <summary>Appends <paramref name="frames"/> interleaved stereo frames.</summary>
    public void Write(ReadOnlySpan<float> interleaved, int frames)
    {
        lock (_gate)
        {
            var from = Math.Max(0, frames - Frames);
            for (var f = from; f < frames; f++)
            {
                _ring[_head * 2] = interleaved[f * 2];
                _ring[(_head * 2) + 1] = interleaved[(f * 2) + 1];
                _head = (_head + 1) % Frames;
            }
        }
    }

    /// <summary>The newest <c>into.Length</c> samples of one channel (0 left, 1 right), oldest first.</summary>
    public void Read(Span<float> into, int channel)
    {
        var n = Math.Min(into.Length, Frames);
        lock (_gate)
        {
            var start = (_head - n + Frames) % Frames;
            for (var i = 0; i < n; i++)
            {
                into[i] = _ring[(((start + i) % Frames) * 2) + channel];
            }
        }
    }
}
