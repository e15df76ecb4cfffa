using System.Text;
using System.Text.Json;

namespace Corvale.Game.Resources;

/// <summary>Stores the JSON cell under the reader in column <paramref name="column"/> of <paramref name="row"/>; false when it does not fit.</summary>
public delegate bool TableCellSetter(object row, int column, ref Utf8JsonReader reader);

/// <summary>The stored type of a table column.</summary>
public enum TableCellKind : byte
{
    U8,
    U16,
    U32,
    I32,
    F32,
    Bool,
    Text,
}

/// <summary>
/// The columns of a table's row class in stored order, with the setter that fills them; written at build time for
/// every row class (see <see cref="TableRows"/>), so reading a table needs no reflection. Not generic: the first
/// read of each table sets up no code of its own for its row type.
/// </summary>
public sealed class TableColumns(Type row, string[] names, TableCellKind[] kinds, TableCellSetter set, Func<object> create)
{
    /// <summary>The row class.</summary>
    public Type Row { get; } = row;

    public IReadOnlyList<string> Names { get; } = names;

    public TableCellKind[] Kinds { get; } = kinds;

    /// <summary>Stores a cell in a row that <see cref="Create"/> made.</summary>
    public TableCellSetter Set { get; } = set;

    /// <summary>Makes an empty row; written out for each row class, so a row is made without reflection.</summary>
    public Func<object> Create { get; } = create;

    /// <summary>The names as UTF-8, to match property names without decoding them.</summary>
    internal byte[][] Utf8Names { get; } = Utf8(names);

    private static byte[][] Utf8(string[] names)
    {
        var utf8 = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            utf8[i] = Encoding.UTF8.GetBytes(names[i]);
        }

        return utf8;
    }

    /// <summary>The column named <paramref name="name"/>, looked for first at <paramref name="expected"/>; -1 when none.</summary>
    internal int Find(ReadOnlySpan<byte> name, int expected)
    {
        var all = Utf8Names;
        if ((uint)expected < (uint)all.Length && name.SequenceEqual(all[expected]))
        {
            return expected;
        }

        for (var i = 0; i < all.Length; i++)
        {
            if (name.SequenceEqual(all[i]))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The conversions of one JSON cell to a column's type: only a cell of that very type and range fits.</summary>
public static class TableCells
{
    public static bool TryText(ref Utf8JsonReader r, out string value)
    {
        value = r.TokenType == JsonTokenType.String ? r.GetString() ?? "" : "";
        return r.TokenType == JsonTokenType.String;
    }

    public static bool TryBool(ref Utf8JsonReader r, out bool value)
    {
        value = r.TokenType == JsonTokenType.True;
        return r.TokenType is JsonTokenType.True or JsonTokenType.False;
    }

    public static bool TryU8(ref Utf8JsonReader r, out byte value)
    {
        value = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetByte(out value);
    }

    public static bool TryU16(ref Utf8JsonReader r, out ushort value)
    {
        value = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetUInt16(out value);
    }

    public static bool TryU32(ref Utf8JsonReader r, out uint value)
    {
        value = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetUInt32(out value);
    }

    public static bool TryI32(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out value);
    }

    public static bool TryF32(ref Utf8JsonReader r, out float value)
    {
        value = 0;
        return r.TokenType == JsonTokenType.Number && r.TryGetSingle(out value) && float.IsFinite(value);
    }
}
