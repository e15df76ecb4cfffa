using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Assets;

/// <summary>
/// An opened bundle: a zip archive with a manifest naming each asset's kind and entry. Assets are decoded on
/// first load and kept until the bundle unloads. A broken bundle never throws out of the load calls: opening
/// reports an error (also for an entry that does not read back as it was written), a failing asset logs and loads
/// as null.
/// </summary>
public sealed class AssetBundle
{
    private readonly object _gate = new();
    private readonly Dictionary<(string Name, string Kind), Asset> _loaded = [];
    private readonly List<BundleManifestEntry> _assets;
    private ZipArchive? _zip;

    private AssetBundle(string name, ZipArchive zip, List<BundleManifestEntry> assets)
    {
        Name = name;
        _zip = zip;
        _assets = assets;
    }

    /// <summary>The path or name the bundle was opened from.</summary>
    public string Name { get; }

    public bool IsUnloaded => _zip is null;

    public IReadOnlyList<BundleManifestEntry> Assets => _assets;

    public string[] GetAllAssetNames() => [.. _assets.Select(a => a.Name).Distinct(StringComparer.Ordinal)];

    public bool Contains(string name) => _assets.Any(a => a.Name == name);

    /// <summary>
    /// Opens a bundle from bytes. Three outcomes: a bundle; null with a null error when there are no bytes at
    /// all (nothing to open is not a failure); null with the reason when the bytes are not a usable bundle.
    /// </summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes, out string? error, string name = "")
    {
        error = null;
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }

        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            error = $"not a bundle archive: {e.Message}";
            return null;
        }

        try
        {
            var manifestEntry = zip.GetEntry(BundleManifest.FileName);
            if (manifestEntry is null)
            {
                error = "bundle has no manifest.json";
                zip.Dispose();
                return null;
            }

            var manifest = BundleManifest.Parse(ReadEntry(manifestEntry), out error);
            if (manifest is null)
            {
                zip.Dispose();
                return null;
            }

            foreach (var a in manifest.Assets)
            {
                if (zip.GetEntry(a.Entry) is null)
                {
                    error = $"bundle lacks entry '{a.Entry}' of asset '{a.Name}'";
                    zip.Dispose();
                    return null;
                }
            }

            error = DamagedEntry(zip);
            if (error is not null)
            {
                zip.Dispose();
                return null;
            }

            return new AssetBundle(name, zip, manifest.Assets);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            error = $"broken bundle archive: {e.Message}";
            zip.Dispose();
            return null;
        }
    }

    /// <summary>As <see cref="LoadFromMemory(byte[], out string?, string)"/>, logging an error instead of returning it.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        var bundle = LoadFromMemory(bytes, out var error);
        if (error is not null)
        {
            Log.Error($"Bundle load failed: {error}");
        }

        return bundle;
    }

    /// <summary>Opens a bundle file synchronously, with the same three outcomes; a missing file is an error.</summary>
    public static AssetBundle? LoadFromFile(string path, out string? error)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read bundle file '{path}': {e.Message}";
            return null;
        }

        var bundle = LoadFromMemory(bytes, out error, path);
        if (error is not null)
        {
            error = $"{error} ({path})";
        }

        return bundle;
    }

    public static AssetBundle? LoadFromFile(string path)
    {
        var bundle = LoadFromFile(path, out var error);
        if (error is not null)
        {
            Log.Error($"Bundle load failed: {error}");
        }

        return bundle;
    }

    /// <summary>The first asset named <paramref name="name"/> of any kind, or null.</summary>
    public Asset? Load(string name) => Load(name, null);

    /// <summary>The asset named <paramref name="name"/> of <paramref name="kind"/> (any kind when null), or null.</summary>
    public Asset? Load(string name, string? kind)
    {
        var entry = Find(name, kind);
        return entry is null ? null : LoadEntry(entry);
    }

    /// <summary>The first asset named <paramref name="name"/> that decodes to <typeparamref name="T"/>, or null.</summary>
    public T? Load<T>(string name) where T : Asset
    {
        foreach (var entry in _assets)
        {
            if (entry.Name == name && LoadEntry(entry) is T asset)
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>Every asset of the bundle (of <paramref name="kind"/> when given), in manifest order; failing ones are left out.</summary>
    public Asset[] LoadAll(string? kind = null)
    {
        var result = new List<Asset>();
        foreach (var entry in _assets)
        {
            if (kind is null || entry.Kind == kind)
            {
                var asset = LoadEntry(entry);
                if (asset is not null)
                {
                    result.Add(asset);
                }
            }
        }

        return [.. result];
    }

    /// <summary>Starts loading one asset; poll the request (or yield it from a routine).</summary>
    public AssetBundleRequest LoadAsync(string name, string? kind)
    {
        var entry = Find(name, kind);
        if (entry is null)
        {
            return new AssetBundleRequest(this, null, null);
        }

        lock (_gate)
        {
            if (_loaded.ContainsKey((entry.Name, entry.Kind)))
            {
                return new AssetBundleRequest(this, entry, Task.FromResult(Array.Empty<byte>()));
            }
        }

        return new AssetBundleRequest(this, entry, Task.Run(() => ReadBytes(entry)));
    }

    /// <summary>Closes the bundle; with <paramref name="withAssets"/> every asset taken from it is released too.</summary>
    public void Unload(bool withAssets)
    {
        List<Asset> assets;
        lock (_gate)
        {
            _zip?.Dispose();
            _zip = null;
            assets = [.. _loaded.Values];
            _loaded.Clear();
        }

        if (withAssets)
        {
            foreach (var a in assets)
            {
                a.Release();
            }
        }
    }

    internal Asset? Complete(BundleManifestEntry entry, byte[] bytes, out string? error)
    {
        lock (_gate)
        {
            if (_loaded.TryGetValue((entry.Name, entry.Kind), out var cached))
            {
                error = null;
                return cached;
            }
        }

        return Decode(entry, bytes, out error);
    }

    private BundleManifestEntry? Find(string name, string? kind) =>
        _assets.FirstOrDefault(a => a.Name == name && (kind is null || a.Kind == kind));

    private Asset? LoadEntry(BundleManifestEntry entry)
    {
        lock (_gate)
        {
            if (_loaded.TryGetValue((entry.Name, entry.Kind), out var cached))
            {
                return cached;
            }
        }

        byte[] bytes;
        try
        {
            bytes = ReadBytes(entry);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ObjectDisposedException)
        {
            Log.Error($"Load asset failed, asset: {entry.Name}, exception: {e.Message}");
            return null;
        }

        return Decode(entry, bytes, out _);
    }

    private Asset? Decode(BundleManifestEntry entry, byte[] bytes, out string? error)
    {
        Asset asset;
        try
        {
            asset = AssetDecoders.Decode(entry.Name, entry.Kind, bytes);
        }
        catch (Exception e)
        {
            error = e.Message;
            Log.Error($"Load asset failed, asset: {entry.Name}, exception: {e.Message}");
            return null;
        }

        lock (_gate)
        {
            if (_zip is null)
            {
                // Unloaded while this load ran: nothing owns the asset any more.
                asset.Release();
                error = "bundle was unloaded";
                return null;
            }

            if (_loaded.TryGetValue((entry.Name, entry.Kind), out var first))
            {
                asset.Release();
                error = null;
                return first;
            }

            _loaded[(entry.Name, entry.Kind)] = asset;
        }

        error = null;
        return asset;
    }

    private byte[] ReadBytes(BundleManifestEntry entry)
    {
        lock (_gate)
        {
            var zip = _zip ?? throw new ObjectDisposedException(nameof(AssetBundle), "The bundle was unloaded.");
            var zipEntry = zip.GetEntry(entry.Entry) ?? throw new InvalidDataException($"entry '{entry.Entry}' is missing");
            return ReadEntry(zipEntry);
        }
    }

    /// <summary>
    /// Reads every entry through once, checking its size and checksum: an archive whose directory is sound can still
    /// hold an entry that does not inflate or inflates to other bytes, and such a bundle must fail to open, as a
    /// broken one does, rather than hand out nothing (or wrong bytes) for that one asset later. Null when all are sound.
    /// </summary>
    private static string? DamagedEntry(ZipArchive zip)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(81920);
        var crc = new Crc32();
        try
        {
            foreach (var entry in zip.Entries)
            {
                crc.Reset();
                long length = 0;
                try
                {
                    using var stream = entry.Open();
                    for (int read; (read = stream.Read(buffer, 0, buffer.Length)) > 0; length += read)
                    {
                        crc.Append(buffer.AsSpan(0, read));
                    }
                }
                catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
                {
                    return $"bundle entry '{entry.FullName}' is damaged: {e.Message}";
                }

                if (length != entry.Length || crc.GetCurrentHashAsUInt32() != entry.Crc32)
                {
                    return $"bundle entry '{entry.FullName}' is damaged: its bytes do not match its checksum";
                }
            }

            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var memory = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
