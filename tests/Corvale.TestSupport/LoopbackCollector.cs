using Corvale.Game.Sdk;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Http;

namespace Corvale.TestSupport;

/// <summary>
/// The local server's analytics collector on a loopback port, with its own SQLite file in a temporary folder that
/// also holds the client's work folder; and analytics configurations aimed at it. Deleted on dispose.
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    public const string Salt = "00112233445566778899aabbccddeeff";

    public const string AppId = "999123";

    public LoopbackCollector(string folderPrefix = "corvale-analytics-")
    {
        Root = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Directory.CreateDirectory(Path.Combine(Root, "www"));
        Store = new AnalyticsStore(Path.Combine(Root, "server", AnalyticsStore.FileName));
        Collector = new AnalyticsCollector(Salt, Store);
        Server = new StaticHttpServer(Path.Combine(Root, "www")) { PostHandler = Collector.Handle }.Start();
    }

    public string Root { get; }

    /// <summary>The client's persistent data folder.</summary>
    public string WorkDir => Path.Combine(Root, "client");

    /// <summary>Where the client keeps its undelivered batches.</summary>
    public string StoreDir => Path.Combine(WorkDir, "osselsdk-cs", AppId);

    public AnalyticsStore Store { get; }

    public AnalyticsCollector Collector { get; }

    public StaticHttpServer Server { get; }

    /// <summary>The game's own configuration (its intervals and bounds) on a work folder, aimed at a collector.</summary>
    public static OsselSDKConfig GameConfig(string workDir, string url) => new(new OsselSDKEnvironment(workDir, "LinuxPlayer"))
    {
        AppId = AppId,
        AppVersion = "1.0.0",
        Channel = "GooglePlay",
        DataUrl = url,
        Salt = Salt,
    };

    /// <summary>The game's configuration aimed at this collector.</summary>
    public OsselSDKConfig GameConfig() => GameConfig(WorkDir, Server.BaseUrl);

    /// <summary>
    /// A configuration aimed at this collector that waits milliseconds where the game waits seconds; optionally with
    /// its own plain HTTP step.
    /// </summary>
    public OsselSDKConfig QuickConfig(IHttpMessageSender? http = null)
    {
        var config = GameConfig();
        config.HttpSender = http;
        config.SendIntervalOverride = TimeSpan.FromMilliseconds(100);
        config.CheckSendIntervalOverride = TimeSpan.FromMilliseconds(20);
        config.CheckIsQuietIntervalOverride = TimeSpan.FromMilliseconds(20);
        return config;
    }

    /// <summary>The names of the files in the client's batch store (none when it does not exist yet).</summary>
    public string[] StoredFiles() => Directory.Exists(StoreDir) ? [.. Directory.GetFiles(StoreDir).Select(f => Path.GetFileName(f))] : [];

    public void Dispose()
    {
        Server.Dispose();
        Store.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
