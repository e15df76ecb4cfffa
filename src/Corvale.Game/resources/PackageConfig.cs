using System.Text.Json;
using System.Text.Json.Serialization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// The built-in package configuration ("Config/PackageConfig" in the built-in assets, a JSON file): one
/// <see cref="PackageInfo"/> per edition, and the entry of this build's edition.
/// </summary>
public sealed class PackageConfig
{
    public const string ResourcePath = "Config/PackageConfig";

    private static PackageConfig? _singleton;

    static PackageConfig() => ResettableState.Register(static () => (_singleton, buildEdition) = (null, null));

    [JsonInclude] public List<PackageInfo> list = [];

    [JsonIgnore] public PackageInfo? currentPackageInfo;

    private static PackageEnum? buildEdition;

    /// <summary>This build's edition: the start scene's switch unless set here (tools and tests).</summary>
    public static PackageEnum BuildEdition
    {
        get => buildEdition ?? GameConfig.Instance?.m_packageEnum ?? PackageEnum.Develop;
        set => buildEdition = value;
    }

    /// <summary>The loaded configuration, loaded on first use; an empty one (with an error logged) when the file is missing or broken.</summary>
    public static PackageConfig Singleton
    {
        get
        {
            if (_singleton is null)
            {
                _singleton = Load();
                _singleton.Init();
            }

            return _singleton;
        }
        set => _singleton = value;
    }

    public static PackageConfig Load()
    {
        var path = Path.Combine(AppPaths.BuiltInAssetsPath, ResourcePath + ".json");
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Cannot load the package configuration {path}: {e.Message}");
            return new PackageConfig();
        }
    }

    // Read through members written at build time: the reflection reader would emit a setter for each member on the
    // first read, in the first frame.
    public static PackageConfig Parse(string json) =>
        JsonSerializer.Deserialize(json, PackageConfigJson.Default.PackageConfig) ?? new PackageConfig();

    public void Init() => currentPackageInfo = list.FirstOrDefault(p => p.package == BuildEdition);

    public PackageInfo? GetPackageInfo() => currentPackageInfo;

    /// <summary>The resource base address: the file server and the current folder joined as a path, "\" turned to "/".</summary>
    public string GetFtpUrl()
    {
        var info = currentPackageInfo;
        return info is null ? "" : JoinUrl(info.ftpServer, info.versionDay);
    }

    public static string JoinUrl(string server, string folder)
    {
        string joined;
        if (string.IsNullOrEmpty(folder))
        {
            joined = server;
        }
        else if (folder[0] is '/' or '\\' || string.IsNullOrEmpty(server))
        {
            joined = folder;
        }
        else if (server[^1] is '/' or '\\')
        {
            joined = server + folder;
        }
        else
        {
            joined = server + "/" + folder;
        }

        return joined.Replace('\\', '/');
    }
}
