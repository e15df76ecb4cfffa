using System.Text.Json;

namespace Corvale.Game.Resources;

/// <summary>
/// Reads the stored form of a table: a JSON array with one object per row, whose members are the row's
/// columns by name ("f_..."). Every column must be present with its own type: numbers for the integer and
/// float columns (in range), true/false for the booleans, strings for the texts; when a member is repeated, the
/// last one counts, and members that are no column are passed over. A row with a cell that does not fit is
/// logged once, naming the table, the row and the column, and left out; the other rows load. Text that is not
/// JSON throughout gives no table at all. The columns and their setters are written at build time
/// (<see cref="TableRows"/>), and the text is read in one pass.
/// </summary>
public static class TableReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The rows, or null when the text is not a JSON array (the table is unreadable).</summary>
    public static TRow[]? ReadRows<TRow>(string tableName, ReadOnlySpan<byte> json)
        where TRow : class, new()
    {
        var columns = ColumnsFor(typeof(TRow), tableName);
        try
        {
            var reader = new Utf8JsonReader(json, Options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                // The whole text is read first: what is not JSON at all is told apart from JSON of another shape.
                reader.Skip();
                while (reader.Read())
                {
                }

                Log.Error($"Config table {tableName}: the stored form must be a JSON array of rows.");
                return null;
            }

            // Rows are gathered as plain objects and typed once at the end: the reading itself is the same code for
            // every table, which the first load of each table would otherwise set up again for its row type.
            var rows = new List<object>();
            var index = 0;
            var state = new byte[columns.Names.Count];
            string?[] bad = new string?[columns.Names.Count];
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (ReadRow(tableName, index, ref reader, columns, state, bad) is { } row)
                {
                    rows.Add(row);
                }

                index++;
            }

            if (reader.TokenType != JsonTokenType.EndArray)
            {
                throw new JsonException("The array of rows is not closed.");
            }

            while (reader.Read())
            {
            }

            var array = new TRow[rows.Count];
            for (var i = 0; i < array.Length; i++)
            {
                array[i] = (TRow)rows[i];
            }

            return array;
        }
        catch (JsonException e)
        {
            Log.Error($"Config table {tableName}: not valid JSON ({e.Message}).");
            return null;
        }
    }

    /// <summary>The column names of a row class, in stored order.</summary>
    public static IReadOnlyList<string> ColumnNames<TRow>()
        where TRow : class, new() => ColumnsFor(typeof(TRow), null).Names;

    private const byte Missing = 0;
    private const byte Fits = 1;
    private const byte DoesNotFit = 2;

    private static object? ReadRow(string table, int index, ref Utf8JsonReader reader, TableColumns columns,
        byte[] state, string?[] bad)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            Log.Error($"Config table {table}: row {index} is not an object; row skipped.");
            return null;
        }

        Array.Clear(state);
        var row = columns.Create();
        var expected = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var column = reader.ValueIsEscaped ? columns.Find(System.Text.Encoding.UTF8.GetBytes(reader.GetString()!), expected)
                : columns.Find(reader.ValueSpan, expected);
            reader.Read();
            if (column < 0)
            {
                reader.Skip();
                continue;
            }

            expected = column + 1;
            if (columns.Set(row, column, ref reader))
            {
                state[column] = Fits;
            }
            else
            {
                state[column] = DoesNotFit;
                bad[column] = Describe(ref reader);
            }
        }

        for (var i = 0; i < state.Length; i++)
        {
            if (state[i] == Missing)
            {
                Log.Error($"Config table {table}: row {index}, column {columns.Names[i]}: missing; row skipped.");
                return null;
            }

            if (state[i] == DoesNotFit)
            {
                Log.Error($"Config table {table}: row {index}, column {columns.Names[i]}: "
                    + $"{bad[i]} is not a {TypeName(columns.Kinds[i])}; row skipped.");
                return null;
            }
        }

        return row;
    }

    /// <summary>The cell under the reader as it is written, cut at 40 characters; reads past it when it is an object or array.</summary>
    private static string Describe(ref Utf8JsonReader reader)
    {
        var raw = JsonElement.ParseValue(ref reader).GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static string TypeName(TableCellKind kind) => kind switch
    {
        TableCellKind.U8 => "u8",
        TableCellKind.U16 => "u16",
        TableCellKind.U32 => "u32",
        TableCellKind.I32 => "i32",
        TableCellKind.F32 => "f32",
        TableCellKind.Bool => "bool",
        _ => "text",
    };

    /// <summary>
    /// Takes the columns of a row class of another assembly's table; its generated module initializer calls this as
    /// the assembly loads.
    /// </summary>
    public static void Register(TableColumns columns)
    {
        lock (s_registered)
        {
            s_registered.TryAdd(columns.Row, columns);
        }
    }

    private static readonly Dictionary<Type, TableColumns> s_registered = [];

    /// <summary>The columns of each row class read so far.</summary>
    private static readonly Dictionary<Type, TableColumns> s_columns = [];

    /// <summary>
    /// The columns of a row class, found once: by the table's name when it is known (no lookup through the row type,
    /// which costs the first read of every table), else by the row type.
    /// </summary>
    private static TableColumns ColumnsFor(Type row, string? tableName)
    {
        lock (s_columns)
        {
            if (s_columns.TryGetValue(row, out var known))
            {
                return known;
            }

            TableColumns? registered;
            lock (s_registered)
            {
                s_registered.TryGetValue(row, out registered);
            }

            var columns = (tableName is null ? null : TableRows.ColumnsOf(tableName) is { } named && named.Row == row ? named : null)
                ?? TableRows.ColumnsOf(row) ?? registered
                ?? throw new InvalidOperationException($"{row.Name} is the row of no configuration table.");
            s_columns[row] = columns;
            return columns;
        }
    }
}
