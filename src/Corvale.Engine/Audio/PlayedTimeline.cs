namespace Corvale.Engine.Audio;

/// <summary>
/// Which clip time one source plays at which output frame: every start, pause, seek and stop is made at a known
/// output frame (the next buffer to be mixed, or a scheduled one), so a short list of those changes tells, for the
/// frame being heard now, the clip time being heard. What the mixer has already handed the device keeps playing
/// after a change; this follows it until the change itself reaches the speaker. Read and written under the
/// mixer's lock.
/// </summary>
internal sealed class PlayedTimeline
{
    private enum Kind
    {
        Stopped,
        Held,
        Playing,
    }

    private readonly record struct Change(long Frame, double Seconds, Kind Kind);

    private const int Capacity = 32;

    private readonly List<Change> _changes = new(Capacity);

    /// <summary>The clip plays on from <paramref name="seconds"/> at output frame <paramref name="frame"/>.</summary>
    public void Play(long frame, double seconds) => Add(new Change(frame, seconds, Kind.Playing));

    /// <summary>The clip holds at <paramref name="seconds"/> from output frame <paramref name="frame"/> (a pause).</summary>
    public void Hold(long frame, double seconds) => Add(new Change(frame, seconds, Kind.Held));

    /// <summary>Nothing plays from output frame <paramref name="frame"/> on.</summary>
    public void Stop(long frame) => Add(new Change(frame, 0, Kind.Stopped));

    /// <summary>
    /// The clip time heard at output frame <paramref name="heard"/>; <paramref name="rate"/> is the output rate and
    /// <paramref name="length"/> the clip's length in seconds when it loops (0 otherwise). Before a start that follows
    /// a stop the time runs up to the start from below zero, as a clock that starts there would.
    /// </summary>
    public double At(double heard, int rate, double length)
    {
        if (_changes.Count == 0)
        {
            return 0;
        }

        var i = _changes.Count - 1;
        while (i > 0 && _changes[i].Frame > heard)
        {
            i--;
        }

        var c = _changes[i];
        if (c.Frame > heard || c.Kind == Kind.Stopped)
        {
            // Before the first change, or stopped: a start still to come counts down to it.
            var next = i + (c.Frame > heard ? 0 : 1);
            if (next < _changes.Count && _changes[next].Kind == Kind.Playing && _changes[next].Frame > heard)
            {
                return _changes[next].Seconds - (_changes[next].Frame - heard) / rate;
            }

            return c.Kind == Kind.Stopped || c.Frame > heard ? 0 : c.Seconds;
        }

        if (c.Kind == Kind.Held)
        {
            return c.Seconds;
        }

        var t = c.Seconds + (heard - c.Frame) / rate;
        return length > 0 && t >= length ? t % length : t;
    }

    /// <summary>Forgets every change: a new clip, or a start from the top, begins a clock of its own.</summary>
    public void Clear() => _changes.Clear();

    private void Add(Change change)
    {
        // A change replaces whatever was planned from its frame on (a start scheduled later than a pause made now).
        var i = _changes.Count;
        while (i > 0 && _changes[i - 1].Frame >= change.Frame)
        {
            i--;
        }

        _changes.RemoveRange(i, _changes.Count - i);
        if (_changes.Count == Capacity)
        {
            // Nobody reads the heard time of this source: what is long heard need not be kept.
            _changes.RemoveAt(0);
        }

        _changes.Add(change);
    }

    /// <summary>Forgets changes that the frame being heard has passed, keeping the one it is in.</summary>
    public void Forget(double heard)
    {
        var keep = 0;
        while (keep + 1 < _changes.Count && _changes[keep + 1].Frame <= heard)
        {
            keep++;
        }

        if (keep > 0)
        {
            _changes.RemoveRange(0, keep);
        }
    }
}
