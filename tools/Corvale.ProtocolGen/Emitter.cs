/*
 * Builds the C# text of one class per call from a parsed record or message definition, and returns
 * it without touching the disk. Record and Message lay out the class, Declarations emits its
 * fields, and Read and Write emit the decoding and encoding statements, calling themselves for
 * list elements, map keys and map values. Types arrive as short words from the table, and one that
 * no branch knows stops generation with an exception. Read and Write have to agree on order and
 * counts, because the generated code puts no field names or type marks on the wire.
 */
using System.Text;

namespace Corvale.ProtocolGen;

/// <summary>Turns record and message definitions into C# source in the house style.</summary>
public sealed class Emitter
{
    /// <summary>
    /// Maps a table word to its C# type and to the buffer methods that read and write it. The names
    /// are pasted into the generated code as they stand, so each must match a method of ReadBuffer
    /// or WriteBuffer letter for letter, and both methods of a row must use the same wire form.
    /// </summary>
    private static readonly Dictionary<string, (string Cs, string Get, string Put)> Primitives = new()
    {
        ["u8"] = ("byte", "GetByte", "PutByte"),
        ["bool"] = ("bool", "GetBool", "PutBool"),
        ["i16"] = ("short", "GetShort", "PutShort"),
        ["u16"] = ("ushort", "GetUShort", "PutUShort"),
        ["i32"] = ("int", "GetInt", "PutInt"),
        ["u32"] = ("uint", "GetUInt", "PutUInt"),
        ["i64"] = ("long", "GetInt64", "PutLong"),
        ["f32"] = ("float", "GetFloat", "PutFloat"),
        ["str"] = ("string", "GetPerfixString", "PutString"),
    };

    /// <summary>
    /// Keyed by record name. It resolves a field whose type is a record, and links a record to its
    /// base, so it has to hold the whole table and not just the record being emitted.
    /// </summary>
    private readonly Dictionary<string, RecordDef> records;

    public Emitter(Dictionary<string, RecordDef> records) => this.records = records;

    public string Record(RecordDef record)
    {
        var sb = new Code();
        sb.Line("namespace Corvale.Game;");
        sb.Line();
        Summary(sb, record.Doc);
        // A record that another one names as its base cannot be sealed, or the derived class would
        // not compile; finding that out takes a scan of all records.
        bool isBase = records.Values.Any(r => r.Base == record.Name);
        string modifiers = isBase ? "public class" : "public sealed class";
        sb.Line(record.Base is null ? $"{modifiers} {record.Name}" : $"{modifiers} {record.Name} : {record.Base}");
        sb.Open();
        Declarations(sb, record.Fields);

        // Declaring the reader constructor removes the implicit parameterless one, so that is
        // written out too. The call to DoDecode is fixed text and relies on Decoder being
        // "DoDecode", which the parser's ctor option sets.
        if (record.ReaderCtor)
        {
            sb.Line();
            sb.Line($"public {record.Name}()");
            sb.Open();
            sb.Close();
            sb.Line();
            sb.Line($"public {record.Name}(ReadBuffer reader)");
            sb.Open();
            sb.Line("DoDecode(reader);");
            sb.Close();
        }

        if (record.Decoder is not null)
        {
            // "self" turns into the record's own name and ends the method with "return this;". A
            // word other than "bool" or "self" gives void.
            string returnType = record.DecodeReturn switch { "bool" => "bool", "self" => record.Name, _ => "void" };
            string modifier = record.Virtual ? "virtual " : record.Override ? "override " : string.Empty;
            sb.Line();
            sb.Line($"public {modifier}{returnType} {record.Decoder}(ReadBuffer reader)");
            sb.Open();
            // Base fields come first on the wire. An override has the same name as the base
            // method, so without "base." the generated method would call itself. A base name
            // missing from the table fails here with a KeyNotFoundException.
            if (record.Base is not null)
            {
                string baseDecoder = records[record.Base].Decoder!;
                sb.Line(record.Override ? $"base.{baseDecoder}(reader);" : $"{baseDecoder}(reader);");
            }
            // The order of the fields in the table is the wire order, so moving a field in its
            // line changes the format.
            foreach (var field in record.Fields)
            {
                Read(sb, field.Type, field.Name, declare: false, inMessage: false);
            }
            if (returnType == "bool")
            {
                sb.Line("return true;");
            }
            else if (returnType == record.Name)
            {
                sb.Line("return this;");
            }
            sb.Close();
        }

        if (record.Encoder)
        {
            string returnType = record.EncodeReturn switch { "bool" => "bool", "self" => record.Name, _ => "void" };
            sb.Line();
            sb.Line($"public {returnType} doEncode(WriteBuffer writer)");
            sb.Open();
            foreach (var field in record.Fields)
            {
                Write(sb, field.Type, field.Name);
            }
            if (returnType == "bool")
            {
                sb.Line("return true;");
            }
            else if (returnType == record.Name)
            {
                sb.Line("return this;");
            }
            sb.Close();
        }
        sb.Close();
        return sb.ToString();
    }

    /// <summary>
    /// The direction decides the body: a message to the server gets only an encoder, one from the
    /// server gets only CreateMsg and a decoder. The idName must be a member of GameMsgType, since
    /// it is pasted into the base constructor call.
    /// </summary>
    public string Message(MessageDef message, string idName)
    {
        var sb = new Code();
        sb.Line("namespace Corvale.Game;");
        sb.Line();
        Summary(sb, message.Doc);
        sb.Line($"public sealed class {message.Name} : GameMsgBase");
        sb.Open();
        if (message.Fields.Count > 0)
        {
            Declarations(sb, message.Fields);
            sb.Line();
        }
        sb.Line($"public {message.Name}() : base(GameMsgType.{idName})");
        sb.Open();
        sb.Close();

        // The second constructor chains to the parameterless one, which passes the id to the base
        // class; without ": this()" the message would have no id. Each argument is then assigned
        // to its Target, in table order.
        if (message.CtorArgs.Count > 0)
        {
            string parameters = string.Join(", ", message.CtorArgs.Select(a => $"{CsType(a.Type)} {a.Param}"));
            sb.Line();
            sb.Line($"public {message.Name}({parameters}) : this()");
            sb.Open();
            foreach (var arg in message.CtorArgs)
            {
                sb.Line($"{arg.Target} = {arg.Param};");
            }
            sb.Close();
        }

        sb.Line();
        if (message.ToServer)
        {
            sb.Line("public override bool doEncode(WriteBuffer writer)");
            sb.Open();
            foreach (var field in message.Fields)
            {
                Write(sb, field.Type, field.Name);
            }
            sb.Line("return true;");
            sb.Close();
        }
        else
        {
            sb.Line($"public static {message.Name} CreateMsg() => new();");
            sb.Line();
            sb.Line("public override bool doDecode(ReadBuffer reader)");
            sb.Open();
            foreach (var field in message.Fields)
            {
                // With inMessage set, a duplicate map key makes the generated doDecode return
                // false instead of throwing.
                Read(sb, field.Type, field.Name, declare: false, inMessage: true);
            }
            sb.Line("return true;");
            sb.Close();
        }
        sb.Close();
        return sb.ToString();
    }

    private static void Summary(Code sb, string doc)
    {
        // An empty text leaves the summary line out. Other text is pasted unescaped, so it has to
        // be valid inside an XML comment.
        if (doc.Length == 0)
        {
            return;
        }
        sb.Line("/// <summary>" + doc + "</summary>");
    }

    /// <summary>
    /// A private field is emitted readonly, and a decoding method cannot assign such a field.
    /// Private therefore suits types that are filled in place, such as lists, maps and records
    /// without a reader constructor.
    /// </summary>
    private void Declarations(Code sb, List<FieldDef> fields)
    {
        foreach (var field in fields)
        {
            string access = field.Private ? "private readonly" : "public";
            string init = Initialiser(field.Type);
            if (init.Length > 0 && !field.Private && !IsCollectionOrRecord(field.Type))
            {
                sb.Line($"{access} {CsType(field.Type)} {field.Name} = {init};");
            }
            else if (init.Length > 0)
            {
                sb.Line($"{access} {CsType(field.Type)} {field.Name} = {init};");
            }
            else
            {
                sb.Line($"{access} {CsType(field.Type)} {field.Name};");
            }
        }
    }

    private bool IsCollectionOrRecord(string type) =>
        type.StartsWith("list<", StringComparison.Ordinal) || type.StartsWith("map", StringComparison.Ordinal) || records.ContainsKey(type);

    /// <summary>
    /// An empty result means no initialiser, which leaves numbers and bools at their defaults.
    /// Strings, byte arrays, collections and records get a value so that a new object holds no null
    /// there; the decoder adds to collections without creating them.
    /// </summary>
    private string Initialiser(string type)
    {
        if (type == "str")
        {
            return "string.Empty";
        }
        if (type == "raw16")
        {
            return "new byte[16]";
        }
        return IsCollectionOrRecord(type) ? "new()" : string.Empty;
    }

    private string CsType(string type)
    {
        if (Primitives.TryGetValue(type, out var p))
        {
            return p.Cs;
        }
        if (type == "raw16")
        {
            return "byte[]";
        }
        if (type.StartsWith("list<", StringComparison.Ordinal))
        {
            // The slice drops the five characters of "list<" and the closing bracket: "list<u16>"
            // gives "u16" and so List of ushort.
            return $"List<{CsType(type[5..^1])}>";
        }
        if (type.StartsWith("map", StringComparison.Ordinal))
        {
            var (key, value) = MapTypes(type);
            return $"Dictionary<{CsType(key)}, {CsType(value)}>";
        }
        if (records.ContainsKey(type))
        {
            return type;
        }
        throw new InvalidOperationException($"Unknown type {type}");
    }

    /// <summary>
    /// Works for "map&lt;" and "map=" alike, as it starts at the first '&lt;'. For "map&lt;i32,
    /// str&gt;" the inner text is "i32, str", cut at its first comma into "i32" and "str". The key
    /// therefore cannot contain a comma itself, and a type without one fails with a range
    /// exception.
    /// </summary>
    private static (string Key, string Value) MapTypes(string type)
    {
        int open = type.IndexOf('<');
        string inner = type[(open + 1)..^1];
        int comma = inner.IndexOf(',');
        return (inner[..comma].Trim(), inner[(comma + 1)..].Trim());
    }

    /// <summary>
    /// Makes a local variable's stem from a field name: "m_Items" and "Items" both become "items".
    /// At least one character must remain after the prefix.
    /// </summary>
    private static string Local(string field)
    {
        string name = field.StartsWith("m_", StringComparison.Ordinal) ? field[2..] : field;
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Emits the statements that read one value into target. With declare set, target is a new
    /// local, as for list elements and map entries; otherwise it is an existing field.
    /// </summary>
    private void Read(Code sb, string type, string target, bool declare, bool inMessage)
    {
        if (Primitives.TryGetValue(type, out var p))
        {
            sb.Line(declare ? $"{p.Cs} {target} = reader.{p.Get}();" : $"{target} = reader.{p.Get}();");
            return;
        }
        if (records.TryGetValue(type, out var record))
        {
            // A reader constructor yields a fresh object that replaces the target. Otherwise the
            // decoder runs on the object already there, which must exist: a field has it from its
            // initialiser, a local from the line emitted just before.
            if (record.ReaderCtor)
            {
                sb.Line(declare ? $"var {target} = new {type}(reader);" : $"{target} = new {type}(reader);");
            }
            else
            {
                if (declare)
                {
                    sb.Line($"var {target} = new {type}();");
                }
                sb.Line($"{target}.{record.Decoder}(reader);");
            }
            return;
        }
        // The count is named after its field so that several collections in one decoder don't
        // clash: "m_Items" gives "itemsCount". Two collections whose names differ only by "m_" or
        // the first letter's case would collide.
        string count = Local(target) + "Count";
        if (type.StartsWith("list<", StringComparison.Ordinal))
        {
            string element = type[5..^1];
            sb.Line($"int {count} = reader.GetUShort();");
            sb.Line($"for (int i = 0; i < {count}; i++)");
            sb.Open();
            if (Primitives.TryGetValue(element, out var ep))
            {
                sb.Line($"{target}.Add(reader.{ep.Get}());");
            }
            else
            {
                Read(sb, element, "item", declare: true, inMessage);
                sb.Line($"{target}.Add(item);");
            }
            sb.Close();
            return;
        }
        if (type.StartsWith("map", StringComparison.Ordinal))
        {
            // "map=" lets a later entry overwrite an earlier one with the same key. A plain map
            // treats a repeated key as bad input: a message decoder returns false, a record
            // decoder throws.
            bool replace = type.StartsWith("map=", StringComparison.Ordinal);
            var (key, value) = MapTypes(type);
            sb.Line($"int {count} = reader.GetUShort();");
            sb.Line($"for (int i = 0; i < {count}; i++)");
            sb.Open();
            Read(sb, key, "key", declare: true, inMessage);
            Read(sb, value, "value", declare: true, inMessage);
            if (replace)
            {
                sb.Line($"{target}[key] = value;");
            }
            else
            {
                sb.Line($"if (!{target}.TryAdd(key, value))");
                sb.Open();
                sb.Line(inMessage ? "return false;" : $"throw MsgDecodeException.DuplicateKey(nameof({target}), key);");
                sb.Close();
            }
            sb.Close();
            return;
        }
        throw new InvalidOperationException($"Cannot read {type}");
    }

    /// <summary>
    /// Counterpart of Read: the same types have to produce the same sequence, with key before
    /// value. Counts go out as 16 bits, so a list or map may hold at most 65535 entries.
    /// </summary>
    private void Write(Code sb, string type, string target)
    {
        if (Primitives.TryGetValue(type, out var p))
        {
            sb.Line($"writer.{p.Put}({target});");
            return;
        }
        if (type == "raw16")
        {
            sb.Line($"writer.PutBytes({target});");
            return;
        }
        if (records.ContainsKey(type))
        {
            // Relies on the fixed name doEncode, which Record also emits; whatever the call
            // returns is dropped.
            sb.Line($"{target}.doEncode(writer);");
            return;
        }
        if (type.StartsWith("list<", StringComparison.Ordinal))
        {
            sb.Line($"writer.PutUShort((ushort){target}.Count);");
            sb.Line($"foreach (var item in {target})");
            sb.Open();
            Write(sb, type[5..^1], "item");
            sb.Close();
            return;
        }
        if (type.StartsWith("map", StringComparison.Ordinal))
        {
            var (key, value) = MapTypes(type);
            sb.Line($"writer.PutUShort((ushort){target}.Count);");
            sb.Line($"foreach (var (key, value) in {target})");
            sb.Open();
            Write(sb, key, "key");
            Write(sb, value, "value");
            sb.Close();
            return;
        }
        throw new InvalidOperationException($"Cannot write {type}");
    }

    /// <summary>
    /// Collects lines at the current depth, four spaces a level. Every Open needs its Close: one
    /// Close too many makes the depth negative, and the append then throws.
    /// </summary>
    private sealed class Code
    {
        private readonly StringBuilder text = new();
        private int depth;

        public void Line(string line = "")
        {
            if (line.Length > 0)
            {
                text.Append(' ', depth * 4).Append(line);
            }
            // A fixed '\n' keeps the text the same on each platform, which matters because the
            // tool compares it with the file on disk to decide whether to rewrite.
            text.Append('\n');
        }

        public void Open()
        {
            Line("{");
            depth++;
        }

        public void Close()
        {
            depth--;
            Line("}");
        }

        public override string ToString() => text.ToString();
    }
}
