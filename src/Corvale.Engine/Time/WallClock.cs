using Corvale.Engine.App;

namespace Corvale.Engine.Time;

/// <summary>
/// The date and time of day, for what people read: log stamps, "started at" lines, a query text that must
/// differ between calls. Frame and audio time never come from here (<see cref="IClock"/> and the mixer).
/// Game code reads the wall clock only through this seam; a test may put in its own <see cref="TimeProvider"/>.
/// </summary>
public static class WallClock
{
    static WallClock() => ResettableState.Register(static () => Provider = TimeProvider.System);

    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>The local date and time.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    /// <summary>The instant in UTC.</summary>
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();
}
