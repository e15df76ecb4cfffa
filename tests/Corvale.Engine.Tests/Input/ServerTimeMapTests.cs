using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Tests.Input;

/// <summary>A display server's millisecond clock, simulated at an offset from ours, mapped back onto our ticks.</summary>
public sealed class ServerTimeMapTests
{
    private static readonly double TicksPerMs = Stopwatch.Frequency / 1000.0;

    private static long Ticks(double ms) => (long)Math.Round(ms * TicksPerMs);

    private static double Ms(long ticks) => ticks / TicksPerMs;

    // The server's clock reads whole milliseconds of ours shifted by the offset, wrapping at 32 bits.
    private static uint Server(double ourMs, double offsetMs) => unchecked((uint)(long)Math.Floor(ourMs + offsetMs));

    private static ServerTimeMap Calibrated(double offsetMs, double startMs, double roundTripMs = 0.08)
    {
        var map = new ServerTimeMap();
        var random = new Random(3);
        var t = startMs;
        for (var i = 0; i < 24; i++)
        {
            t += 0.3 + (random.NextDouble() * 1.3);
            var stamped = t + (random.NextDouble() * roundTripMs);
            map.Exchange(Server(stamped, offsetMs), Ticks(t), Ticks(t + roundTripMs));
        }

        return map;
    }

    [Theory]
    [InlineData(12345.3, 1000.0)]
    [InlineData(-500.75, 5000.0)]
    // The server's 32-bit clock wraps between the calibration and the events.
    [InlineData(4294967295.0 - 1020.4, 1000.0)]
    public void A_late_seen_event_is_placed_within_its_server_millisecond(double offsetMs, double startMs)
    {
        var map = Calibrated(offsetMs, startMs);
        Assert.True(map.Uncertainty < 0.2, $"the offset is known to {map.Uncertainty:F3} ms only");
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var happened = startMs + 100 + (i * 7.31);

            // Seen from at once to eight milliseconds later (a busy machine).
            var seen = happened + (random.NextDouble() * 8);
            var moment = Ms(map.Moment(Server(happened, offsetMs), Ticks(seen)));
            Assert.InRange(moment - happened, -0.55, 0.55);
            Assert.True(moment <= seen + 1e-6, "an event is placed after it was seen");
        }
    }

    [Fact]
    public void Exchanges_answered_late_still_leave_events_placed_by_their_server_millisecond()
    {
        // Every answer takes 10 to 30 ms (a starved listener): the offset's upper bound stays loose.
        var map = Calibrated(777.25, 1000, roundTripMs: 10);
        var random = new Random(8);
        for (var i = 0; i < 100; i++)
        {
            var happened = 1200 + (i * 13.7);
            var seen = happened + (i % 3 == 0 ? 0.02 : 5 + (random.NextDouble() * 20));
            var moment = Ms(map.Moment(Server(happened, 777.25), Ticks(seen)));
            Assert.True(moment <= seen + 1e-6, "an event is placed after it was seen");

            // Once events were seen at once at a few phases of the millisecond, the late ones are placed within their
            // server millisecond.
            if (i >= 40)
            {
                Assert.InRange(moment - happened, -0.65, 0.65);
            }
        }
    }

    [Fact]
    public void Without_exchanges_an_event_is_never_placed_after_it_was_seen()
    {
        var map = new ServerTimeMap();
        var first = map.Moment(Server(100.2, 7), Ticks(100.4));
        Assert.True(first <= Ticks(100.4));
        var second = map.Moment(Server(150.6, 7), Ticks(158.0));
        Assert.True(second <= Ticks(158.0));

        // The first event taught a lower bound of the offset: the late one is placed within about a millisecond.
        Assert.InRange(Ms(second), 150.0, 151.7);
    }

    [Theory]
    [InlineData(50.0)]
    [InlineData(-400.0)]
    public void A_server_clock_that_jumps_is_learnt_again(double jumpMs)
    {
        var map = Calibrated(200, 1000);

        // The event cannot fit what was learnt: it is placed when it was seen.
        var seen = Ticks(2000.3);
        Assert.Equal(seen, map.Moment(Server(2000, 200 + jumpMs), seen));

        // Later events on the new clock stay at or before they were seen, and within about a millisecond of it.
        var later = map.Moment(Server(2100.1, 200 + jumpMs), Ticks(2100.4));
        Assert.InRange(Ms(later), 2099.0, 2100.4 + 1e-6);
    }
}
