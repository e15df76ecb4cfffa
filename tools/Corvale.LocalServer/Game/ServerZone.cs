using System.Globalization;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The server's time zone, in whole hours east of UTC as the role data tells the client (which shows every server
/// time in it). The server's days start at its midnight: daily caps, free draws and gifts count by them, and the
/// tables' dates are read as its wall-clock times.
/// </summary>
public sealed record ServerZone
{
    public const int DaySeconds = 86_400;

    /// <summary>The offsets a zone may have.</summary>
    public const int FewestHours = -12, MostHours = 14;

    public ServerZone(int hours)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(hours, FewestHours);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(hours, MostHours);
        Hours = hours;
    }

    public int Hours { get; }

    private int Seconds => Hours * 3600;

    /// <summary>The zone of <paramref name="time"/>'s local time now, the machine's own for the system clock; an offset with minutes is cut to its hour below.</summary>
    public static ServerZone Of(TimeProvider time) =>
        new(Math.Clamp((int)Math.Floor(time.LocalTimeZone.GetUtcOffset(time.GetUtcNow()).TotalHours), FewestHours, MostHours));

    /// <summary>The day number of a Unix time: days start at the zone's midnight.</summary>
    public long Day(long time) => Math.DivRem(time + Seconds, DaySeconds, out var rest) - (rest < 0 ? 1 : 0);

    /// <summary>The Unix time at which the day of <paramref name="time"/> began.</summary>
    public long DayStart(long time) => (Day(time) * DaySeconds) - Seconds;

    /// <summary>The zone's date at <paramref name="at"/>, as yyyy-MM-dd.</summary>
    public string Date(DateTimeOffset at) => at.ToOffset(TimeSpan.FromHours(Hours)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The zone's wall-clock time (a date-time without zone) at a Unix time.</summary>
    public DateTime WallClock(long time) => DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Unspecified).AddSeconds(time + Seconds);
}
