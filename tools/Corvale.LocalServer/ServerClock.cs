namespace Corvale.LocalServer;

/// <summary>
/// The one place the server names the system clock: everything else takes a <see cref="TimeProvider"/> (the
/// game server's <c>Time</c>), so tests drive the timers, days and pacing with a clock of their own.
/// </summary>
public static class ServerClock
{
#pragma warning disable RS0030 // The system clock is chosen here, once.
    public static TimeProvider System => TimeProvider.System;
#pragma warning restore RS0030
}
