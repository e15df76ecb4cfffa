using System.Globalization;

namespace Corvale.Game.Resources;

/// <summary>
/// Readers of the list and date cells that the tables parse at run time. A piece that does not read is
/// logged with its table, row and column and left out, so a bad cell never throws into a screen.
/// </summary>
internal static class ConfigCells
{
    private static readonly string[] DateFormats =
    [
        "yyyy-M-d H:mm:ss", "yyyy-M-d H:mm", "yyyy-M-d", "yyyy/M/d H:mm:ss", "yyyy/M/d H:mm", "yyyy/M/d",
    ];

    public static bool TryParseDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text?.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static bool TryParseTimeOfDay(string text, out TimeSpan time) =>
        TimeSpan.TryParseExact(text.Trim(), ["h\\:mm", "h\\:mm\\:ss"], CultureInfo.InvariantCulture, out time);

    public static bool TryParseUInt(string text, out uint value) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>A "|" list of unsigned ids without empty pieces; unreadable pieces are logged and skipped.</summary>
    public static List<uint> ParseIdList(string cell, string table, object row, string column)
    {
        var list = new List<uint>();
        if (string.IsNullOrEmpty(cell))
        {
            return list;
        }

        foreach (var piece in cell.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParseUInt(piece, out var id))
            {
                list.Add(id);
            }
            else
            {
                Bad(table, row, column, cell, piece);
            }
        }

        return list;
    }

    public static void Bad(string table, object row, string column, string cell, string piece) =>
        Log.Error($"Config table {table}: row {row}, column {column}: '{piece}' in '{cell}' does not read; left out.");
}
