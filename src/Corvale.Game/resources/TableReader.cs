using System.Reflection;
using System.Text.Json;

namespace Corvale.Game.Resources;

/// <summary>
/// Reads the stored form of a table: a JSON array with one object per row, whose members are the row's
/// columns by name ("f_..."). Every column must be present with its own type: numbers for the integer and
/// float columns (in range), true/false for the booleans, strings for the texts. A row with a cell that
/// does not fit is logged once, naming the table, the row and the column, and left out; the other rows load.
/// </summary>
public static class TableReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The rows, or null when the text is not a JSON array (the table is unreadable).</summary>
    public static TRow[]? ReadRows<TRow>(string tableName, ReadOnlySpan<byte> json)
        where TRow : class, new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), Options);
        }
        catch (JsonException e)
        {
            Log.Error($"Config table {tableName}: not valid JSON ({e.Message}).");
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Config table {tableName}: the stored form must be a JSON array of rows.");
                return null;
            }

            var columns = Columns<TRow>.Fields;
            var rows = new List<TRow>(root.GetArrayLength());
            var index = 0;
            foreach (var element in root.EnumerateArray())
            {
                var row = ReadRow<TRow>(tableName, index, element, columns);
                if (row is not null)
                {
                    rows.Add(row);
                }

                index++;
            }

            return [.. rows];
        }
    }

    /// <summary>The column names of a row class, in stored order.</summary>
    public static IReadOnlyList<string> ColumnNames<TRow>() => Columns<TRow>.Names;

    private static TRow? ReadRow<TRow>(string table, int index, JsonElement element, FieldInfo[] columns)
        where TRow : class, new()
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Config table {table}: row {index} is not an object; row skipped.");
            return null;
        }

        var row = new TRow();
        foreach (var column in columns)
        {
            if (!element.TryGetProperty(column.Name, out var cell))
            {
                Log.Error($"Config table {table}: row {index}, column {column.Name}: missing; row skipped.");
                return null;
            }

            if (!TryConvert(cell, column.FieldType, out var value))
            {
                Log.Error($"Config table {table}: row {index}, column {column.Name}: "
                    + $"{Describe(cell)} is not a {TypeName(column.FieldType)}; row skipped.");
                return null;
            }

            column.SetValue(row, value);
        }

        return row;
    }

    private static bool TryConvert(JsonElement cell, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (cell.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            value = cell.GetString() ?? "";
            return true;
        }

        if (type == typeof(bool))
        {
            if (cell.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            value = cell.GetBoolean();
            return true;
        }

        if (cell.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        if (type == typeof(byte) && cell.TryGetByte(out var b))
        {
            value = b;
        }
        else if (type == typeof(ushort) && cell.TryGetUInt16(out var us))
        {
            value = us;
        }
        else if (type == typeof(uint) && cell.TryGetUInt32(out var ui))
        {
            value = ui;
        }
        else if (type == typeof(int) && cell.TryGetInt32(out var i))
        {
            value = i;
        }
        else if (type == typeof(float) && cell.TryGetSingle(out var f) && float.IsFinite(f))
        {
            value = f;
        }

        return value is not null;
    }

    private static string Describe(JsonElement cell)
    {
        var raw = cell.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static string TypeName(Type type) => type == typeof(byte) ? "u8"
        : type == typeof(ushort) ? "u16"
        : type == typeof(uint) ? "u32"
        : type == typeof(int) ? "i32"
        : type == typeof(float) ? "f32"
        : type == typeof(bool) ? "bool"
        : "text";

    private static class Columns<TRow>
    {
        // Columns are the public "f_" fields in declaration order; caches and localised texts are properties.
        public static readonly FieldInfo[] Fields = typeof(TRow)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.Name.StartsWith("f_", StringComparison.Ordinal))
            .OrderBy(f => f.MetadataToken)
            .ToArray();

        public static readonly string[] Names = Fields.Select(f => f.Name).ToArray();
    }
}
