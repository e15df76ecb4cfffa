using Corvale.LocalServer.Game;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The server's zone: taken from its clock's local zone, and the days that start at its midnight.</summary>
public sealed class ServerZoneTests
{
    private static readonly DateTimeOffset At = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    [Theory]
    [InlineData(0, "2026-01-02T00:00:00Z", "2026-01-02")]
    [InlineData(8, "2026-01-01T16:00:00Z", "2026-01-02")]
    [InlineData(-5, "2026-01-01T05:00:00Z", "2026-01-01")]
    [InlineData(14, "2026-01-01T10:00:00Z", "2026-01-02")]
    public void A_day_starts_at_the_zones_midnight(int hours, string dayStart, string date)
    {
        var zone = new ServerZone(hours);
        long now = At.ToUnixTimeSeconds();
        long start = DateTimeOffset.Parse(dayStart, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();

        Assert.Equal(start, zone.DayStart(now));
        Assert.Equal(zone.Day(now), zone.Day(start));
        Assert.Equal(zone.Day(now) - 1, zone.Day(start - 1));
        Assert.Equal(zone.Day(now) + 1, zone.Day(start + ServerZone.DaySeconds));
        Assert.Equal(date, zone.Date(At));
        Assert.Equal(At.ToOffset(TimeSpan.FromHours(hours)).DateTime, zone.WallClock(now));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-300, -5)]
    [InlineData(330, 5)]
    [InlineData(-210, -4)]
    [InlineData(840, 14)]
    public void The_zone_is_the_clocks_local_offset_in_whole_hours(int offsetMinutes, int hours)
    {
        var clock = new FakeTimeProvider(At);
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(offsetMinutes), "test", "test"));

        Assert.Equal(hours, ServerZone.Of(clock).Hours);
        using var server = new GameServer(time: clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        Assert.Equal(hours, server.Zone.Hours);
    }
}
