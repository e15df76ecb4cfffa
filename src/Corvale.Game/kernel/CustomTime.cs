using System.Globalization;

namespace Corvale.Game.Kernel;

/// <summary>A number of seconds split into days, hours, minutes and seconds, for countdown labels.</summary>
public sealed class CustomTime
{
    public CustomTime(int seconds)
    {
        Days = seconds / 86400;
        Hours = seconds % 86400 / 3600;
        Minutes = seconds % 3600 / 60;
        Seconds = seconds % 60;
    }

    public int Days { get; }

    public int Hours { get; }

    public int Minutes { get; }

    public int Seconds { get; }

    /// <summary>The longest form the time needs: days, hh:mm:ss, mm:ss, ss, or empty for zero.</summary>
    public string GetTimeFormat()
    {
        var h = Hours.ToString("D2", CultureInfo.InvariantCulture);
        var m = Minutes.ToString("D2", CultureInfo.InvariantCulture);
        var s = Seconds.ToString("D2", CultureInfo.InvariantCulture);
        if (Days > 0)
        {
            return Utility.Text.Format(Localization.Get("{0}天{1}:{2}:{3}"), Days, h, m, s);
        }

        if (Hours > 0)
        {
            return Utility.Text.Format("{0}:{1}:{2}", h, m, s);
        }

        if (Minutes > 0)
        {
            return Utility.Text.Format("{0}:{1}", m, s);
        }

        return Seconds > 0 ? s : "";
    }
}
