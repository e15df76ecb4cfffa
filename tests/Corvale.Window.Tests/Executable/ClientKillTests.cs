using System.Text.Json;
using Corvale.Game.Sdk;
using Corvale.LocalServer.Analytics;
using Xunit.Abstractions;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The game executable killed with SIGKILL while it runs, with analytics on. First the server (and its collector) is
/// down: the game's batches cannot be posted and go into its store, and the game is killed once a batch is there.
/// Then the server is up again and the game starts again on the same data: its resend posts every stored batch, and
/// it is killed again mid-run. Every message of a stored batch reaches the collector, none twice, and every file the
/// kills left in the store is a whole batch.
/// </summary>
[Trait("Category", "Display")]
public sealed class ClientKillTests(ITestOutputHelper output)
{
    // The game's analytics app id names its store folder.
    private const string AppId = "999123";

    [Fact]
    public void Killed_mid_run_the_game_loses_no_stored_batch_and_the_collector_stores_none_twice()
    {
        using var road = new LocalRoad(analytics: true);
        var data = Path.Combine(road.Folder, "client", "data");
        var storeDir = Path.Combine(data, "osselsdk-cs", AppId);
        var (httpPort, gamePort) = (road.HttpPort, road.GamePort);
        road.KillServer();

        var accepted = new HashSet<string>(StringComparer.Ordinal);
        using (var game = new GameWindow(road, data))
        {
            // The first batch leaves ten seconds after the start; with no collector it is stored.
            var deadline = road.Clock.Elapsed + TimeSpan.FromSeconds(40);
            while (StoredIds(storeDir).Count == 0)
            {
                Assert.True(road.Clock.Elapsed < deadline, "the game stored no batch while the collector was down; it printed:\n" + string.Join('\n', game.Lines.Snapshot().TakeLast(20)));
                Thread.Sleep(200);
            }
        }

        accepted.UnionWith(StoredIds(storeDir));
        output.WriteLine($"killed with {accepted.Count} messages in {StoredFiles(storeDir).Count} stored batches");

        road.StartServer(httpPort, gamePort);
        using (var game = new GameWindow(road, data))
        {
            // The resend posts the stored batches once the new run's first batch has gone.
            var deadline = road.Clock.Elapsed + TimeSpan.FromSeconds(40);
            while (Collected(road).Count(accepted.Contains) < accepted.Count)
            {
                Assert.True(road.Clock.Elapsed < deadline, $"the collector holds {Collected(road).Count(accepted.Contains)} of the {accepted.Count} stored messages");
                Thread.Sleep(250);
            }
        }

        using var store = new AnalyticsStore(road.AnalyticsFile);
        var ids = store.MessageIds();
        Assert.All(accepted, id => Assert.Contains(id, ids));
        Assert.Equal(0, store.DuplicateMessageIds);
        output.WriteLine($"the collector holds {store.MessageCount} messages in {store.BatchCount} batches ({store.RepeatedPosts} batches posted again)");

        // What the second kill left behind is whole batches only (a cut-short temporary file is not a batch yet).
        foreach (var file in StoredFiles(storeDir))
        {
            Assert.True(StoredBatch.IsValid(File.ReadAllText(file)), $"the stored file {Path.GetFileName(file)} is not a whole batch");
        }

        var badDir = storeDir + ".bad";
        Assert.False(Directory.Exists(badDir) && Directory.GetFiles(badDir).Length > 0, "stored batches were set aside as broken");
    }

    private static List<string> StoredFiles(string storeDir) =>
        Directory.Exists(storeDir) ? [.. Directory.GetFiles(storeDir).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal))] : [];

    // The message ids of the whole batches in the store.
    private static HashSet<string> StoredIds(string storeDir)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in StoredFiles(storeDir))
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (IOException)
            {
                continue;
            }

            if (!StoredBatch.IsValid(text))
            {
                continue;
            }

            using var doc = JsonDocument.Parse(text);
            foreach (var m in doc.RootElement.GetProperty("content").EnumerateArray())
            {
                ids.Add(m.GetProperty("msgId").GetString()!);
            }
        }

        return ids;
    }

    private static HashSet<string> Collected(LocalRoad road)
    {
        if (!File.Exists(road.AnalyticsFile))
        {
            return [];
        }

        using var store = new AnalyticsStore(road.AnalyticsFile);
        return store.MessageIds();
    }
}
