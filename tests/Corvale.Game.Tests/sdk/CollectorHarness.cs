/*
 * Runs a loopback HTTP server whose POST handler is an analytics collector, with its store under a
 * temporary directory, and builds client configurations that point at it. The constructor makes
 * the store, the collector and the server in that order, since each needs the one before. Config()
 * passes on the same salt and the server's address, so client and collector agree.
 */
using System.Text.Json;
using Corvale.Game.Sdk;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Http;

namespace Corvale.Game.Tests.Sdk;

/// <summary>A loopback collector with its own SQLite file, and analytics configurations pointed at it.</summary>
internal sealed class CollectorHarness : IDisposable
{
    public const string Salt = "00112233445566778899aabbccddeeff";

    public CollectorHarness()
    {
        Root = Directory.CreateTempSubdirectory("corvale-analytics-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "www"));
        Store = new AnalyticsStore(Path.Combine(Root, "server", AnalyticsStore.FileName));
        Collector = new AnalyticsCollector(Salt, Store);
        Server = new StaticHttpServer(Path.Combine(Root, "www")) { PostHandler = Collector.Handle }.Start();
    }

    public string Root { get; }

    public string WorkDir => Path.Combine(Root, "client");

    public AnalyticsStore Store { get; }

    public AnalyticsCollector Collector { get; }

    public StaticHttpServer Server { get; }

    /// <summary>
    /// The last segment must equal the AppId set in Config().
    /// </summary>
    public string StoreDir => Path.Combine(WorkDir, "osselsdk-cs", "999123");

    /// <summary>
    /// The short intervals let batches move within milliseconds.
    /// </summary>
    public OsselSDKConfig Config(IHttpMessageSender? http = null) => new(new OsselSDKEnvironment(WorkDir, "LinuxPlayer"))
    {
        AppId = "999123",
        AppVersion = "1.0.0",
        Channel = "GooglePlay",
        DataUrl = Server.BaseUrl,
        Salt = Salt,
        HttpSender = http,
        SendIntervalOverride = TimeSpan.FromMilliseconds(100),
        CheckSendIntervalOverride = TimeSpan.FromMilliseconds(20),
        CheckIsQuietIntervalOverride = TimeSpan.FromMilliseconds(20),
    };

    /// <summary>
    /// Tests the condition before the deadline, then polls every 10 ms and fails the test on
    /// timeout.
    /// </summary>
    public static void WaitFor(Func<bool> condition, int ms = 10000)
    {
        var until = Environment.TickCount64 + ms;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < until, "timed out waiting");
            Thread.Sleep(10);
        }
    }

    public static List<string> Keys(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return [.. doc.RootElement.EnumerateObject().Select(p => p.Name)];
    }

    public string[] StoredFiles() => Directory.Exists(StoreDir) ? Directory.GetFiles(StoreDir).Select(f => Path.GetFileName(f)).ToArray() : [];

    public void Dispose()
    {
        // The server stops first, because its handler writes to the store. A directory that cannot
        // be deleted is left behind without failing the test.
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
