using System.Text.RegularExpressions;

namespace Corvale.ProtocolGen;

/// <summary>
/// Writes from protocol.txt one C# class per record and per message into src/Corvale.Game/net, the dispatchers and
/// the network facade's operations beside them, and the dispatch tables of the game's tests, each file ending in
/// ".g.cs". "ProtocolGen [root] [--out folder]" writes below another folder in place of the repository root.
/// </summary>
public static class Program
{
    public const string Suffix = ".g.cs";

    /// <summary>The game's network folder, below the repository root.</summary>
    public const string NetPath = "src/Corvale.Game/net";

    /// <summary>The folder of the network tests, below the repository root.</summary>
    public const string NetTestsPath = "tests/Corvale.Game.Tests/net";

    /// <summary>The folders whose ".g.cs" files are all written here.</summary>
    public static readonly string[] OwnedFolders = [NetPath, NetTestsPath];

    public static int Main(string[] args)
    {
        string? root = null;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                output = args[++i];
            }
            else
            {
                root = args[i];
            }
        }
        root ??= FindRoot();
        output ??= root;

        var files = Generate(root);
        var (written, removed) = WriteAll(output, files);
        Console.WriteLine($"{written} files written, {removed} removed, {files.Count} generated.");
        return 0;
    }

    /// <summary>
    /// Writes the files below <paramref name="output"/> (unchanged ones are left alone) and deletes every other
    /// ".g.cs" file of the owned folders there, whose line left the table.
    /// </summary>
    public static (int Written, int Removed) WriteAll(string output, IReadOnlyList<GeneratedFile> files)
    {
        int written = files.Sum(f => Write(Path.Combine(output, f.Path), f.Text));
        return (written, RemoveStale(output, files));
    }

    /// <summary>The net folder of the game, where the generated wire classes, dispatchers and facade are committed.</summary>
    public static string NetFolder(string root) => Path.Combine(root, NetPath);

    /// <summary>Every generated file: its path below the repository root (with '/') and its text.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(string root)
    {
        var protocol = Protocol.Read(
            Path.Combine(root, "tools", "Corvale.ProtocolGen", "protocol.txt"),
            Path.Combine(NetFolder(root), "messages", "GameMsgType.cs"));

        var emitter = new Emitter(protocol.Records);
        var files = new List<GeneratedFile>();
        foreach (var record in protocol.Records.Values.Where(r => !r.Custom))
        {
            files.Add(new GeneratedFile($"{NetPath}/records/{record.Name}{Suffix}", emitter.Record(record)));
        }
        foreach (var message in protocol.Messages.Where(m => !m.Custom))
        {
            string folder = protocol.BlockOf(message).Folder;
            files.Add(new GeneratedFile($"{NetPath}/messages/{folder}/{message.Name}{Suffix}", emitter.Message(message, protocol.IdName(message))));
        }

        var dispatch = new DispatchEmitter(protocol, emitter);
        foreach (var block in protocol.Blocks.Where(b => b.Dispatcher is not null))
        {
            files.Add(new GeneratedFile($"{NetPath}/{block.Dispatcher}{Suffix}", dispatch.Dispatcher(block)));
        }
        files.Add(new GeneratedFile($"{NetPath}/NetworkMessage{Suffix}", dispatch.Facade()));
        files.Add(new GeneratedFile($"{NetTestsPath}/DispatchTables{Suffix}", dispatch.TestTables()));
        return files;
    }

    private static int Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            return 0;
        }
        File.WriteAllText(path, text);
        return 1;
    }

    private static int RemoveStale(string output, IReadOnlyList<GeneratedFile> files)
    {
        var wanted = files.Select(f => Path.GetFullPath(Path.Combine(output, f.Path))).ToHashSet(StringComparer.Ordinal);
        int removed = 0;
        foreach (string folder in OwnedFolders.Select(f => Path.Combine(output, f)).Where(Directory.Exists))
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*" + Suffix, SearchOption.AllDirectories))
            {
                if (!wanted.Contains(Path.GetFullPath(path)))
                {
                    File.Delete(path);
                    removed++;
                }
            }
        }
        return removed;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Corvale.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("Corvale.slnx not found above the tool.");
    }
}

/// <summary>One generated file: its path below the net folder, with '/' between folders, and its text.</summary>
public sealed record GeneratedFile(string Path, string Text);

public sealed record FieldDef(string Type, string Name, bool Private);

public static class Fields
{
    public static List<FieldDef> Parse(string text)
    {
        var fields = new List<FieldDef>();
        foreach (string part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int space = part.LastIndexOf(' ');
            string type = part[..space].Trim();
            string name = part[(space + 1)..];
            bool isPrivate = name.StartsWith('-');
            fields.Add(new FieldDef(type, isPrivate ? name[1..] : name, isPrivate));
        }
        return fields;
    }

    public static (string Head, string Fields, string Doc) Split(string line)
    {
        string doc = string.Empty;
        int dash = line.IndexOf(" -- ", StringComparison.Ordinal);
        if (dash >= 0)
        {
            doc = line[(dash + 4)..].Trim();
            line = line[..dash];
        }
        else if (line.EndsWith(" --", StringComparison.Ordinal))
        {
            line = line[..^3];
        }
        int bar = line.IndexOf('|');
        return bar < 0 ? (line.Trim(), string.Empty, doc) : (line[..bar].Trim(), line[(bar + 1)..].Trim(), doc);
    }
}

public sealed class RecordDef
{
    public string Name = "";
    public string? Base;
    public string? Decoder;
    public string DecodeReturn = "void";
    public bool Virtual;
    public bool Override;
    public string EncodeReturn = "void";
    public bool ReaderCtor;
    public bool Custom;

    /// <summary>A plain value (a struct): copied wherever it is kept, so a message carries it without an object of its own.</summary>
    public bool Value;
    public List<FieldDef> Fields = [];
    public string Doc = "";

    /// <summary>The decoder's name; "doDecode" unless the table names another.</summary>
    public string DecoderName => Decoder ?? "doDecode";

    /// <summary>The encoder's name mirrors the decoder's: DoDecode pairs with DoEncode, doDecode with doEncode.</summary>
    public string EncoderName => DecoderName.Replace("Decode", "Encode", StringComparison.Ordinal);

    public static RecordDef Parse(string line)
    {
        var (head, fields, doc) = ProtocolGen.Fields.Split(line);
        var words = head.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var record = new RecordDef { Name = words[1], Doc = doc, Fields = ProtocolGen.Fields.Parse(fields) };
        for (int i = 2; i < words.Length; i++)
        {
            string w = words[i];
            if (w == ":")
            {
                record.Base = words[++i];
            }
            else if (w.StartsWith("dec=", StringComparison.Ordinal))
            {
                record.Decoder = w[4..];
            }
            else if (w.StartsWith("ret=", StringComparison.Ordinal))
            {
                record.DecodeReturn = w[4..];
            }
            else if (w.StartsWith("encret=", StringComparison.Ordinal))
            {
                record.EncodeReturn = w[7..];
            }
            else
            {
                switch (w)
                {
                    case "virtual": record.Virtual = true; break;
                    case "override": record.Override = true; break;
                    case "ctor": record.ReaderCtor = true; record.Decoder = "DoDecode"; break;
                    case "custom": record.Custom = true; break;
                    case "value": record.Value = true; break;
                    default: throw new InvalidOperationException($"Unknown record option {w} in {line}");
                }
            }
        }
        return record;
    }
}

public sealed class MessageDef
{
    public bool ToServer;
    public int Id;
    public string Name = "";
    public bool Custom;
    public List<(string Param, string Type, string Target)> CtorArgs = [];
    public List<FieldDef> Fields = [];
    public string Doc = "";

    /// <summary>A reply or push: its dispatcher slot, and the named callback type of the facade, if any.</summary>
    public string? Slot;
    public string? SlotType;

    /// <summary>A push: the facade operation that registers its handler.</summary>
    public string? Push;

    /// <summary>A request: the facade operation that sends it, its parameters and the ids of the replies whose slots it fills.</summary>
    public SendDef? Send;

    public static MessageDef Parse(string line)
    {
        var (head, fields, doc) = ProtocolGen.Fields.Split(line);
        var m = Regex.Match(head, @"^(C2S|S2C) (\d+) (\w+)(.*)$");
        if (!m.Success)
        {
            throw new InvalidOperationException($"Cannot read {line}");
        }
        var message = new MessageDef
        {
            ToServer = m.Groups[1].Value == "C2S",
            Id = int.Parse(m.Groups[2].Value),
            Name = m.Groups[3].Value,
            Fields = ProtocolGen.Fields.Parse(fields),
            Doc = doc,
        };
        foreach (string word in Words(m.Groups[4].Value))
        {
            message.Option(word, line);
        }
        return message;
    }

    private void Option(string word, string line)
    {
        if (word == "custom")
        {
            Custom = true;
        }
        else if (word.StartsWith("ctor(", StringComparison.Ordinal) && word.EndsWith(')'))
        {
            foreach (string arg in word[5..^1].Split(',', StringSplitOptions.TrimEntries))
            {
                var parts = arg.Split(':');
                CtorArgs.Add((parts[0], parts[1], parts[2]));
            }
        }
        else if (word.StartsWith("slot=", StringComparison.Ordinal) && !ToServer)
        {
            var parts = word[5..].Split(':');
            Slot = parts[0];
            SlotType = parts.Length > 1 ? parts[1] : null;
        }
        else if (word.StartsWith("push=", StringComparison.Ordinal) && !ToServer)
        {
            Push = word[5..];
        }
        else if (word.StartsWith("send=", StringComparison.Ordinal) && ToServer)
        {
            Send = SendDef.Parse(word[5..], Send?.Replies ?? []);
        }
        else if (word.StartsWith("reply=", StringComparison.Ordinal) && ToServer)
        {
            var replies = word[6..].Split(',').Select(int.Parse).ToList();
            Send = Send is null ? throw new InvalidOperationException($"reply= before send= in {line}") : Send with { Replies = replies };
        }
        else
        {
            throw new InvalidOperationException($"Unknown message option {word} in {line}");
        }
    }

    /// <summary>The words of a line's head; a word runs on through spaces inside parentheses.</summary>
    private static IEnumerable<string> Words(string text)
    {
        var word = new System.Text.StringBuilder();
        int depth = 0;
        foreach (char c in text)
        {
            depth += c == '(' ? 1 : c == ')' ? -1 : 0;
            if (c == ' ' && depth == 0)
            {
                if (word.Length > 0)
                {
                    yield return word.ToString();
                    word.Clear();
                }
                continue;
            }
            word.Append(c);
        }
        if (word.Length > 0)
        {
            yield return word.ToString();
        }
    }
}

/// <summary>
/// The facade operation of a request: "Name(msg)" takes the request built by the caller; "Name(a, b:Type)" builds
/// it and sets its first fields from the parameters in order (a parameter of another type than its field, an enum
/// say, is cast); "Name()" sends it with its fields left at their defaults.
/// </summary>
public sealed record SendDef(string Operation, bool CallerBuilt, List<(string Name, string? Type)> Parameters, List<int> Replies)
{
    public static SendDef Parse(string text, List<int> replies)
    {
        int open = text.IndexOf('(');
        if (open < 0 || !text.EndsWith(')'))
        {
            throw new InvalidOperationException($"Cannot read send={text}");
        }
        var parameters = text[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.Split(':') is var parts && parts.Length > 1 ? (parts[0], (string?)parts[1]) : (p, null))
            .ToList();
        bool callerBuilt = parameters is [("msg", null)];
        return new SendDef(text[..open], callerBuilt, callerBuilt ? [] : parameters, replies);
    }
}

/// <summary>
/// An id block: its message folder and, when it has one, its dispatcher, the network manager's field that holds
/// it, and the warning for an id of the block without a slot ({0} the id's name, {1} the id); none means silence,
/// and "format" records the text formatted beforehand.
/// </summary>
public sealed class BlockDef
{
    public int Block;
    public string Folder = "";
    public string? Dispatcher;
    public string? Field;
    public string? Warning;
    public bool Preformat;

    public static BlockDef Parse(string line)
    {
        var m = Regex.Match(line, @"^block 0x([0-9A-Fa-f]{2}) (\w+)(?: (\w+) (\w+)(?: (format )?""(.*)"")?)?$");
        if (!m.Success)
        {
            throw new InvalidOperationException($"Cannot read {line}");
        }
        return new BlockDef
        {
            Block = Convert.ToInt32(m.Groups[1].Value, 16),
            Folder = m.Groups[2].Value,
            Dispatcher = m.Groups[3].Success ? m.Groups[3].Value : null,
            Field = m.Groups[4].Success ? m.Groups[4].Value : null,
            Preformat = m.Groups[5].Success,
            Warning = m.Groups[6].Success ? m.Groups[6].Value : null,
        };
    }
}
