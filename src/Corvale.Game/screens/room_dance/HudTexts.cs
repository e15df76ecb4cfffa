using System.Globalization;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The texts the dance HUD changes while the song plays, made before they are needed: the combo counts up to the
/// longest combo of the chart, the minutes and seconds left, and each combo ratio once seen. A frame that changes
/// the combo or the clock then hands the labels a string that already exists.
/// </summary>
public static class HudTexts
{
    /// <summary>Combo counts made at least up to here, whatever the chart says.</summary>
    public const int MinCombos = 1000;

    /// <summary>"mm:ss" texts made for songs up to this many seconds.</summary>
    public const int TimeSeconds = 20 * 60;

    private static string[] combos = [];
    private static string[] times = [];
    private static (float Ratio, string Text)[] ratios = [];

    static HudTexts() => ResettableState.Register(() => (combos, times, ratios) = ([], [], []));

    /// <summary>Makes the combo texts 0 .. <paramref name="maxCombo"/> (at least <see cref="MinCombos"/>) and the clock's texts.</summary>
    public static void Reserve(uint maxCombo)
    {
        var count = (int)Math.Min(Math.Max(maxCombo, MinCombos) + 1, 1_000_000);
        if (count > combos.Length)
        {
            var grown = new string[count];
            combos.CopyTo(grown, 0);
            for (var i = combos.Length; i < count; i++)
            {
                grown[i] = i.ToString(CultureInfo.InvariantCulture);
            }

            combos = grown;
        }

        if (times.Length == 0)
        {
            var made = new string[TimeSeconds + 1];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = UI_Dance.TimeText(i);
            }

            times = made;
        }
    }

    /// <summary>The combo count as digits.</summary>
    public static string Combo(uint combo) =>
        combo < (uint)combos.Length ? combos[combo] : combo.ToString(CultureInfo.InvariantCulture);

    /// <summary>"mm:ss" of the whole seconds left, as <see cref="UI_Dance.TimeText"/> writes it.</summary>
    public static string Time(float remaining)
    {
        var seconds = Math.Max(0, (int)remaining);
        return seconds < times.Length ? times[seconds] : UI_Dance.TimeText(remaining);
    }

    /// <summary>"x" and the ratio with one or two decimals ("x1.1", "x1.25").</summary>
    public static string Ratio(float ratio)
    {
        foreach (var (known, text) in ratios)
        {
            if (known.Equals(ratio))
            {
                return text;
            }
        }

        // A combo table has a handful of ratios: each is written once.
        var made = "x" + ratio.ToString("0.0#", CultureInfo.InvariantCulture);
        ratios = [.. ratios, (ratio, made)];
        return made;
    }
}
