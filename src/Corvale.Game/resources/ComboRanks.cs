using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Builds the combo-ratio arrays of the dance-mode tables from their "|" cells.</summary>
internal static class ComboRanks
{
    /// <summary>One ratio per piece, for combos 1, 2, 3... (empty pieces dropped).</summary>
    public static ComboRatio[] FromStreakList(string cell)
    {
        var pieces = cell.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var result = new ComboRatio[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            result[i] = new ComboRatio((uint)(i + 1), Utility.ConvertExcel.ParseUInt(pieces[i]));
        }

        return result;
    }

    /// <summary>
    /// One pair per combo threshold with the ratio at the same position. A ratio list shorter than the
    /// thresholds is a data error: the missing ratios are logged and count 100 (no bonus).
    /// </summary>
    public static ComboRatio[] FromPairs(string table, string comboCell, string ratioCell)
    {
        var combos = comboCell.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var ratios = ratioCell.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var result = new ComboRatio[combos.Length];
        for (var i = 0; i < combos.Length; i++)
        {
            uint ratio = 100;
            if (i < ratios.Length)
            {
                ratio = Utility.ConvertExcel.ParseUInt(ratios[i]);
            }
            else
            {
                Log.Error($"Config table {table}: combo '{combos[i]}' has no ratio in '{ratioCell}'.");
            }

            result[i] = new ComboRatio(Utility.ConvertExcel.ParseUInt(combos[i]), ratio);
        }

        return result;
    }
}
