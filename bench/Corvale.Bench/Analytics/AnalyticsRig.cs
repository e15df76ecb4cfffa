/*
 * Runs a local HTTP server whose POST handler is a collector built on a store, under a new
 * temporary folder. The constructor starts it all, Config points a client at a given address, and
 * Dispose takes everything down again.
 */
using Corvale.Game.Sdk;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Http;

namespace Corvale.Bench.Analytics;

/// <summary>A loopback collector in a temporary folder, and analytics configurations aimed at it.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    /// <summary>
    /// Shared by the collector and Config, so both ends work with the same salt.
    /// </summary>
    public const string Salt = "00112233445566778899aabbccddeeff";

    public AnalyticsRig()
    {
        Root = Directory.CreateTempSubdirectory("corvale-analytics-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "www"));
        Store = new AnalyticsStore(Path.Combine(Root, "server", AnalyticsStore.FileName));
        Server = new StaticHttpServer(Path.Combine(Root, "www")) { PostHandler = new AnalyticsCollector(Salt, Store).Handle }.Start();
    }

    public string Root { get; }

    public AnalyticsStore Store { get; }

    public StaticHttpServer Server { get; }

    /// <summary>
    /// Only a path: nothing here creates the folder, but lying under Root it goes when Dispose
    /// deletes that.
    /// </summary>
    public string WorkDir => Path.Combine(Root, "client");

    public static OsselSDKConfig Config(string workDir, string url) => new(new OsselSDKEnvironment(workDir, "LinuxPlayer"))
    {
        AppId = "999123",
        AppVersion = "1.0.0",
        Channel = "GooglePlay",
        DataUrl = url,
        Salt = Salt,
    };

    public static OrderedDictionary<string, object?> Message(int seq)
    {
        var e = new CustomEvent { EventId = "client.event", EventDesc = "bench" };
        e.EventBody["seq"] = seq;
        return e.Attributes;
    }

    public void Dispose()
    {
        // The server stops before its handler's store is disposed, and the folder holding the
        // store's file goes last.
        Server.Dispose();
        Store.Dispose();
        try
        {
            // An IOException, such as from a file still in use, leaves the folder behind without
            // failing the run.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
