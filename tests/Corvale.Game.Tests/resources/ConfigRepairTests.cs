/*
 * Sends the table load through the bundle loader, the downloader and a local server instead of
 * handing it bytes directly. The constructor selects the bundle-based asset loader and adds the
 * frame pass that moves downloads and loads forward. Load then runs one complete attempt and
 * returns its outcome. Dispose undoes the static settings, including the repair state that one
 * load leaves for the next.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

/// <summary>The tables loaded through real bundles: a broken table bundle is reported at once and Retry fetches it again.</summary>
public sealed class ConfigRepairTests : IDisposable
{
    private readonly ResourceFixture _f = new();

    public ConfigRepairTests()
    {
        TableFixtures.ClearTables();
        ConfigManager.AssetLoader = ConfigManager.ThroughBundles;
        // The repair state is static and outlives a load, so a failure noted by an earlier test
        // must not affect this one.
        ConfigManager.ResetRepairState();
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, static () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
        _f.Loop.MakeCurrent();
    }

    public void Dispose()
    {
        ConfigManager.AssetLoader = null;
        ConfigManager.ResetRepairState();
        BundleLoader.HotPatching = static () => true;
        TableFixtures.ClearTables();
        _f.Dispose();
    }

    /// <summary>
    /// Wraps the JSON as a data asset under the table's own name. Broken JSON therefore still gives
    /// a bundle that opens properly.
    /// </summary>
    private static byte[] Table(string name, string json) =>
        new BundleWriter().Add(name, AssetKinds.Data, name + ".json", Encoding.UTF8.GetBytes(json)).ToBytes();

    /// <summary>
    /// Each table is an empty array, enough for a successful load, and is marked "1" so that
    /// Download fetches it ahead of use.
    /// </summary>
    private static (string, byte[], string)[] AllTables() =>
        [.. ConfigManager.TableNames.Select(n => ($"data/{n}.u", Table(n, "[]"), "1"))];

    /// <summary>
    /// Runs until one of the two callbacks fires. If neither does, the frame limit of 1000 steps of
    /// 0.02 s ends the wait after 20 s of loop time.
    /// </summary>
    private (bool Loaded, string? Failure) Load()
    {
        var loaded = false;
        string? failure = null;
        ConfigManager.LoadAllConfig(() => loaded = true, m => failure = m);
        // Well below the 60 s no-progress limit: the failure must not wait for it.
        _f.RunUntil(() => loaded || failure is not null, dt: 0.02f, maxFrames: 1000);
        return (loaded, failure);
    }

    [Fact]
    public void A_truncated_built_in_table_bundle_is_reported_at_once()
    {
        // With hot patching off the bundles are read from the built-in folder, so the files are
        // written there and nothing is published.
        BundleLoader.HotPatching = static () => false;
        var tables = AllTables();
        var music = tables.Single(t => t.Item1 == "data/t_music.u");
        foreach (var (name, bytes, _) in tables)
        {
            var path = Path.Combine(_f.BuiltIn, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Cutting the file in half breaks the bundle itself, not just the table inside it.
            File.WriteAllBytes(path, name == music.Item1 ? bytes[..(bytes.Length / 2)] : bytes);
        }

        var (loaded, failure) = Load();

        Assert.False(loaded);
        // Comparing the whole message also proves that no other table is listed as failed.
        Assert.Equal("Could not load: t_music", failure);
    }

    [Fact]
    public void A_table_bundle_that_opens_but_holds_a_broken_table_is_downloaded_again_on_retry()
    {
        var tables = AllTables();
        _f.Publish("1.1.1", tables);
        _f.Check();
        _f.Download();
        // The cached copy is a sound archive with a cut-off table inside; the server's copy is good.
        File.WriteAllBytes(_f.CacheFile("data/t_music.u"), Table("t_music", "[{\"f_id\": 1, \"f_na"));
        // Leaves out the initial download, so the single request checked at the end is the one
        // made to repair the table.
        _f.Server.ResetCounts();

        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        var first = Load();
        Assert.False(first.Loaded, string.Join("\n", log.Entries.Select(e => e.Message).Where(m => m.Contains("music"))));
        Assert.Equal("Could not load: t_music", first.Failure);

        // The test changes nothing between the two loads. The second call must itself give up the
        // broken cached copy and fetch the table again, and only that one bundle is checked for a
        // request.
        var retry = Load();
        Assert.True(retry.Loaded, retry.Failure);
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/t_music.u")));
        Assert.NotNull(Config_t_music.Instance);
    }
}
