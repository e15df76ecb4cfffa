using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Locations of bundles and resource files: the cache in the persistent folder and the built-in assets.</summary>
public sealed partial class BundleLoader
{
    /// <summary>The cache's own folder inside the persistent folder, so clearing it never touches other records.</summary>
    public const string CacheFolderName = "bundles";

    /// <summary>The build's hot-patching switch: on, bundles load from the cache; off, from the built-in assets.</summary>
    public static Func<bool> HotPatching { get; set; } = DefaultHotPatching;

    private static bool DefaultHotPatching() => GameConfig.HotPatching;

    static BundleLoader() => ResettableState.Register(static () => HotPatching = DefaultHotPatching);

    public static string CacheFolder => Path.Combine(AppPaths.PersistentDataPath, CacheFolderName);

    public static string GetAssetBundlePersistPath(string name) => CacheFolder + "/" + name;

    public static string GetAssetBundlePersistUrl(string name) => WebRequest.FileUrl(GetAssetBundlePersistPath(name));

    public static string GetAssetBundleStreamingUrl(string name) =>
        "jar:file://" + (Environment.ProcessPath ?? AppContext.BaseDirectory).Replace('\\', '/') + "!/assets/" + EscapeSegments(name);

    public static string GetAssetBundleStreamingPath(string name) => AppPaths.BuiltInAssetsPath + "/" + name;

    public static string GetAssetBundlePath(string name) =>
        HotPatching() ? GetAssetBundlePersistUrl(name) : GetAssetBundleStreamingUrl(name);

    public static string GetAssetPathBySyncLoad(string name)
    {
        if (HotPatching())
        {
            var persist = GetAssetBundlePersistPath(name);
            if (File.Exists(persist))
            {
                return persist;
            }
        }

        return GetAssetBundleStreamingPath(name);
    }

    /// <summary>
    /// Deletes the cache's copy of a bundle that was found unreadable, with a log line, so that nothing reads it
    /// again: the next load fetches it (or a synchronous read falls back to the built-in copy). False when there was
    /// no cached copy (a built-in bundle is never touched) or it could not be deleted.
    /// </summary>
    public static bool DropDamagedCopy(string name)
    {
        var path = GetAssetBundlePersistPath(name.ToLowerInvariant());
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            File.Delete(path);
            Log.Error($"The cached copy of bundle {name} cannot be read; it is deleted and fetched again.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The cached copy of bundle {name} cannot be read, nor deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>Escapes each path segment for use in a URL (spaces, "#", "%"), keeping the "/" between them.</summary>
    public static string EscapeSegments(string relative) =>
        string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));
}
