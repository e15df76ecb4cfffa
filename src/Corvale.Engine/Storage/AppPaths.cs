using Corvale.Engine.App;

namespace Corvale.Engine.Storage;

/// <summary>
/// Where the client keeps its files: the persistent folder (cache, preferences, records) and the built-in
/// assets folder that ships beside the executable. Set once at start; tests point them at their own folders.
/// </summary>
public static class AppPaths
{
    private static string? _persistent;
    private static string? _builtIn;

    static AppPaths() => ResettableState.Register(static () => (_persistent, _builtIn) = (null, null));

    /// <summary>The persistent data folder; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = _persistent ??= DefaultPersistent();
            Directory.CreateDirectory(path);
            return path;
        }
        set => _persistent = Path.GetFullPath(value);
    }

    /// <summary>The built-in assets folder (read only).</summary>
    public static string BuiltInAssetsPath
    {
        get => _builtIn ??= Path.Combine(AppContext.BaseDirectory, "builtin");
        set => _builtIn = Path.GetFullPath(value);
    }

    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), "corvale");

    // The user's data folder need not exist yet: a fresh $XDG_DATA_HOME is made on first use, not passed over
    // for the home folder's, which another setup may be using.
    internal static string DefaultPersistent()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(home, "Corvale");
    }
}
