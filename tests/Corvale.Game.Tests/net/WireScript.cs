/*
 * Turns one text into payload bytes, into member values of a request, or into checks on a decoded
 * reply. Bytes, Fill and Check all pull tokens from Parse; Bytes uses type and value and ignores
 * paths, while the other two skip tokens without a path and reach members by reflection. Steps
 * cuts a path into member and index steps, which GetPath follows to read and Set follows
 * recursively to write. Nothing is kept between calls. Token order is the wire order for Bytes,
 * and for Fill it also decides which list elements exist when a later token names them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// A payload written out field by field, as the protocol tables list it: tokens <c>type=value</c>, each optionally
/// naming the message member it stands for (<c>@path</c>, with <c>=expected</c> when the decoded value differs
/// from the wire value). Paths walk fields, list indices and dictionary keys: <c>m_info.m_listPlayers[0].m_nSex</c>.
/// The same script fills a request before encoding and checks a reply after decoding.
/// </summary>
public static class WireScript
{
    /// <summary>
    /// Non-public members are included, so a script can name private fields as well.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Path is null when the token has no "@". Expected is null when the decoded value should equal
    /// the wire value.
    /// </summary>
    private sealed record Token(string Type, string Value, string? Path, string? Expected);

    /// <summary>The payload bytes the script describes, written with the protocol's own writer.</summary>
    public static byte[] Bytes(string script)
    {
        var writer = new WriteBuffer(1 << 16);
        foreach (var token in Parse(script))
        {
            Write(writer, token);
        }
        // A payload beyond the 65536 bytes of the writer fails here and is not returned cut short.
        Assert.False(writer.IsOverflow);
        return writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray();
    }

    /// <summary>Sets every member the script names (counts are left to the lists themselves).</summary>
    public static void Fill(object target, string script)
    {
        foreach (var token in Parse(script))
        {
            // Count is a property that follows from the elements, and Set handles fields only, so
            // a path ending in it would throw. Check does read it, through GetMember.
            if (token.Path is null || token.Path.EndsWith(".Count", StringComparison.Ordinal) || token.Path == "Count")
            {
                continue;
            }
            SetPath(target, token.Path, token);
        }
    }

    /// <summary>Checks every member the script names against the value it carried on the wire.</summary>
    public static void Check(object target, string script)
    {
        foreach (var token in Parse(script))
        {
            if (token.Path is null)
            {
                continue;
            }
            object? actual = GetPath(target, token.Path);
            // For "u8=1@m_nSex=2" the wire carries 1 while the member must hold 2. Fill does not
            // look at the expected part and would store 1.
            string expected = token.Expected ?? token.Value;
            Assert.True(Matches(actual, expected, token.Type),
                $"{target.GetType().Name}.{token.Path}: expected {expected}, got {Describe(actual)}");
        }
    }

    /// <summary>
    /// Splits at the first "=", then at the first "@", then at the first "=" of the path:
    /// "u8=1@m_nSex=2" gives type u8, value 1, path m_nSex, expected 2. A string value may
    /// therefore contain "=" but not "@". A word without "=" throws once the enumeration reaches
    /// it.
    /// </summary>
    private static IEnumerable<Token> Parse(string script)
    {
        foreach (string word in script.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = word.IndexOf('=');
            string type = word[..eq];
            string rest = word[(eq + 1)..];
            string? path = null;
            string? expected = null;
            int at = rest.IndexOf('@');
            if (at >= 0)
            {
                path = rest[(at + 1)..];
                rest = rest[..at];
                int eq2 = path.IndexOf('=');
                if (eq2 >= 0)
                {
                    expected = path[(eq2 + 1)..];
                    path = path[..eq2];
                }
            }
            yield return new Token(type, Unescape(rest), path, expected is null ? null : Unescape(expected));
        }
    }

    // Spaces cannot appear in a token; "~" stands for one.
    private static string Unescape(string text) => text.Replace('~', ' ');

    /// <summary>
    /// Numbers are parsed with the invariant culture, so "0.5" means the same on every machine. A
    /// bool is written as the byte given, so it must be a number and not "true". Scripts place
    /// their own length token before hex where the protocol wants one.
    /// </summary>
    private static void Write(WriteBuffer writer, Token token)
    {
        var c = CultureInfo.InvariantCulture;
        switch (token.Type)
        {
            case "u8": writer.PutByte(byte.Parse(token.Value, c)); break;
            case "bool": writer.PutByte(byte.Parse(token.Value, c)); break;
            case "i16": writer.PutShort(short.Parse(token.Value, c)); break;
            case "u16": writer.PutUShort(ushort.Parse(token.Value, c)); break;
            case "i32": writer.PutInt(int.Parse(token.Value, c)); break;
            case "u32": writer.PutUInt(uint.Parse(token.Value, c)); break;
            case "i64": writer.PutLong(long.Parse(token.Value, c)); break;
            case "f32": writer.PutFloat(float.Parse(token.Value, c)); break;
            case "str": writer.PutString(token.Value); break;
            case "hex": writer.PutBytes(Convert.FromHexString(token.Value)); break;
            default: throw new ArgumentException($"Unknown wire type {token.Type}");
        }
    }

    /// <summary>
    /// Booleans need their own branch because Convert.ChangeType rejects "1" and "0" for bool. With
    /// wire type bool any value but "0" counts as true, so "2" is true there and false for a u8
    /// token.
    /// </summary>
    private static object Convert_(string value, Type type, string wireType)
    {
        if (type == typeof(bool))
        {
            return value is "1" or "true" or "True" || (wireType == "bool" && value != "0");
        }
        if (type == typeof(byte[]))
        {
            return Convert.FromHexString(value);
        }
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The expected text is converted to the runtime type of the actual value, because Equals on a
    /// boxed ushort 5 and a boxed int 5 is false. Floats may differ by less than 0.00001. A null
    /// member matches nothing, not even an empty string.
    /// </summary>
    private static bool Matches(object? actual, string expected, string wireType)
    {
        switch (actual)
        {
            case null: return false;
            case float f: return Math.Abs(f - float.Parse(expected, CultureInfo.InvariantCulture)) < 1e-5f;
            case byte[] bytes: return Convert.ToHexString(bytes) == expected.ToUpperInvariant();
            default: return Equals(actual, Convert_(expected, actual.GetType(), wireType));
        }
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        byte[] bytes => Convert.ToHexString(bytes),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>
    /// "m_info.m_listPlayers[0].m_nSex" becomes m_info, m_listPlayers, index 0, m_nSex. An index
    /// step has an empty name and a non-null index, which is how callers tell the two kinds apart.
    /// Keys cannot contain a dot, since the path is split there first.
    /// </summary>
    private static List<(string Name, string? Index)> Steps(string path)
    {
        var steps = new List<(string, string?)>();
        foreach (string part in path.Split('.'))
        {
            int open = part.IndexOf('[');
            if (open < 0)
            {
                steps.Add((part, null));
                continue;
            }
            steps.Add((part[..open], null));
            foreach (string index in part[(open + 1)..^1].Split("]["))
            {
                steps.Add((string.Empty, index));
            }
        }
        return steps;
    }

    private static object? GetPath(object target, string path)
    {
        object? current = target;
        foreach (var (name, index) in Steps(path))
        {
            // Null on the way to the member fails here, while null in the last position is
            // returned for the caller to judge.
            Assert.NotNull(current);
            current = index is null ? GetMember(current, name) : GetIndexed(current, index);
        }
        return current;
    }

    private static object? GetMember(object target, string name)
    {
        var type = target.GetType();
        var field = FindField(type, name);
        if (field is not null)
        {
            return field.GetValue(target);
        }
        var property = type.GetProperty(name, Members) ?? throw new ArgumentException($"{type.Name} has no member {name}");
        return property.GetValue(target);
    }

    /// <summary>
    /// Climbs the base types one at a time because GetField on a derived type does not return
    /// private fields of its bases. If a name occurs twice, the most derived field wins.
    /// </summary>
    private static FieldInfo? FindField(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var field = type.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field;
            }
        }
        return null;
    }

    private static object? GetIndexed(object collection, string index)
    {
        if (collection is IList list)
        {
            int i = int.Parse(index, CultureInfo.InvariantCulture);
            Assert.True(i < list.Count, $"index {i} beyond a list of {list.Count}");
            return list[i];
        }
        var dictionary = (IDictionary)collection;
        var key = KeyOf(collection, index);
        // The non-generic indexer of a Dictionary returns null for a missing key, so without this
        // check absence would look like a null value.
        Assert.True(dictionary.Contains(key), $"no key {index}");
        return dictionary[key];
    }

    /// <summary>
    /// The key must have the dictionary's exact key type: in a map keyed by uint, a boxed int 70042
    /// would not be found.
    /// </summary>
    private static object KeyOf(object dictionary, string index) =>
        Convert.ChangeType(index, dictionary.GetType().GetGenericArguments()[0], CultureInfo.InvariantCulture);

    private static void SetPath(object target, string path, Token token) => Set(target, Steps(path), 0, token);

    // Sets the member the steps from step s lead to, and returns the object it set it in: a value on the way (a
    // struct record) comes back as a filled copy that its holder stores again.
    private static object Set(object current, List<(string Name, string? Index)> steps, int s, Token token)
    {
        var (name, index) = steps[s];
        bool last = s == steps.Count - 1;
        if (index is null)
        {
            var field = FindField(current.GetType(), name) ?? throw new ArgumentException($"{current.GetType().Name} has no field {name}");
            if (last)
            {
                // When current is a boxed struct this changes only the box, which is why the
                // method returns current for its holder to store.
                field.SetValue(current, Convert_(token.Value, field.FieldType, token.Type));
            }
            else
            {
                StoreBack(field.GetValue(current)!, inner => field.SetValue(current, inner), steps, s, token);
            }
            return current;
        }

        // The last type argument is the element of a list and the value of a dictionary, so one
        // expression serves both.
        var elementType = current.GetType().GetGenericArguments()[^1];
        if (current is IList list)
        {
            int i = int.Parse(index, CultureInfo.InvariantCulture);
            if (last)
            {
                object value = Convert_(token.Value, elementType, token.Type);
                if (i == list.Count) list.Add(value); else list[i] = value;
                return current;
            }
            // An index equal to the count appends a new element, and a larger one throws, so a
            // script must introduce elements in ascending order. The first token naming [0]
            // creates the element and later ones fill the same one.
            if (i == list.Count)
            {
                list.Add(Activator.CreateInstance(elementType)!);
            }
            StoreBack(list[i]!, inner => list[i] = inner, steps, s, token);
            return current;
        }

        var dictionary = (IDictionary)current;
        var key = KeyOf(current, index);
        if (last)
        {
            dictionary[key] = Convert_(token.Value, elementType, token.Type);
            return current;
        }
        if (!dictionary.Contains(key))
        {
            // The entry must exist before the next step can go inside it; creating it needs a
            // value type or a parameterless constructor.
            dictionary[key] = Activator.CreateInstance(elementType)!;
        }
        StoreBack(dictionary[key]!, inner => dictionary[key] = inner, steps, s, token);
        return current;
    }

    /// <summary>
    /// Fills the inner object from the next step on. A class instance was changed in place and
    /// needs no storing, but a struct was filled as a boxed copy and would be lost. In nested
    /// structs each level stores its own copy on the way back up.
    /// </summary>
    private static void StoreBack(object inner, Action<object> store, List<(string Name, string? Index)> steps, int s, Token token)
    {
        var filled = Set(inner, steps, s + 1, token);
        if (filled.GetType().IsValueType)
        {
            store(filled);
        }
    }
}
