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

    /// <summary>Escapes each path segment for use in a URL (spaces, "#", "%"), keeping the "/" between them.</summary>
    public static string EscapeSegments(string relative) =>
        string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));
}
