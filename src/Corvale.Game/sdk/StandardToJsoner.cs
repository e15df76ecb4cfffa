/*
 * Turns an object graph into JSON text by one recursive walk that appends to a shared
 * StringBuilder. ToJson starts the walk, Write picks a form from the runtime type, and the map,
 * dictionary and list writers call Write again for each element. Strings and keys pass through
 * WriteString, so escaping lives in one place. No state is kept between calls, and output is added
 * after whatever the builder already holds. For example, a map of "a" to a list of 1 and null
 * gives {"a":[1,null]}.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>
/// The library's JSON form, used for posted and stored batches alike: no spaces, maps in insertion order, only
/// printable ASCII written as itself (every other UTF-16 unit as \u and four lower-case hex digits), numbers in
/// round-trip form. NaN and the infinities have no JSON number form; they are written as the strings "NaN",
/// "Infinity" and "-Infinity".
/// </summary>
public sealed class StandardToJsoner : IToJsoner
{
    public string ToJson(object obj)
    {
        var sb = new StringBuilder(256);
        Write(sb, obj);
        return sb.ToString();
    }

    public static void Write(StringBuilder sb, object? value)
    {
        // The first matching case wins, so the order matters: a string is also an IEnumerable and
        // would come out as a list of characters if that case stood first, and dictionaries would
        // come out as lists of pairs.
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case char c:
                WriteString(sb, c.ToString());
                return;
            case Enum e:
                WriteString(sb, e.ToString());
                return;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            // A float is formatted as itself and not widened to double, so 0.1f gives 0.1 rather
            // than 0.10000000149011612.
            case float f:
                WriteFloating(sb, float.IsNaN(f), float.IsPositiveInfinity(f), float.IsNegativeInfinity(f), f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                WriteFloating(sb, double.IsNaN(d), double.IsPositiveInfinity(d), double.IsNegativeInfinity(d), d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case decimal m:
                sb.Append(m.ToString(CultureInfo.InvariantCulture));
                return;
            // Matches only pairs whose value type is exactly object, because KeyValuePair is a
            // struct and has no variance; a Dictionary of string to int falls to the IDictionary
            // case below.
            case IEnumerable<KeyValuePair<string, object?>> map:
                WriteMap(sb, map);
                return;
            case IDictionary dictionary:
                WriteDictionary(sb, dictionary);
                return;
            case IEnumerable list:
                WriteList(sb, list);
                return;
            // Any other type, such as a DateTime or Guid, becomes a quoted string of its invariant
            // text; its properties are not walked.
            default:
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return;
        }
    }

    public static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\b':
                    sb.Append("\\b");
                    break;
                case '\f':
                    sb.Append("\\f");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (c >= 32 && c <= 126)
                    {
                        sb.Append(c);
                    }
                    else
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    /// <summary>
    /// The text is used only for finite values; a bare NaN or Infinity in its place would make the
    /// whole document invalid JSON.
    /// </summary>
    private static void WriteFloating(StringBuilder sb, bool nan, bool positiveInfinity, bool negativeInfinity, string text)
    {
        if (nan)
        {
            sb.Append("\"NaN\"");
        }
        else if (positiveInfinity)
        {
            sb.Append("\"Infinity\"");
        }
        else if (negativeInfinity)
        {
            sb.Append("\"-Infinity\"");
        }
        else
        {
            sb.Append(text);
        }
    }

    private static void WriteMap(StringBuilder sb, IEnumerable<KeyValuePair<string, object?>> map)
    {
        sb.Append('{');
        var first = true;
        foreach (var (key, item) in map)
        {
            // The comma goes before every entry but the first, so there is no trailing comma and
            // an empty map gives {}.
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            WriteString(sb, key);
            sb.Append(':');
            Write(sb, item);
        }

        sb.Append('}');
    }

    private static void WriteDictionary(StringBuilder sb, IDictionary dictionary)
    {
        sb.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            // JSON keys must be strings, so a key such as the number 7 is written as "7".
            WriteString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
            sb.Append(':');
            Write(sb, entry.Value);
        }

        sb.Append('}');
    }

    private static void WriteList(StringBuilder sb, IEnumerable list)
    {
        sb.Append('[');
        var first = true;
        foreach (var item in list)
        {
            if (!first)
            {
                sb.Append(',');
            }

            first = false;
            Write(sb, item);
        }

        sb.Append(']');
    }
}
