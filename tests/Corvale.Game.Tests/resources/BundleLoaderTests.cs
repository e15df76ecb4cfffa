/*
 * Drives the bundle loader through sharing, release, first-use download, repair and retry against
 * a local HTTP server and a cache on disk. The constructor publishes three bundles, downloads two
 * of them into the cache, then adds a frame pass that updates the downloader and the loader. A
 * test starts one or more TextItem owners, or calls the loader directly, and steps the loop until
 * the callbacks it waits for arrive. The retry box, localization and hot patching hooks are
 * static, so Dispose puts them back before the next test runs.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;

namespace Corvale.Game.Tests.Resources;

public sealed class BundleLoaderTests : IDisposable
{
    private readonly ResourceFixture _f = new();
    private readonly byte[] _a = ResourceFixture.Bundle("text of a");
    private readonly byte[] _b = ResourceFixture.Bundle("text of b");
    private readonly byte[] _lazy = ResourceFixture.Bundle("fetched on first use");

    public BundleLoaderTests()
    {
        // The bundles marked "1" are fetched by Download below. The one marked "0" stays on the
        // server until an item first asks for it, which the first-use test relies on.
        _f.Publish("1.1.1", [("data/a.u", _a, "1"), ("data/b.u", _b, "1")], [("image/lazy.u", _lazy, "0")]);
        _f.Check();
        _f.Download();
        Assert.Equal(BundleDownloader.Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, Pass);
        // Clears the requests made during set-up, so a test that expects one request counts only
        // what its own load caused.
        _f.Server.ResetCounts();
    }

    public void Dispose()
    {
        AssetRequest.ShowRetryBox = null;
        AssetRequest.Localize = static key => Corvale.Engine.Ui.Localization.Get(key);
        BundleLoader.HotPatching = static () => true;
        _f.Dispose();
    }

    /// <summary>
    /// The downloader is updated first, so the loader's update in the same frame already sees what
    /// the downloader has just finished.
    /// </summary>
    private static void Pass()
    {
        BundleDownloader.Instance.Update();
        BundleLoader.Instance.Update();
    }

    /// <summary>
    /// An owner that records what reaches it: the text read from the bundle, how many times its
    /// load reported back, and whether it was disposed. The async and ask flags feed the two
    /// overridden properties, so one class serves both loading modes and both retry modes.
    /// </summary>
    private sealed class TextItem(string path, bool async = true, bool ask = false) : LoadingBundle
    {
        public string? Text;
        public int Completions;
        public bool Disposed;

        public override string FullPath => path;

        public override bool AsyncMode => async;

        public override bool AskRetryOnFailed => ask;

        /// <summary>
        /// A null request, or an asset that is not a TextAsset, leaves Text null. Tests of failed
        /// loads therefore check for one completion together with a null Text.
        /// </summary>
        public override void OnLoadedComplete(AssetRequest? request) => Text = (request?.Load("content") as TextAsset)?.Text;

        public override void Dispose() => Disposed = true;

        public void Start() => Load(() => Completions++);
    }

    [Fact]
    public void Owners_of_one_path_share_one_request_and_the_last_release_unloads_it()
    {
        var first = new TextItem("data/a.u");
        // Differs from the first path only in letter case. The count of 2 below shows that both
        // spellings lead to the same request.
        var second = new TextItem("Data/A.u");
        first.Start();
        second.Start();
        var request = BundleLoader.Instance.GetRequest("data/a.u")!;
        Assert.Equal(2, request.RefCount);

        _f.RunUntil(() => first.Completions == 1);
        Assert.Equal(1, second.Completions);
        Assert.Equal("text of a", first.Text);
        var bundle = request.Bundle!;

        // The count goes from 2 to 1 here, so the bundle must stay usable for the second owner.
        // The second Destroy takes it to 0, which unloads the bundle and drops the request.
        first.Destroy();
        Assert.False(bundle.IsUnloaded);
        second.Destroy();
        Assert.True(bundle.IsUnloaded);
        Assert.Null(BundleLoader.Instance.GetRequest("data/a.u"));
    }

    [Fact]
    public void A_loaded_or_synchronous_bundle_calls_back_inside_load()
    {
        // No frame is stepped in this test, so each completion must have happened inside Start
        // itself.
        var sync = new TextItem("data/b.u", async: false);
        sync.Start();
        Assert.Equal(1, sync.Completions);
        Assert.Equal("text of b", sync.Text);

        // This item is asynchronous, but the bundle is already loaded, so it is called back at
        // once. The first item was not destroyed, hence two references.
        var again = new TextItem("data/b.u");
        again.Start();
        Assert.Equal(1, again.Completions);
        Assert.Equal(2, BundleLoader.Instance.GetRequest("data/b.u")!.RefCount);
    }

    [Fact]
    public void Destroying_before_the_load_reports_back_releases_without_calling_back()
    {
        var item = new TextItem("data/a.u");
        item.Start();
        item.Destroy();
        // The request can still be looked up straight after Destroy. The test keeps hold of it to
        // watch its state, because the loader drops the entry in a later frame.
        var request = BundleLoader.Instance.GetRequest("data/a.u")!;
        _f.RunUntil(() => request.State == AssetRequest.eAssetRequestState.Dispose);
        // One more frame gives a late callback the chance to show up before the count is checked.
        _f.Loop.Step(0.02f);
        Assert.Equal(0, item.Completions);
        Assert.True(item.Disposed);
        Assert.Null(BundleLoader.Instance.GetRequest("data/a.u"));
    }

    [Fact]
    public void Releasing_the_last_reference_while_loading_delivers_nothing_with_a_cancel_line()
    {
        using var log = new LogRecorder();
        AssetRequest? delivered = null;
        var calls = 0;
        // Goes to the loader without an owning item. A destroyed item hides the callback from its
        // user, while the raw callback still runs once, with null, when the request is cancelled.
        BundleLoader.Instance.LoadAssetBundle("data/a.u", r => { delivered = r; calls++; }, true, false);
        BundleLoader.Instance.DeleteAssetBundle("data/a.u");
        _f.Loop.Step(0.02f);
        Assert.Equal(1, calls);
        Assert.Null(delivered);
        Assert.True(log.Contains("Load Asset url:data/a.u cancel"));
    }

    [Fact]
    public void A_first_use_bundle_is_fetched_then_loaded()
    {
        var item = new TextItem("image/lazy.u");
        item.Start();
        Assert.Equal(AssetRequest.eAssetRequestState.Downloading, BundleLoader.Instance.GetRequest("image/lazy.u")!.State);
        _f.RunUntil(() => item.Completions == 1);
        Assert.Equal("fetched on first use", item.Text);
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("image/lazy.u")));
    }

    [Fact]
    public void A_corrupt_cached_bundle_is_downloaded_again_and_loads()
    {
        // These bytes are no bundle at all, so opening the cached file fails. The load must then
        // recover by one download that also replaces the file in the cache, as the byte comparison
        // at the end proves.
        File.WriteAllBytes(_f.CacheFile("data/a.u"), Encoding.ASCII.GetBytes("broken bytes"));
        using var log = new LogRecorder();
        var item = new TextItem("data/a.u");
        item.Start();
        _f.RunUntil(() => item.Completions == 1);
        Assert.Equal("text of a", item.Text);
        Assert.True(log.Contains("Load asset failed, asset: data/a.u"));
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/a.u")));
        Assert.Equal(_a, File.ReadAllBytes(_f.CacheFile("data/a.u")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_bundle_with_an_entry_that_does_not_read_is_deleted_and_fetched_again(bool async)
    {
        // Here only the content entry is damaged, and the error is found when that entry is read.
        // A synchronous item cannot finish inside Start either, since the replacement has to be
        // downloaded, so both cases wait on frames.
        File.WriteAllBytes(_f.CacheFile("data/a.u"), TestSupport.DamagedBundle.WithEntry(_a, "content.txt"));
        using var log = new LogRecorder();
        var item = new TextItem("data/a.u", async);
        item.Start();
        _f.RunUntil(() => item.Completions == 1);

        Assert.Equal("text of a", item.Text);
        Assert.True(log.Contains("The cached copy of bundle data/a.u cannot be read; it is deleted and fetched again.", LogLevel.Error));
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/a.u")));
        Assert.Equal(_a, File.ReadAllBytes(_f.CacheFile("data/a.u")));
    }

    [Fact]
    public void A_bundle_that_stays_unreadable_after_its_downloads_asks_the_player_and_ok_starts_over()
    {
        var asked = new List<Action>();
        // Keeps the ok action instead of showing a box, so the test decides when the player
        // answers.
        AssetRequest.ShowRetryBox = (text, ok) => asked.Add(ok);
        var damaged = TestSupport.DamagedBundle.WithEntry(_a, "content.txt");
        File.WriteAllBytes(_f.CacheFile("data/a.u"), damaged);
        // The server hands out the same damaged bytes, so each new download fails just like the
        // cached copy. The item leaves ask at false, yet the question is still put to the player
        // in this case.
        _f.WriteServerFile("data/a.u", damaged);
        var item = new TextItem("data/a.u", async: false);
        item.Start();
        _f.RunUntil(() => asked.Count == 1);

        // The first attempt reads the cache and costs no request, so the server sees exactly the
        // retries.
        Assert.Equal(AssetRequest.RetryLimit, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/a.u")));
        Assert.Equal(0, item.Completions);
        Assert.False(File.Exists(_f.CacheFile("data/a.u")));

        // The good bundle must be on the server before ok is called, because ok starts a new round
        // of downloads.
        _f.WriteServerFile("data/a.u", _a);
        asked[0]();
        _f.RunUntil(() => item.Completions == 1);
        Assert.Equal("text of a", item.Text);
    }

    [Fact]
    public void A_bundle_that_keeps_failing_is_downloaded_three_more_times_then_fails()
    {
        // Returning null leaves other paths with their normal response; only the lazy bundle gets
        // a 404.
        _f.Server.Shaping = p => p.EndsWith("lazy.u", StringComparison.Ordinal) ? new ResponseShape { Status = 404 } : null;
        var item = new TextItem("image/lazy.u");
        item.Start();
        _f.RunUntil(() => item.Completions == 1);
        Assert.Null(item.Text);
        // One first download plus three more attempts makes 4 requests.
        Assert.Equal(4, _f.Server.RequestsFor(ResourceFixture.ServerPath("image/lazy.u")));
        Assert.Null(BundleLoader.Instance.GetRequest("image/lazy.u"));

        // The failed item's release must not take a reference of a newer owner of the same path.
        _f.Server.Shaping = null;
        var other = new TextItem("image/lazy.u");
        other.Start();
        _f.RunUntil(() => other.Completions == 1);
        item.Destroy();
        Assert.Equal(1, BundleLoader.Instance.GetRequest("image/lazy.u")!.RefCount);
        Assert.False(BundleLoader.Instance.GetRequest("image/lazy.u")!.Bundle!.IsUnloaded);
    }

    [Fact]
    public void The_retry_question_is_asked_once_and_its_ok_starts_over()
    {
        var asked = new List<Action>();
        AssetRequest.ShowRetryBox = (text, ok) => asked.Add(ok);
        AssetRequest.Localize = key => key;
        _f.Server.Shaping = p => p.EndsWith("lazy.u", StringComparison.Ordinal) ? new ResponseShape { Status = 404 } : null;
        var item = new TextItem("image/lazy.u", ask: true);
        item.Start();
        _f.RunUntil(() => asked.Count == 1);
        // Fifty frames of 0.02 s give one second of loop time with the question unanswered. A
        // request that asked again in each frame would add further entries to the list.
        for (var i = 0; i < 50; i++)
        {
            _f.Loop.Step(0.02f);
        }

        Assert.Single(asked);
        Assert.Equal(0, item.Completions);

        _f.Server.Shaping = null;
        asked[0]();
        // Read before the next frame, so it shows that ok itself sets the count back to 0 and the
        // request gets its full number of attempts again.
        Assert.Equal(0, BundleLoader.Instance.GetRequest("image/lazy.u")!.RetryCount);
        _f.RunUntil(() => item.Completions == 1);
        Assert.Equal("fetched on first use", item.Text);
    }

    [Fact]
    public void Without_hot_patching_a_failed_load_fails_at_once_and_downloads_nothing()
    {
        // Set-up has already cached data/a.u, yet with hot patching off the load still ends in
        // failure. The item completes once with no text, and the server is not contacted.
        BundleLoader.HotPatching = static () => false;
        var item = new TextItem("data/a.u", async: false);
        item.Start();
        _f.Loop.Step(0.02f);
        Assert.Equal(1, item.Completions);
        Assert.Null(item.Text);
        Assert.Equal(0, _f.Server.TotalRequests);
    }
}
