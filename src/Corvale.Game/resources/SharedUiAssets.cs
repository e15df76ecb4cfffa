namespace Corvale.Game.Resources;

/// <summary>
/// Loads the atlases and the font every layout draws with, once for the whole run. They are read straight from
/// their bundle files (the cache first, then the built-in assets), so they also serve the windows shown before
/// the bundle loader and the downloader have run.
/// </summary>
public static class SharedUiAssets
{
    private static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);

    static SharedUiAssets() => ResettableState.Register(Loaded.Clear);

    /// <summary>Makes the atlas in "ui/{name}.u" known to layouts; false with a log line when it cannot.</summary>
    public static bool LoadAtlas(string name)
    {
        if (UiAtlas.Find(name) is not null && Loaded.Contains(name))
        {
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
    public static bool LoadFont(string name)
    {
        if (FontRegistry.IdOf(name) != 0)
        {
            return true;
        }

        var bundle = Open(name);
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
    private static AssetBundle? Open(string name)
    {
        var bundlePath = $"ui/{name}.u";
        var path = BundleLoader.GetAssetPathBySyncLoad(bundlePath);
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
