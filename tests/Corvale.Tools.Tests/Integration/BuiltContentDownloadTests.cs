/*
 * Builds a two-file content tree, serves it over a local HTTP server and takes the client's
 * downloader through a first start and then an update. The test fills static state first (paths,
 * version, preference store, package config), since the downloader singleton works from it, then
 * calls CheckAsync and lets Run step the engine loop until the wanted stage is reached. The second
 * half swaps the served files for a newer build, forces a new check and downloads. Request counts
 * on the server show which bundles really travelled.
 */
using Corvale.Content;
using Corvale.Engine.App;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;

namespace Corvale.Tools.Tests.Integration;

/// <summary>The client's downloader against what the content builder writes, served by the local server.</summary>
[Collection(ClientStateCollection.Name)]
public sealed class BuiltContentDownloadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-built-").FullName;

    /// <summary>
    /// The preference store and package config are static and outlive this test, so they are
    /// replaced before the folder goes. Otherwise a later test in the process would still use
    /// preferences kept in a deleted folder and the address of a stopped server.
    /// </summary>
    public void Dispose()
    {
        BundleDownloader.PreferenceStore = static () => Preferences.Shared;
        PackageConfig.Singleton = new PackageConfig();
        Directory.Delete(_dir, recursive: true);
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Stepping the loop gives the downloader its frames, and the sleep leaves real time for
    /// network and file work between them. The limit of 60000 steps is 1200 seconds of game time at
    /// 0.02 each, and at least about a minute of real time. The condition is tested once more after
    /// the loop, so running out of steps fails with the stage and message reached.
    /// </summary>
    private static void Run(EngineLoop loop, Func<bool> done)
    {
        for (var i = 0; i < 60000 && !done(); i++)
        {
            loop.Step(0.02f);
            Thread.Sleep(1);
        }

        Assert.True(done(), "stage " + BundleDownloader.Instance.CurrentStage + ": " + BundleDownloader.Instance.Message);
    }

    [Fact]
    public void First_start_copies_the_built_in_content_then_an_update_downloads_the_changed_tables()
    {
        var content = Path.Combine(_dir, "content");
        Write(content, "tables/t_music.json", "[1]");
        Write(content, "texts/localization.csv", "key,English\n");
        var v1 = Path.Combine(_dir, "v1");
        new ContentBuilder(content, v1, new ContentBuildOptions { Version = "1.0.0" }).Build();

        using var server = new StaticHttpServer(Path.Combine(v1, "server"), 0).Start();
        AppPaths.BuiltInAssetsPath = Path.Combine(v1, "builtin");
        AppPaths.PersistentDataPath = Path.Combine(_dir, "persistent");
        Application.Version = "1.0.0";
        var prefs = new Preferences(Path.Combine(_dir, "persistent", "preferences.json"));
        BundleDownloader.PreferenceStore = () => prefs;
        // The built config carries a fixed local address. It is swapped in the text, before
        // parsing, for the address this test's server listens on.
        var config = PackageConfig.Parse(File.ReadAllText(Path.Combine(v1, "builtin", "Config", "PackageConfig.json"))
            .Replace("http://127.0.0.1:8780", server.BaseUrl, StringComparison.Ordinal));
        config.Init();
        PackageConfig.Singleton = config;
        var info = config.GetPackageInfo()!;
        info.InitWebPackageInfo(File.ReadAllText(Path.Combine(v1, "server", ContentBuilder.PackageInfoName)));
        Assert.True(info.SameVersion());

        var loop = new EngineLoop(new ManualClock());
        BundleDownloader.Instance.CheckAsync(BundleDownloader.DownloadStyle.DownloadPartial);
        Run(loop, () => BundleDownloader.Instance.CurrentStage == BundleDownloader.Stage.CheckSucceed);
        // Built-in content and served content come from the same build, so the check finds nothing
        // to fetch, and the zero count confirms that the table bundle was not requested.
        Assert.False(BundleDownloader.Instance.NeedDownload);
        Assert.Equal(0, server.RequestsFor("/res/AssetBundle/Android/data/t_music.u"));

        // New table data on the server: the check fetches the lists again and queues that one bundle.
        Write(content, "tables/t_music.json", "[1,2,3]");
        new ContentBuilder(content, Path.Combine(_dir, "v2"), new ContentBuildOptions { Version = "2.0.0" }).Build();
        // The old tree is deleted first because CopyDirectory does not overwrite.
        var served = Path.Combine(v1, "server", "res");
        Directory.Delete(served, recursive: true);
        CopyDirectory(Path.Combine(_dir, "v2", "server", "res"), served);

        // The lists this process already read are kept; a forced check reads them again.
        BundleDownloader.Instance.CheckAsync(BundleDownloader.DownloadStyle.ForceCheckAndDownloadAll);
        Run(loop, () => BundleDownloader.Instance.CurrentStage == BundleDownloader.Stage.CheckSucceed);
        // The music table went from [1] to [1,2,3] while the localization text stayed the same, so
        // one bundle is queued rather than two.
        Assert.Equal(1, BundleDownloader.Instance.QueuedCount);
        Assert.True(BundleDownloader.Instance.DownloadAsync());
        Run(loop, () => BundleDownloader.Instance.CurrentStage == BundleDownloader.Stage.DownloadSucceed);

        // Loading through the client's own path lookup shows that the downloaded bundle now wins
        // over the built-in copy, which still holds [1].
        var bundle = AssetBundle.LoadFromFile(BundleLoader.GetAssetPathBySyncLoad("data/t_music.u"), out var error);
        Assert.Null(error);
        Assert.Equal("[1,2,3]", Assert.IsType<DataAsset>(bundle!.Load("t_music")).Json);
        Assert.Equal(0, server.RequestsFor("/res/AssetBundle/Android/localize/text/localization.u"));
    }

    /// <summary>
    /// Recreates the relative folder of each file below the target. Empty folders are not carried
    /// over, and File.Copy throws if the target file exists.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
