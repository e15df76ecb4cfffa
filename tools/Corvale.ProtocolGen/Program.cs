using System.Text.RegularExpressions;

namespace Corvale.ProtocolGen;

/// <summary>
/// Writes one C# class per record and per message of protocol.txt into src/Corvale.Game/net, each file ending in
/// ".g.cs". "ProtocolGen [root] [--out folder]" writes into another folder in place of the net folder.
/// </summary>
public static class Program
{
    public const string Suffix = ".g.cs";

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
        output ??= NetFolder(root);

        var files = Generate(root);
        var (written, removed) = WriteAll(output, files);
        Console.WriteLine($"{written} files written, {removed} removed, {files.Count} generated.");
        return 0;
    }

    /// <summary>
    /// Writes the files below <paramref name="output"/> (unchanged ones are left alone) and deletes every other
    /// ".g.cs" file there, whose line left the table.
    /// </summary>
    public static (int Written, int Removed) WriteAll(string output, IReadOnlyList<GeneratedFile> files)
    {
        int written = files.Sum(f => Write(Path.Combine(output, f.Path), f.Text));
        return (written, RemoveStale(output, files));
    }

    /// <summary>The net folder of the game, where the generated files are committed.</summary>
    public static string NetFolder(string root) => Path.Combine(root, "src", "Corvale.Game", "net");

    /// <summary>Every generated file: its path below the net folder (with '/') and its text.</summary>
    public static IReadOnlyList<GeneratedFile> Generate(string root)
    {
        string table = Path.Combine(root, "tools", "Corvale.ProtocolGen", "protocol.txt");
        var ids = ReadIds(Path.Combine(NetFolder(root), "messages", "GameMsgType.cs"));

        var records = new Dictionary<string, RecordDef>();
        var messages = new List<MessageDef>();
        foreach (string raw in File.ReadAllLines(table))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            if (line.StartsWith("record ", StringComparison.Ordinal))
            {
                var record = RecordDef.Parse(line);
                records.Add(record.Name, record);
            }
            else
            {
                messages.Add(MessageDef.Parse(line));
            }
        }

        var emitter = new Emitter(records);
        var files = new List<GeneratedFile>();
        foreach (var record in records.Values.Where(r => !r.Custom))
        {
            files.Add(new GeneratedFile($"records/{record.Name}{Suffix}", emitter.Record(record)));
        }
        foreach (var message in messages.Where(m => !m.Custom))
        {
            string folder = BlockFolder(message.Id);
            string idName = ids.TryGetValue(message.Id, out var name)
                ? name
                : throw new InvalidOperationException($"No id name for {message.Id}.");
            files.Add(new GeneratedFile($"messages/{folder}/{message.Name}{Suffix}", emitter.Message(message, idName)));
        }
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
        if (!Directory.Exists(output))
        {
            return 0;
        }
        var wanted = files.Select(f => Path.GetFullPath(Path.Combine(output, f.Path))).ToHashSet(StringComparer.Ordinal);
        int removed = 0;
        foreach (string path in Directory.EnumerateFiles(output, "*" + Suffix, SearchOption.AllDirectories))
        {
            if (!wanted.Contains(Path.GetFullPath(path)))
            {
                File.Delete(path);
                removed++;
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

    private static Dictionary<int, string> ReadIds(string path)
    {
        var ids = new Dictionary<int, string>();
        foreach (Match m in Regex.Matches(File.ReadAllText(path), @"^\s*(\w+) = (\d+),", RegexOptions.Multiline))
        {
            ids[int.Parse(m.Groups[2].Value)] = m.Groups[1].Value;
        }
        return ids;
    }

    private static string BlockFolder(int id) => (id >> 8) switch
    {
        0x01 => "account",
        0x03 => "chat",
        0x05 => "player",
        0x07 => "item",
        0x09 => "friend",
        0x12 => "mail",
        0x13 => "mall",
        0x14 => "room",
        0x1A => "activity",
        0x1C => "traincamp",
        0x2B => "roombroadcast",
        0x35 => "luckyclub",
        _ => throw new InvalidOperationException($"No folder for block of {id}."),
    };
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

    public static MessageDef Parse(string line)
    {
        var (head, fields, doc) = ProtocolGen.Fields.Split(line);
        var m = Regex.Match(head, @"^(C2S|S2C) (\d+) (\w+)\s*(custom|ctor\((.*)\))?$");
        if (!m.Success)
        {
            throw new InvalidOperationException($"Cannot read {line}");
        }
        var message = new MessageDef
        {
            ToServer = m.Groups[1].Value == "C2S",
            Id = int.Parse(m.Groups[2].Value),
            Name = m.Groups[3].Value,
            Custom = m.Groups[4].Value == "custom",
            Fields = ProtocolGen.Fields.Parse(fields),
            Doc = doc,
        };
        if (m.Groups[5].Success)
        {
            foreach (string arg in m.Groups[5].Value.Split(',', StringSplitOptions.TrimEntries))
            {
                var parts = arg.Split(':');
                message.CtorArgs.Add((parts[0], parts[1], parts[2]));
            }
        }
        return message;
    }
}
