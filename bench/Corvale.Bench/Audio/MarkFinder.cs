namespace Corvale.Bench.Audio;

/// <summary>
/// Finds, in stereo output fed to it in order, where each song mark (left minus right: the song's marks are on the
/// left only, hits play equally on both sides) and each hit (right) first shows, by output frame. Allocates nothing
/// while it is fed.
/// </summary>
internal sealed class MarkFinder(int capacity)
{
    private const float Threshold = 1e-4f;
    private const int Gap = 2400;
    private const int LevelDelay = 20;

    private readonly Mark[] _marks = new Mark[capacity];
    private readonly long[] _hits = new long[capacity];
    private int _markCount;
    private int _hitCount;
    private long _frame;
    private long _lastSong = long.MinValue / 2;
    private long _lastHit = long.MinValue / 2;
    private long _levelAt = -1;
    private long _markFrame;

    /// <summary>Frames fed so far.</summary>
    public long Frames => _frame;

    public void Feed(ReadOnlySpan<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        for (var i = 0; i < frames; i++)
        {
            var k = _frame + i;
            var left = interleaved[i * 2];
            var right = interleaved[i * 2 + 1];
            var song = left - right;
            if (Math.Abs(song) > Threshold)
            {
                if (k - _lastSong > Gap)
                {
                    _markFrame = k;
                    _levelAt = k + LevelDelay;
                }

                _lastSong = k;
            }

            if (k == _levelAt && _markCount < _marks.Length)
            {
                _marks[_markCount++] = new Mark(_markFrame, song);
            }

            if (Math.Abs(right) > Threshold)
            {
                if (k - _lastHit > Gap && _hitCount < _hits.Length)
                {
                    _hits[_hitCount++] = k;
                }

                _lastHit = k;
            }
        }

        _frame += frames;
    }

    public List<Mark> Marks() => [.. _marks.AsSpan(0, _markCount)];

    public List<long> Hits() => [.. _hits.AsSpan(0, _hitCount)];
}

/// <summary>A song mark: the output frame where its block first shows, and the block's level (which beat it is).</summary>
internal readonly record struct Mark(long Frame, float Level);
