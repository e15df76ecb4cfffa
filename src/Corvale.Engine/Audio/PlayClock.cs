using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>
/// The device's play position between its pulls. Each pull tells where the device was playing at an instant
/// of its steady clock; the position is a line at the sample rate on that clock, re-anchored at every pull,
/// and it never goes back nor passes the frames handed to the device. How a pull moves the line:
/// <list type="bullet">
/// <item>a device far ahead (a late first pull, a skip, a buffer that ran dry) is followed at once, forwards;</item>
/// <item>a device far behind, or one that stopped pulling until the line reached all it was handed (a stall),
/// slows the line in proportion to the gap, holding it when the gap is large, until the device catches up;</item>
/// <item>otherwise the gap is averaged over the pulls and the line's rate leans a little towards it, so a card
/// that pulls in uneven bursts, or whose crystal runs slightly off the clock, gives a steady clock and is still
/// followed over time. A device that reports its position exactly never moves the line at all.</item>
/// </list>
/// Reads come from the frame thread and pulls from the device thread; both take a lock over a few numbers.
/// </summary>
internal sealed class PlayClock(IClock? clock, int sampleRate, double followSeconds = 1.0)
{
    // Gaps below this are the rounding of clock reads, not the device.
    private const double ToleranceFrames = 0.5;

    // The averaging of the gap; the time the rate takes to close the averaged gap (the device's follow time); and the
    // slower learning of how fast the device runs against the clock, so a steady drift leaves no lasting gap.
    private readonly double AverageSeconds = followSeconds / 4;
    private readonly double CorrectSeconds = followSeconds;
    private const double DriftSeconds = 4.0;

    private readonly object _gate = new();
    // A gap past this is an event (a skip, a stall, a move), not jitter, and a gap behind is closed over about the
    // second: a device followed closely reports its position well, so a few milliseconds already say so.
    private readonly double _jumpFrames = sampleRate * Math.Min(1 / 40.0, followSeconds / 20);
    private readonly double _catchUpFrames = sampleRate * Math.Min(1 / 50.0, followSeconds / 20);
    private bool _anchored;
    private double _anchorFrame;
    private double _anchorTime;
    private double _rate;
    private double _gap;
    private double _drift;
    private bool _catchingUp;
    private double _reported;

    /// <summary>The frame being heard now; <paramref name="handed"/> is the frames handed to the device so far.</summary>
    public double Position(long handed)
    {
        if (clock is null)
        {
            return handed;
        }

        lock (_gate)
        {
            if (!_anchored)
            {
                return 0;
            }

            var time = clock.Now;
            var now = Math.Max(0, Line(time, handed, out var capped));
            if (capped)
            {
                // Nothing past the frames handed can be playing: the line waits there, and when more is handed it
                // goes on from there at the sample rate rather than leaping to the end of the refilled buffer.
                _anchorFrame = now;
                _anchorTime = Math.Max(time, _anchorTime);
            }

            if (now > _reported)
            {
                _reported = now;
            }

            return _reported;
        }
    }

    /// <summary>
    /// A pull of <paramref name="frames"/>: <paramref name="handed"/> frames were handed before it, and
    /// <paramref name="timing"/> says how many of them were still queued.
    /// </summary>
    public void Anchor(long handed, int frames, DeviceTiming timing)
    {
        if (clock is null || !timing.IsKnown)
        {
            return;
        }

        var heard = handed - timing.QueuedFrames;
        lock (_gate)
        {
            if (!_anchored)
            {
                _anchored = true;
                _anchorFrame = heard;
                _anchorTime = timing.Time;
                _rate = sampleRate;
                return;
            }

            var line = Math.Max(Line(timing.Time, handed, out var capped), _anchorFrame);
            var gap = heard - line;
            _anchorTime = Math.Max(timing.Time, _anchorTime);
            _anchorFrame = line;
            if (gap > _jumpFrames || (capped && gap > ToleranceFrames))
            {
                // Far ahead, or ahead of a line that stopped at the frames handed (the device ran dry and
                // went on playing): that is no drift to learn, follow it.
                _anchorFrame = heard;
                _rate = sampleRate + _drift;
                _gap = 0;
                _catchingUp = false;
            }
            else if (gap < -_jumpFrames || (capped && gap < -ToleranceFrames) || (_catchingUp && gap < -ToleranceFrames))
            {
                // Stalled or far behind: wait for the device, holding while the gap is wide.
                _rate = sampleRate * Math.Max(0, 1 + gap / _catchUpFrames);
                _gap = 0;
                _catchingUp = true;
            }
            else if (Math.Abs(gap) <= ToleranceFrames && Math.Abs(_gap) <= ToleranceFrames && _drift == 0)
            {
                _anchorFrame = Math.Max(heard, line);
                _rate = sampleRate;
                _gap = 0;
                _catchingUp = false;
            }
            else
            {
                var weight = Math.Min(1, frames / (sampleRate * AverageSeconds));
                _gap += weight * (gap - _gap);
                _drift = Math.Clamp(_drift + _gap * frames / sampleRate / (CorrectSeconds * DriftSeconds), -0.01 * sampleRate, 0.01 * sampleRate);
                _rate = sampleRate + _drift + Math.Clamp(_gap / CorrectSeconds, -0.5 * sampleRate, 0.5 * sampleRate);
                _catchingUp = false;
            }
        }
    }

    private double Line(double time, long handed, out bool capped)
    {
        var free = _anchorFrame + Math.Max(0, time - _anchorTime) * _rate;
        var cap = Math.Max(handed, _anchorFrame);
        capped = free >= cap;
        return Math.Min(free, cap);
    }
}
