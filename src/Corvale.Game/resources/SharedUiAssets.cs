namespace Corvale.Game.Resources;

/// <summary>
/// Loads the atlases and the font every layout draws with, once for the whole run. They are read straight from
/// their bundle files (the cache first, then the built-in assets), so they also serve the windows shown before
/// the bundle loader and the downloader have run.
/// </summary>
public static class SharedUiAssets
{
    private static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);

    // Atlases being read ahead on a thread of their own, with the file each was read from. A load that comes first
    // waits for the read (or does it, when the thread has not begun it).
    private static readonly Dictionary<string, Lazy<(string Path, UIAtlasAsset? Asset)>> ReadAhead = new(StringComparer.Ordinal);

    // Fonts being loaded on a thread of their own, with the stamp of the file each was read from. A load that comes
    // first waits for it and takes its outcome, unless the file changed since.
    private static readonly Dictionary<string, Lazy<(string? From, bool Loaded)>> FontsAhead = new(StringComparer.Ordinal);

    static SharedUiAssets() => ResettableState.Register(static () =>
    {
        Loaded.Clear();
        ForgetReadAhead();
    });

    /// <summary>
    /// Starts loading the font <paramref name="name"/> on a thread of its own, so that the first window does not wait
    /// for it: <see cref="LoadFont"/> then waits for that load and takes its outcome.
    /// </summary>
    public static void LoadFontAhead(string name)
    {
        // The path is settled here, not on the loading thread: settling it asks the scene for its switches, which
        // only the thread that builds the scene may walk once the engine loop exists.
        var path = BundleLoader.GetAssetPathBySyncLoad($"ui/{name}.u");
        var load = new Lazy<(string? From, bool Loaded)>(() => (Stamp(path), LoadFontNow(name, path)), LazyThreadSafetyMode.ExecutionAndPublication);
        lock (ReadAhead)
        {
            if (!FontsAhead.TryAdd(name, load))
            {
                return;
            }
        }

        new Thread(() => _ = load.Value) { IsBackground = true, Name = "Shared font" }.Start();
    }

    /// <summary>
    /// Starts reading and decoding the atlases <paramref name="names"/> on a thread of their own, so that the first window
    /// does not wait for them: <see cref="LoadAtlas"/> then takes what was read, when it came from the file it would
    /// read itself. A read that fails leaves the load to <see cref="LoadAtlas"/>, which reports and repairs.
    /// </summary>
    public static void ReadAtlasesAhead(params string[] names)
    {
        UIAtlasAsset.RegisterDecoder();
        var reads = new List<Lazy<(string Path, UIAtlasAsset? Asset)>>();
        lock (ReadAhead)
        {
            foreach (var name in names)
            {
                // Settled here, as for the font ahead: the reading thread must not walk the scene.
                var path = BundleLoader.GetAssetPathBySyncLoad($"ui/{name}.u");
                var read = new Lazy<(string Path, UIAtlasAsset? Asset)>(() => ReadQuietly(name, path), LazyThreadSafetyMode.ExecutionAndPublication);
                if (ReadAhead.TryAdd(name, read))
                {
                    reads.Add(read);
                }
            }
        }

        new Thread(() =>
        {
            foreach (var read in reads)
            {
                _ = read.Value;
            }
        })
        { IsBackground = true, Name = "Shared atlases" }.Start();
    }

    private static (string Path, UIAtlasAsset? Asset) ReadQuietly(string name, string path)
    {
        if (!File.Exists(path) || AssetBundle.LoadFromFile(path, out _) is not { } bundle)
        {
            return (path, null);
        }

        try
        {
            // Its page is decoded here too, where the backend can, so the first draw only uploads it.
            var asset = bundle.Load(name, UIAtlasAsset.AtlasKind) as UIAtlasAsset;
            if (asset is not null)
            {
                TextureRegistry.DecodeAhead(asset.Atlas.TextureId);
            }

            return (path, asset);
        }
        catch (Exception)
        {
            return (path, null);
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>The atlas read ahead for <paramref name="name"/>, when it was read from the file a load reads now.</summary>
    private static UIAtlasAsset? TakeReadAhead(string name)
    {
        Lazy<(string Path, UIAtlasAsset? Asset)>? read;
        lock (ReadAhead)
        {
            if (!ReadAhead.Remove(name, out read))
            {
                return null;
            }
        }

        var (path, asset) = read.Value;
        if (asset is not null && path != BundleLoader.GetAssetPathBySyncLoad($"ui/{name}.u"))
        {
            asset.Release();
            return null;
        }

        return asset;
    }

    /// <summary>Waits until every atlas and font asked for ahead has been read; for tests.</summary>
    internal static void WaitForReadAhead()
    {
        Lazy<(string Path, UIAtlasAsset? Asset)>[] reads;
        Lazy<(string? From, bool Loaded)>[] fonts;
        lock (ReadAhead)
        {
            reads = [.. ReadAhead.Values];
            fonts = [.. FontsAhead.Values];
        }

        foreach (var read in reads)
        {
            _ = read.Value;
        }

        foreach (var font in fonts)
        {
            _ = font.Value;
        }
    }

    private static void ForgetReadAhead()
    {
        Lazy<(string Path, UIAtlasAsset? Asset)>[] reads;
        lock (ReadAhead)
        {
            reads = [.. ReadAhead.Values];
            ReadAhead.Clear();
            FontsAhead.Clear();
        }

        foreach (var read in reads)
        {
            if (read.IsValueCreated)
            {
                read.Value.Asset?.Release();
            }
        }
    }

    /// <summary>Makes the atlas in "ui/{name}.u" known to layouts; false with a log line when it cannot.</summary>
    public static bool LoadAtlas(string name)
    {
        if (UiAtlas.Find(name) is not null && Loaded.Contains(name))
        {
            return true;
        }

        if (TakeReadAhead(name) is { } ahead)
        {
            UiAtlas.Register(ahead.Atlas);
            Loaded.Add(name);
            return true;
        }

        var bundle = Open(name);
        if (bundle is null)
        {
            return false;
        }

        try
        {
            UIAtlasAsset.RegisterDecoder();
            if (bundle.Load(name, UIAtlasAsset.AtlasKind) is not UIAtlasAsset asset)
            {
                Log.Error($"Atlas {name} is missing from its bundle or unreadable");
                return false;
            }

            UiAtlas.Register(asset.Atlas);
            Loaded.Add(name);
            return true;
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>Makes the font in "ui/{name}.u" known to layouts by its name.</summary>
    public static bool LoadFont(string name) => LoadFont(name, out _);

    /// <summary>
    /// Makes the font in "ui/{name}.u" known to layouts by its name, read again (the face replaced) when the file a
    /// load reads now is not the one it was read from; <paramref name="from"/> is the stamp of the file read.
    /// </summary>
    public static bool LoadFont(string name, out string? from)
    {
        Lazy<(string? From, bool Loaded)>? ahead;
        lock (ReadAhead)
        {
            FontsAhead.Remove(name, out ahead);
        }

        var now = SourceStamp(name);
        if (ahead is not null)
        {
            (from, var loaded) = ahead.Value;

            // The update check may have rewritten the cached copy (or cached one over the built-in copy) since.
            if (from == now)
            {
                return loaded;
            }
        }

        from = now;
        return LoadFontNow(name, replace: FontRegistry.IdOf(name) != 0);
    }

    /// <summary>The file a load of "ui/{name}.u" reads now (the cached copy first, then the built-in one), with its length and time written; null when there is none.</summary>
    public static string? SourceStamp(string name) => Stamp(BundleLoader.GetAssetPathBySyncLoad($"ui/{name}.u"));

    private static string? Stamp(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? $"{file.FullName}|{file.Length}|{file.LastWriteTimeUtc.Ticks}" : null;
    }

    private static bool LoadFontNow(string name, string? path = null, bool replace = false)
    {
        if (!replace && FontRegistry.IdOf(name) != 0)
        {
            return true;
        }

        var bundle = Open(name, path);
        if (bundle is null)
        {
            return false;
        }

        try
        {
            return bundle.Load(name, AssetKinds.Font) is FontAsset;
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>
    /// The bundle "ui/{name}.u" opened from the cache, or from the built-in assets; a cached copy that cannot be read
    /// is deleted (the next update check fetches it again) and the built-in copy is read instead.
    /// </summary>
    private static AssetBundle? Open(string name, string? path = null)
    {
        var bundlePath = $"ui/{name}.u";
        path ??= BundleLoader.GetAssetPathBySyncLoad(bundlePath);
        if (!File.Exists(path))
        {
            Log.Error($"Shared UI bundle missing: {path}");
            return null;
        }

        var bundle = AssetBundle.LoadFromFile(path, out var error);
        if (bundle is null && path == BundleLoader.GetAssetBundlePersistPath(bundlePath) && BundleLoader.DropDamagedCopy(bundlePath))
        {
            Log.Error($"Shared UI bundle unreadable: {path}: {error}; the built-in copy is read instead");
            path = BundleLoader.GetAssetBundleStreamingPath(bundlePath);
            bundle = AssetBundle.LoadFromFile(path, out error);
        }

        if (bundle is null)
        {
            Log.Error($"Shared UI bundle unreadable: {path}: {error}");
        }

        return bundle;
    }
}
