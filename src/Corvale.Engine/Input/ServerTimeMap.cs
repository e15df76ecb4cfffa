using System.Diagnostics;

namespace Corvale.Engine.Input;

/// <summary>
/// Maps a display server's event times (whole milliseconds of its own clock, 32 bits that wrap) onto
/// <see cref="Stopwatch"/> ticks. The server's clock is taken to run at the rate of ours, at an unknown offset:
/// every event whose server time is known and that was seen (or sent and answered) between two instants of ours
/// narrows the offset. An event's moment is then known to within its server millisecond, and never later than
/// it was seen.
/// </summary>
public sealed class ServerTimeMap
{
    /// <summary>Longer than any display takes to deliver an event: an event that seems older had its clock set back.</summary>
    public const double MaxDelayMs = 250;

    private readonly double ticksPerMs = Stopwatch.Frequency / 1000.0;
    private uint reference;
    private long referenceTicks;
    private bool started;

    // offset = server milliseconds (unwrapped, from the reference) minus our milliseconds (from referenceTicks);
    // what is known: low <= offset < high.
    private double low = double.NegativeInfinity;
    private double high = double.PositiveInfinity;

    /// <summary>Width of what is known of the offset, in milliseconds; infinite before both ends are known.</summary>
    public double Uncertainty => high - low;

    /// <summary>
    /// An exchange: something was sent at <paramref name="sentTicks"/>, the server stamped it <paramref name="serverTime"/>,
    /// and its answer came back at <paramref name="answeredTicks"/>.
    /// </summary>
    public void Exchange(uint serverTime, long sentTicks, long answeredTicks)
    {
        var server = Server(serverTime, sentTicks);

        // The server stamped it at an instant between the send and the answer, rounding down to its millisecond.
        Narrow(server - Ms(answeredTicks), server + 1 - Ms(sentTicks));
    }

    /// <summary>
    /// The moment, in ticks, of an event the server stamped <paramref name="serverTime"/> and that was seen at
    /// <paramref name="seenTicks"/>: the middle of its server millisecond, within the span the event surely happened
    /// in and never after it was seen.
    /// </summary>
    public long Moment(uint serverTime, long seenTicks)
    {
        var server = Server(serverTime, seenTicks);

        // The event happened before it was seen: a lower bound of the offset.
        Narrow(server - Ms(seenTicks), double.PositiveInfinity);
        var seen = Ms(seenTicks);
        var earliest = server - high;
        var latest = Math.Min(server + 1 - low, seen);
        if (!(earliest <= latest) || seen - latest > MaxDelayMs)
        {
            // What was learnt no longer fits (the server's clock jumped forward, or back by more than any delivery
            // takes): start over from this event.
            (low, high) = (server - seen, double.PositiveInfinity);
            return seenTicks;
        }

        // With the offset known to a millisecond the event is in the middle of what is sure. Otherwise the offset
        // lies close above its lower bound, learnt from everything seen soon after it happened (the upper bound needs
        // exchanges answered within the millisecond, which a busy machine may not give), and the event is taken at
        // the middle of its server millisecond.
        var moment = high - low <= 1 ? (earliest + latest) / 2 : Math.Clamp(server + 0.5 - low, earliest, latest);
        return referenceTicks + (long)Math.Round(moment * ticksPerMs);
    }

    private void Narrow(double lowBound, double highBound)
    {
        var newLow = Math.Max(low, lowBound);
        var newHigh = Math.Min(high, highBound);
        if (newLow >= newHigh)
        {
            // A sample that contradicts the rest: the server's clock moved; keep only the new sample.
            (newLow, newHigh) = (lowBound, highBound);
        }

        (low, high) = (newLow, newHigh);
    }

    private double Ms(long ticks) => (ticks - referenceTicks) / ticksPerMs;

    // The server time in milliseconds from the reference, unwrapped around it.
    private double Server(uint serverTime, long ticks)
    {
        if (!started)
        {
            (reference, referenceTicks, started) = (serverTime, ticks, true);
        }

        return unchecked((int)(serverTime - reference));
    }
}
