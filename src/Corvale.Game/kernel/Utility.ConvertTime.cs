namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>Server timestamps (seconds) to the server's wall-clock time and back.</summary>
    public static class ConvertTime
    {
        /// <summary>1970-01-01 00:00:00, a calendar time without zone.</summary>
        public static readonly DateTime UnixStartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

        public const string TimeFormat_1 = "{0}.{1}.{2}";

        /// <summary>The server's time zone in hours; the role record overwrites it at login.</summary>
        public static int ServerTimeZone { get; set; } = 8;

        static ConvertTime() => ResettableState.Register(static () => ServerTimeZone = 8);

        /// <summary>The server's wall-clock time of a server timestamp, rounded to the millisecond.</summary>
        public static DateTime ConvertIntDateTime(double seconds) =>
            UnixStartTime.AddHours(ServerTimeZone).AddMilliseconds(Math.Round(seconds * 1000.0));

        public static DateTime ConvertIntDateTime(int seconds) => ConvertIntDateTime((double)seconds);

        /// <summary>The server timestamp of a server wall-clock time.</summary>
        public static double ConvertDateTimeInt(DateTime time) =>
            (time - UnixStartTime.AddHours(ServerTimeZone)).TotalSeconds;
    }
}
