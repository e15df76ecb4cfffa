using System.IO.Compression;

namespace Corvale.Engine.Assets;

/// <summary>
/// Builds a bundle file. Output depends only on what was added: entries are sorted by name and carry one
/// fixed time stamp, so the same sources give the same bytes.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<BundleManifestEntry> _assets = [];
    private readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    /// <summary>Adds an asset whose bytes are stored in the entry <paramref name="entry"/>; several assets may share one entry.</summary>
    public BundleWriter Add(string name, string kind, string entry, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentException.ThrowIfNullOrEmpty(entry);
        if (entry == BundleManifest.FileName)
        {
            throw new ArgumentException("The manifest's entry name is reserved.", nameof(entry));
        }

        if (_assets.Any(a => a.Name == name && a.Kind == kind))
        {
            throw new ArgumentException($"Asset '{name}' of kind '{kind}' is already in the bundle.", nameof(name));
        }

        _entries[entry] = bytes;
        _assets.Add(new BundleManifestEntry(name, kind, entry));
        return this;
    }

    public byte[] ToBytes()
    {
        var manifest = new BundleManifest
        {
            Assets = [.. _assets.OrderBy(a => a.Name, StringComparer.Ordinal).ThenBy(a => a.Kind, StringComparer.Ordinal)],
        };

        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleManifest.FileName, manifest.ToUtf8());
            foreach (var (entry, bytes) in _entries)
            {
                WriteEntry(zip, entry, bytes);
            }
        }

        return memory.ToArray();
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] bytes)
    {
        // PNG, OGG and fonts are already packed; storing them keeps loads cheap.
        var level = IsPacked(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static bool IsPacked(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
}
