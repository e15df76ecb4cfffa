/*
 * Exercises BundleDownloader from end to end, using real files in a cache folder and a local HTTP
 * server that counts requests and can spoil its answers. A test publishes a release through the
 * fixture, runs Check, which compares versions, takes the lists that changed and queues bundles,
 * then runs Download, or DownloadAsync with RunUntil when it must look at the state midway.
 * Results are read from the downloader's stage and message, the cached lists, the journal of
 * finished bundles, the request counts and the log. NewProcess stands for a restart: the cache on
 * disk stays, so whatever the next Check knows must come from there.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;
using Stage = Corvale.Game.Resources.BundleDownloader.Stage;

namespace Corvale.Game.Tests.Resources;

public sealed class BundleDownloaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every fact and every theory row, so each case
    /// starts with its own fixture, and Dispose runs after it even when an assertion has failed.
    /// </summary>
    private readonly ResourceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes count bundles as name, bytes and type. Bundles("data", 3) gives data/b000.u,
    /// data/b001.u and data/b002.u, whose texts end in 0, 97 and 194 letters x, so the bundles
    /// differ in content as well as in name. Type "1" is fetched by a full update, while type "0"
    /// waits until something asks for the bundle.
    /// </summary>
    private static (string, byte[], string)[] Bundles(string prefix, int count, string type = "1", string version = "v1") =>
        [.. Enumerable.Range(0, count).Select(i => ($"{prefix}/b{i:D3}.u", ResourceFixture.Bundle($"{prefix} {i} {version} " + new string('x', i * 97)), type))];

    /// <summary>
    /// The built-in release and the server's have the same version and the same bytes, so
    /// everything the cache needs can be copied locally, and a request for a bundle or a list would
    /// show up in the counts.
    /// </summary>
    [Fact]
    public void First_start_copies_the_built_in_bundles_and_finds_nothing_to_download()
    {
        var a = ResourceFixture.Bundle("a");
        var b = ResourceFixture.Bundle("b");
        _f.WriteBuiltIn("1.0.0", [("data/t_a.u", a), ("ui/b.u", b)]);
        _f.Publish("1.0.0", [("data/t_a.u", a, "1"), ("ui/b.u", b, "1")]);

        _f.Check();

        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        Assert.False(_f.Downloader.NeedDownload);
        Assert.Equal(a, File.ReadAllBytes(_f.CacheFile("data/t_a.u")));
        // An entry in the cached list is the name, the MD5 and a flag, where 1 marks the bundle as
        // current. The server's entries also carry a size before their last field, which the
        // cached form leaves out.
        Assert.Equal($"data/t_a.u,{ResourceFixture.Md5(a)},1;ui/b.u,{ResourceFixture.Md5(b)},1;", _f.ReadCache("main.dat"));
        Assert.Equal("1.0.0", _f.ReadCache("version.dat"));
        Assert.Equal(ResourceFixture.AppVersion, _f.Prefs.GetString(BundleDownloader.AppVersionKey));
        Assert.Equal(1f, _f.Downloader.DecompressProcessPercent);
        // Without this count, the bytes compared above could just as well have come from the
        // server, which publishes the same bundle.
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/t_a.u")));
        // Same version on both sides: no list is fetched.
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("main.dat")));

        // The next start has nothing to copy and nothing to fetch.
        _f.NewProcess();
        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("main.dat")));
    }

    /// <summary>
    /// Publishes 25 bundles of type "1" in the main list and 5 of type "0" in the art list, so the
    /// queue must hold 25 and the byte total must leave the art bundles out.
    /// </summary>
    [Fact]
    public void Full_update_downloads_update_bundles_and_leaves_first_use_ones()
    {
        var main = Bundles("data", 25);
        var art = Bundles("image", 5, type: "0");
        _f.Publish("1.1.1", main, art);

        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(25, _f.Downloader.QueuedCount);
        Assert.Equal((ulong)main.Sum(m => m.Item2.Length), _f.Downloader.NeedDownloadBytes);
        // The check has already saved the new main list, with "?" for the hash and 0 for the flag.
        // A process that dies before the first bundle arrives therefore leaves entries that claim
        // nothing about the files.
        Assert.All(_f.ReadCache("main.dat").Split(';', StringSplitOptions.RemoveEmptyEntries), e => Assert.EndsWith(",?,0", e));

        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal("Download succeed!", _f.Downloader.Message);
        Assert.Equal(1f, _f.Downloader.DownloadingProgress);
        foreach (var (name, bytes, _) in main)
        {
            Assert.Equal(bytes, File.ReadAllBytes(_f.CacheFile(name)));
        }

        Assert.All(art, e => Assert.False(File.Exists(_f.CacheFile(e.Item1))));
        Assert.Equal("1.1.1", _f.ReadCache("version.dat"));
        // A finished update writes its results into the lists themselves, so the journal has
        // nothing left to add and is gone.
        Assert.False(File.Exists(_f.CacheFile(BundleDownloader.DownloadedBundlesFile)));
        Assert.All(_f.ReadCache("main.dat").Split(';', StringSplitOptions.RemoveEmptyEntries), e => Assert.EndsWith(",1", e));
        // The art entries are in the cached list but keep flag 0, which is how a later request for
        // one of them finds out that it still has to be fetched.
        Assert.All(_f.ReadCache("art.dat").Split(';', StringSplitOptions.RemoveEmptyEntries), e => Assert.EndsWith(",0", e));
        Assert.Empty(Directory.GetFiles(_f.Cache, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The second number of the version belongs to the art list: going from 1.1.1 to 1.2.1 changes
    /// only that number, so main.dat must not be requested at all.
    /// </summary>
    [Fact]
    public void Partial_update_fetches_only_the_changed_list_and_bundle_and_deletes_removed_ones()
    {
        var main = Bundles("data", 3);
        var art = Bundles("image", 3);
        _f.Publish("1.1.1", main, art);
        _f.Check();
        _f.Download();
        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);

        // The art list changes: one bundle modified, one removed, one added.
        var changed = ResourceFixture.Bundle("image 1 v2");
        var added = ResourceFixture.Bundle("image new");
        // Compared with the first release, b000 is the same, b001 has new bytes, b002 is missing
        // and new.u is added. That makes two bundles to queue and one to delete.
        _f.Publish("1.2.1", main, [art[0], ("image/b001.u", changed, "1"), ("image/new.u", added, "1")]);
        // Clears the requests of the first update, so that the counts below speak of the second
        // one alone.
        _f.Server.ResetCounts();
        _f.NewProcess();
        _f.Check();

        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("main.dat")));
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("art.dat")));
        Assert.Equal(2, _f.Downloader.QueuedCount);
        // The removed bundle is deleted by the check itself: this holds before Download has been
        // called.
        Assert.False(File.Exists(_f.CacheFile("image/b002.u")));

        _f.Download();
        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(changed, File.ReadAllBytes(_f.CacheFile("image/b001.u")));
        Assert.Equal(added, File.ReadAllBytes(_f.CacheFile("image/new.u")));
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("image/b000.u")));
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/b000.u")));
        Assert.Equal("1.2.1", _f.ReadCache("version.dat"));
        Assert.DoesNotContain("image/b002.u", _f.ReadCache("art.dat"));
    }

    /// <summary>
    /// Covers bundles fetched one at a time when they are needed. Type "0" keeps them out of the
    /// update, so NeedDownload is false although neither of the two is in the cache.
    /// </summary>
    [Fact]
    public void On_demand_download_joins_callers_and_records_the_bundle()
    {
        var art = Bundles("image", 2, type: "0");
        _f.Publish("1.1.1", [], art);
        _f.Check();
        Assert.False(_f.Downloader.NeedDownload);
        Assert.True(_f.Downloader.SingleABNeedDownload("image/b001.u"));
        // A name that no list holds does not count as needing a download, yet asking for it anyway
        // ends in a failed callback, as the third call below shows.
        Assert.False(_f.Downloader.SingleABNeedDownload("image/none.u"));

        var calls = new List<string>();
        // The different letter case is deliberate: this request and the next must be taken for the
        // same bundle and share one transfer, which the single request counted below confirms.
        _f.Downloader.DownloadSingleAB("Image/B001.u", (ok, e) => calls.Add("first " + ok));
        _f.Downloader.DownloadSingleAB("image/b001.u", (ok, e) => calls.Add("second " + ok));
        _f.Downloader.DownloadSingleAB("image/none.u", (ok, e) => calls.Add("none " + ok + " " + e));
        // The condition calls Update itself on every pass, since the results of single downloads
        // are handed to their callers from there. Waiting on the count alone would not pump them.
        _f.RunUntil(() =>
        {
            _f.Downloader.Update();
            return calls.Count == 3;
        });

        // The unknown path fails at once; both callers of the known one are called, in the order they asked.
        Assert.Equal(["none False No resource list names image/none.u", "first True", "second True"], calls);
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("image/b001.u")));
        Assert.Equal(art[1].Item2, File.ReadAllBytes(_f.CacheFile("image/b001.u")));
        Assert.Equal(BundleState.NoChange, _f.Downloader.GetBundleObj("image/b001.u")!.State);
        // A bundle fetched on demand goes into the same journal as those of an update, which is
        // what lets the restart below recognise it.
        Assert.Contains("image/b001.u,", _f.ReadCache(BundleDownloader.DownloadedBundlesFile));
        Assert.False(_f.Downloader.SingleABNeedDownload("image/b001.u"));

        // A restart reads the journal: the bundle is current, not fetched again on use.
        _f.NewProcess();
        _f.Check();
        Assert.False(_f.Downloader.SingleABNeedDownload("image/b001.u"));
        Assert.True(_f.Downloader.SingleABNeedDownload("image/b000.u"));
    }

    /// <summary>
    /// Each row gives a label, the way the server spoils the transfer, and the step passed to
    /// RunUntil. With steps of 0.5 a wait of 30 s takes 60 of them; with steps of 4 the 90 s
    /// deadline is passed at the 23rd, while bytes are still arriving.
    /// </summary>
    public static TheoryData<string, ResponseShape, float> BadTransfers() => new()
    {
        // No byte for 30 s: aborted by the stall timer.
        { "stall", new ResponseShape { StallAfterBytes = 10 }, 0.5f },
        // Bytes trickle in, but the deadline (60 s + 30 s) passes first.
        { "slow", new ResponseShape { BytesPerSecond = 400 }, 4f },
        // The connection closes before the announced length.
        { "short", new ResponseShape { CloseAfterBytes = 20 }, 0.1f },
        { "error", new ResponseShape { Status = 500 }, 0.1f },
    };

    /// <summary>
    /// For each kind of bad transfer, the copy already in the cache must survive, nothing may be
    /// recorded as finished, and the same downloader must be able to complete the update later.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTransfers))]
    public void A_failed_transfer_never_replaces_the_cached_bundle_nor_counts_as_current(string kind, ResponseShape shape, float dt)
    {
        var old = ResourceFixture.Bundle("old good copy");
        // Built-in version 0.0.0 puts an older copy of the bundle in the cache. The server's list
        // gives another hash for it, so the check queues it although a file is present.
        _f.WriteBuiltIn("0.0.0", [("data/t_x.u", old)]);
        var fresh = ResourceFixture.Bundle("new copy " + kind + new string('y', 3000));
        _f.Publish("1.1.1", [("data/t_x.u", fresh, "1")]);
        _f.Check();
        Assert.Equal(1, _f.Downloader.QueuedCount);

        // Set after the check and limited to the one bundle, so that the version and the lists
        // arrive normally and only the transfer under test is spoiled.
        _f.Server.Shaping = p => p.EndsWith("t_x.u", StringComparison.Ordinal) ? shape : null;
        Assert.True(_f.Downloader.DownloadAsync());
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.DownloadFailed, dt);

        // One first attempt and two retries, after which the stage turns to DownloadFailed.
        Assert.Equal(3, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/t_x.u")));
        Assert.Equal(old, File.ReadAllBytes(_f.CacheFile("data/t_x.u")));
        Assert.False(File.Exists(_f.CacheFile(BundleDownloader.DownloadedBundlesFile)));
        // The old file is still there, but its entry stays at "?,0", so it is not taken for the
        // new version. The cached version also stays at 0.0.0, which makes a later start compare
        // with the server again.
        Assert.Equal("data/t_x.u,?,0;", _f.ReadCache("main.dat"));
        Assert.Equal("0.0.0", _f.ReadCache("version.dat"));
        // Bytes received by transfers that failed are taken off the progress again; otherwise
        // three attempts would count the same bundle up to three times.
        Assert.Equal(0ul, _f.Downloader.DownloadedBytes);
        // An aborted transfer removes its partial file when its thread ends.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(_f.Cache, "*.tmp", SearchOption.AllDirectories).Length == 0, TimeSpan.FromSeconds(20)));

        // Once the server behaves, confirming again finishes the update.
        _f.Server.Shaping = null;
        // No new check is needed: the failed bundle went back to the queue, and confirming again
        // gives it fresh attempts.
        _f.Download();
        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(fresh, File.ReadAllBytes(_f.CacheFile("data/t_x.u")));
    }

    /// <summary>
    /// Publishes a single bundle so that several routines compete for one queue entry. The state is
    /// read straight after DownloadAsync returns, before RunUntil has let anything move on.
    /// </summary>
    [Fact]
    public void Routines_that_find_nothing_to_fetch_end_in_the_frame_that_starts_them()
    {
        var one = ResourceFixture.Bundle("the only one");
        _f.Publish("1.1.1", [("data/t_x.u", one, "1")]);
        _f.Check();

        // Only the routine that took the one entry runs on. One still waiting for its thread to take an entry could
        // take it after another routine failed on it and put it back, and fetch it beyond the retry limit.
        Assert.True(_f.Downloader.DownloadAsync());
        Assert.Equal([1], _f.Downloader.DownloadingThreads!);
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.DownloadSucceed);
        Assert.Equal(1, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/t_x.u")));
        Assert.Equal(one, File.ReadAllBytes(_f.CacheFile("data/t_x.u")));
    }

    /// <summary>
    /// The server sends the real bytes with the right hash; only the size in the list is wrong, by
    /// five bytes either way. The size check alone must therefore refuse the body.
    /// </summary>
    [Theory]
    [InlineData(5, "Size mismatch, got")] // the list promises more bytes than the server has
    [InlineData(-5, "Size mismatch, got more than")] // the server sends more than the list gives: the copy stops there
    public void A_body_of_another_size_than_the_list_says_is_refused(int listedMore, string error)
    {
        var real = ResourceFixture.Bundle("real");
        _f.Publish("1.1.1", [("data/t_x.u", real, "1")]);
        // Replaces the list that Publish wrote. The fields are name, MD5, size and type, so with
        // listedMore at 5 the entry promises five bytes more than the file has.
        _f.PublishListText(0, $"data/t_x.u,{ResourceFixture.Md5(real)},{real.Length + listedMore},1;");
        using var log = new LogRecorder();
        _f.Check();
        Assert.True(_f.Downloader.DownloadAsync());
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.DownloadFailed);

        Assert.True(log.Contains(error));
        Assert.False(File.Exists(_f.CacheFile("data/t_x.u")));
    }

    /// <summary>
    /// The route into the cache depends on whether the list gives a size and whether a copy already
    /// exists. Each row forces one route, and all three must end with the same bytes and no
    /// leftovers.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // new, held in memory and created whole
    [InlineData(false, true)] // replacing a cached copy, through the staging folder
    [InlineData(true, false)] // no size in the list: streamed into the staging folder
    public void Every_way_into_the_cache_leaves_the_whole_bundle_and_no_temporary_file(bool sizeUnknown, bool cached)
    {
        var fresh = ResourceFixture.Bundle("fresh " + new string('z', 5000));
        if (cached)
        {
            _f.WriteBuiltIn("0.0.0", [("data/t_x.u", ResourceFixture.Bundle("old copy"))]);
        }

        _f.Publish("1.1.1", [("data/t_x.u", fresh, "1")]);
        // A size of 0 in the list stands for an unknown size, not for an empty bundle: the body of
        // more than zero bytes must still be accepted.
        if (sizeUnknown)
        {
            _f.PublishListText(0, $"data/t_x.u,{ResourceFixture.Md5(fresh)},0,1;");
        }

        _f.Check();
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(fresh, File.ReadAllBytes(_f.CacheFile("data/t_x.u")));
        Assert.Empty(Directory.GetFiles(_f.Cache, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Simulates a process killed halfway through an update: 25 of 40 bundles are finished and
    /// recorded, and the other 15 hang. The next process must fetch exactly those 15.
    /// </summary>
    [Fact]
    public void A_killed_download_resumes_without_fetching_what_had_finished()
    {
        var main = Bundles("data", 40);
        _f.Publish("1.1.1", main);
        _f.Check();

        // The last 15 bundles never finish in the first run.
        var stuck = main.Skip(25).Select(m => ResourceFixture.ServerPath(m.Item1)).ToHashSet();
        _f.Server.Shaping = p => stuck.Contains(p) ? new ResponseShape { StallAfterBytes = 100 } : null;
        Assert.True(_f.Downloader.DownloadAsync());
        // Waits until the journal holds all 25 bundles that can finish. Stopping earlier would
        // leave finished files without a record and make the counts below depend on timing.
        _f.RunUntil(() => File.Exists(_f.CacheFile(BundleDownloader.DownloadedBundlesFile))
            && _f.ReadCache(BundleDownloader.DownloadedBundlesFile).Split(';', StringSplitOptions.RemoveEmptyEntries).Length == 25);
        // A torn temporary file as a kill during a write would leave it.
        File.WriteAllBytes(_f.CacheFile("data/b030.u.torn.tmp"), [1, 2]);

        // Each of the ten routines now waits on a stuck bundle; let their requests reach the server before counting.
        Assert.True(SpinWait.SpinUntil(() => stuck.Sum(_f.Server.RequestsFor) == BundleDownloader.MaxDownloadThreadsCount, TimeSpan.FromSeconds(20)));

        // Kill: nothing of this process runs again.
        _f.NewProcess();
        _f.Server.Shaping = null;
        _f.Server.ResetCounts();
        using var log = new LogRecorder();
        _f.Check();
        // The cached main list still marks the finished bundles as not current; the journal
        // supplies them, which brings the queue from 40 down to 15.
        Assert.Equal(15, _f.Downloader.QueuedCount);
        _f.Download();
        // Warnings and errors are gathered only to be shown if a count below is wrong, since a
        // repeated request usually has its reason in the log.
        var failures = string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        foreach (var (name, bytes, _) in main)
        {
            Assert.Equal(bytes, File.ReadAllBytes(_f.CacheFile(name)));
            // Expects one request for a bundle that was stuck and none for one that had finished
            // before the kill.
            Assert.True((stuck.Contains(ResourceFixture.ServerPath(name)) ? 1 : 0) == _f.Server.RequestsFor(ResourceFixture.ServerPath(name)), name + ": " + failures);
        }
    }

    /// <summary>
    /// The journal is not allowed to grow without end. With 305 bundles finishing, the 301st causes
    /// the lists to be written in full and the journal to start afresh, which leaves 305 - 301 = 4
    /// entries in it.
    /// </summary>
    [Fact]
    public void Past_three_hundred_finished_bundles_the_lists_are_written_in_full_and_the_journal_starts_again()
    {
        var main = Enumerable.Range(0, 310).Select(i => ($"data/s{i:D3}.u", ResourceFixture.Bundle("small " + i), "1")).ToArray();
        _f.Publish("1.1.1", main);
        _f.Check();
        // The last five bundles stall, so the update cannot finish. A finished update would drop
        // the journal, and there would be nothing left to examine.
        var stuck = main.Skip(305).Select(m => ResourceFixture.ServerPath(m.Item1)).ToHashSet();
        _f.Server.Shaping = p => stuck.Contains(p) ? new ResponseShape { StallAfterBytes = 10 } : null;
        Assert.True(_f.Downloader.DownloadAsync());

        // Reads the journal anew at each call and gives an empty array while the file does not
        // exist, as is the case before the first bundle is recorded.
        string[] Journal() => File.Exists(_f.CacheFile(BundleDownloader.DownloadedBundlesFile))
            ? _f.ReadCache(BundleDownloader.DownloadedBundlesFile).Split(';', StringSplitOptions.RemoveEmptyEntries)
            : [];
        // The journal also holds four entries early on, before the lists are written in full, so wait for the
        // bundles themselves: each file is in place before its entry is recorded, on the transfer's thread.
        var finishing = main.Take(305).Select(m => _f.CacheFile(m.Item1)).ToArray();
        _f.RunUntil(() => finishing.All(File.Exists) && Journal().Length == 4);
        Assert.Equal(4, Journal().Length);

        var list = _f.ReadCache("main.dat").Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(310, list.Length);
        // The full write caught 301 finished bundles. The remaining nine of the 310 are the four
        // that came later and the five that are stuck.
        Assert.Equal(301, list.Count(e => e.EndsWith(",1", StringComparison.Ordinal)));
        var byName = main.ToDictionary(m => m.Item1, m => ResourceFixture.Md5(m.Item2));
        foreach (var entry in Journal())
        {
            var parts = entry.Split(',');
            Assert.Equal(byName[parts[0]], parts[1]);
            // A journalled bundle is still "?,0" in the list, so list and journal do not overlap
            // here. A reader needs both to know all 305 finished bundles.
            Assert.Contains(parts[0] + ",?,0", list);
        }
    }

    /// <summary>
    /// A name in the server's list becomes a path under the cache, so a name that is not a plain
    /// relative path must be refused before anything is requested or written. The one good entry
    /// shows that the rest of the list is still used.
    /// </summary>
    [Fact]
    public void Hostile_list_names_never_become_paths()
    {
        var good = ResourceFixture.Bundle("good");
        var evil = ResourceFixture.Bundle("evil");
        File.WriteAllBytes(Path.Combine(_f.WwwRoot, "evil.u"), evil);
        _f.Publish("1.1.1", [("data/good.u", good, "1")]);
        // The names cover parent steps, rooted and drive paths, backslashes, percent-encoded dots,
        // empty and single-dot segments, the cache's own main.dat, and an ending in .tmp, which
        // the check would sweep away as a leftover.
        string[] hostile = ["../evil.u", "../../evil.u", "/tmp/evil.u", "c:/evil.u", "data\\..\\..\\evil.u", "ok/../../evil.u",
            "%2e%2e/evil.u", "main.dat", "finishedbundles.dat", "data//x.u", "./x.u", "data/x.u.tmp"];
        // The bad entries carry the true hash and size of a real bundle, so the name is the only
        // possible reason for refusing them. The good entry comes last and must be reached after
        // all the refusals.
        var text = string.Concat(hostile.Select(h => $"{h},{ResourceFixture.Md5(evil)},{evil.Length},1;"))
            + ResourceFixture.Entry("data/good.u", good);
        _f.PublishListText(0, text);
        using var log = new LogRecorder();

        _f.Check();
        Assert.Equal(1, _f.Downloader.QueuedCount);
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        foreach (var h in hostile)
        {
            Assert.True(log.Contains("Bundle entry refused, not a plain relative path: " + h, LogLevel.Error), h);
        }

        Assert.Equal(good, File.ReadAllBytes(_f.CacheFile("data/good.u")));
        Assert.False(File.Exists(Path.Combine(_f.Persistent, "evil.u")));
        // Searches the whole cache rather than testing the bad names one by one, so a bundle
        // stored under some altered name would be noticed too. Separators are evened out to make
        // the comparison hold on Windows.
        Assert.Equal(["data/good.u"], Directory.GetFiles(_f.Cache, "*.u", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(_f.Cache, p).Replace('\\', '/')));
        // The refused entries must not reach the cached list either, or the next start would read
        // them back from there.
        Assert.Equal(ResourceFixture.Entry("data/good.u", good)[..^1].Split(',')[0] + $",{ResourceFixture.Md5(good)},1;", _f.ReadCache("main.dat"));
    }

    /// <summary>
    /// The file is damaged after the update recorded it as current, so the record alone would say
    /// that there is nothing to fetch. Loading must report the damage, and asking for the bundle
    /// afterwards must bring a good copy.
    /// </summary>
    [Fact]
    public void A_corrupt_cached_bundle_fails_to_load_and_is_fetched_again()
    {
        var bytes = ResourceFixture.Bundle("table data");
        _f.Publish("1.1.1", [("data/t_y.u", bytes, "1")]);
        _f.Check();
        _f.Download();
        File.WriteAllBytes(_f.CacheFile("data/t_y.u"), Encoding.ASCII.GetBytes("garbage, not a zip"));

        Assert.Null(AssetBundle.LoadFromFile(BundleLoader.GetAssetPathBySyncLoad("data/t_y.u"), out var error));
        Assert.NotNull(error);

        // Three states are needed: null while the callback has not come, then true or false for
        // the outcome.
        bool? result = null;
        _f.Downloader.DownloadSingleAB("data/t_y.u", (ok, _) => result = ok);
        _f.RunUntil(() =>
        {
            _f.Downloader.Update();
            return result is not null;
        });
        Assert.True(result);
        var bundle = AssetBundle.LoadFromFile(BundleLoader.GetAssetPathBySyncLoad("data/t_y.u"), out error);
        Assert.Null(error);
        Assert.Equal("table data", Assert.IsType<TextAsset>(bundle!.Load("content")).Text);
    }

    /// <summary>
    /// Clearing the bundle cache must leave the player's other data alone, so preferences, chat
    /// records and analytics are placed next to the cache folder before the call.
    /// </summary>
    [Fact]
    public void Repair_deletes_the_bundle_cache_only()
    {
        _f.Publish("1.1.1", [("data/t_z.u", ResourceFixture.Bundle("z"), "1")]);
        _f.Check();
        _f.Download();
        _f.Prefs.SetString("Tovani_Language", "English");
        _f.Prefs.Save();
        Directory.CreateDirectory(Path.Combine(_f.Persistent, "chatrecord"));
        File.WriteAllText(Path.Combine(_f.Persistent, "chatrecord", "1.txt"), "hi");
        Directory.CreateDirectory(Path.Combine(_f.Persistent, "analytics"));
        File.WriteAllText(Path.Combine(_f.Persistent, "analytics", "batch1.json"), "[]");

        BundleDownloader.ClearAssetBundleCache();

        Assert.False(Directory.Exists(_f.Cache));
        Assert.True(File.Exists(Path.Combine(_f.Persistent, "chatrecord", "1.txt")));
        Assert.True(File.Exists(Path.Combine(_f.Persistent, "analytics", "batch1.json")));
        // A new Preferences object reads the file from disk. The fixture's own object could still
        // answer from memory after the file had gone.
        Assert.Equal("English", new Engine.Storage.Preferences(Path.Combine(_f.Persistent, "preferences.json")).GetString("Tovani_Language"));

        // The next check starts over from the built-in bundles.
        _f.NewProcess();
        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        // The cached version and lists went with the folder, so the bundle is queued again
        // although the server's release has not changed.
        Assert.Equal(1, _f.Downloader.QueuedCount);
    }

    /// <summary>
    /// A failed write is told apart from a failed transfer: the overall stage is WriteFileFailed,
    /// the bundle goes back to the queue, and nothing is put in the journal.
    /// </summary>
    [Fact]
    public void When_every_routine_fails_to_write_the_overall_stage_says_so()
    {
        _f.Publish("1.1.1", [("data/t_w.u", ResourceFixture.Bundle("w"), "1")]);
        _f.Check();
        // A folder where the file must go makes every write fail, as a full disk would.
        Directory.CreateDirectory(_f.CacheFile("data/t_w.u"));
        Assert.True(_f.Downloader.DownloadAsync());
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.WriteFileFailed);

        Assert.Contains("Write bytes failed", _f.Downloader.Message);
        Assert.False(File.Exists(_f.CacheFile(BundleDownloader.DownloadedBundlesFile)));
        Assert.Equal(1, _f.Downloader.QueuedCount);
    }

    /// <summary>
    /// One bundle of 60 cannot be written. The routine that meets it stops, but the other 59 must
    /// still reach the cache, including any that routine had already asked for.
    /// </summary>
    [Fact]
    public void A_bundle_that_cannot_be_written_stops_its_routine_and_every_other_bundle_is_still_fetched()
    {
        // Each routine asks for its next bundle before the previous one is written; when that write fails, the
        // next one must still be finished or go back to the queue, or it would be lost to this update.
        var main = Bundles("data", 60);
        _f.Publish("1.1.1", main);
        _f.Check();
        var bad = main[20].Item1;
        Directory.CreateDirectory(_f.CacheFile(bad));
        Assert.True(_f.Downloader.DownloadAsync());
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.WriteFileFailed);

        Assert.Contains("Write bytes failed", _f.Downloader.Message);
        // Only the bundle that could not be written is left. A higher count would mean that others
        // were abandoned with it.
        Assert.Equal(1, _f.Downloader.QueuedCount);
        foreach (var (name, bytes, _) in main.Where(m => m.Item1 != bad))
        {
            Assert.Equal(bytes, File.ReadAllBytes(_f.CacheFile(name)));
        }

        // What finished is recorded: once the cache can take it, a new process queues only that bundle.
        Directory.Delete(_f.CacheFile(bad));
        _f.NewProcess();
        _f.Check();
        Assert.Equal(1, _f.Downloader.QueuedCount);
        _f.Download();
        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(main[20].Item2, File.ReadAllBytes(_f.CacheFile(bad)));
    }

    /// <summary>
    /// Only version.dat fails, with status 503. Three requests are one attempt and two retries; the
    /// check then stops and keeps the status in its message.
    /// </summary>
    [Fact]
    public void Server_version_failures_retry_twice_then_wait_for_the_player()
    {
        _f.Publish("1.1.1", [("data/t_v.u", ResourceFixture.Bundle("v"), "1")]);
        _f.Server.Shaping = p => p.EndsWith("version.dat", StringComparison.Ordinal) ? new ResponseShape { Status = 503 } : null;
        _f.Check();
        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        Assert.Contains("503", _f.Downloader.Message);
        Assert.Equal(3, _f.Server.RequestsFor(ResourceFixture.ServerPath("version.dat")));

        _f.Server.Shaping = null;
        // The same downloader may check again after a failure, without a restart.
        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
    }

    /// <summary>
    /// The server answers properly but with no text. This gets a message of its own, so an empty
    /// version is not confused with a failed request or an unreadable one.
    /// </summary>
    [Fact]
    public void An_empty_server_version_is_a_check_failure()
    {
        _f.Publish("", []);
        _f.Check();
        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        Assert.Equal("Nothing in version", _f.Downloader.Message);
    }

    /// <summary>
    /// With ForceCheckAndDownloadAll the type no longer matters: two bundles of type "1" and two of
    /// type "0" make a queue of four.
    /// </summary>
    [Fact]
    public void Force_style_downloads_first_use_bundles_too()
    {
        _f.Publish("1.1.1", Bundles("data", 2), Bundles("image", 2, type: "0"));
        _f.Check(BundleDownloader.DownloadStyle.ForceCheckAndDownloadAll);
        Assert.Equal(4, _f.Downloader.QueuedCount);
        _f.Download();
        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.True(File.Exists(_f.CacheFile("image/b001.u")));
        Assert.EndsWith(",1;", _f.ReadCache("art.dat"));
    }

    /// <summary>
    /// Bundles that a new list no longer names are deleted, so taking a list without entries at
    /// face value would empty the cache. An empty body has its own message; a lone separator, an
    /// error page and a plain sentence all end with no usable entry.
    /// </summary>
    [Theory]
    [InlineData("", "Empty resource list: main.dat")]
    [InlineData(";", "No usable entry in resource list: main.dat")]
    [InlineData("<html><head><title>502 Bad Gateway</title></head><body>nginx</body></html>", "No usable entry in resource list: main.dat")]
    [InlineData("Service Unavailable; try again later", "No usable entry in resource list: main.dat")]
    public void A_server_list_without_a_usable_entry_is_a_failed_check_and_touches_nothing(string body, string message)
    {
        var a = ResourceFixture.Bundle("a");
        var b = ResourceFixture.Bundle("b");
        _f.Publish("1.1.1", [("data/a.u", a, "1"), ("data/b.u", b, "1")]);
        _f.Check();
        _f.Download();
        var listBefore = _f.ReadCache("main.dat");

        // A broken server: a new version and a main list that names no bundle, seen by the next start.
        _f.Publish("2.1.1", [("data/a.u", a, "1")]);
        // Only the main list's text is replaced. The version 2.1.1 stays in place and is what
        // makes the next check ask for that list.
        _f.PublishListText(0, body);
        _f.NewProcess();
        _f.Check();

        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        Assert.Equal(message, _f.Downloader.Message);
        Assert.Equal(a, File.ReadAllBytes(_f.CacheFile("data/a.u")));
        Assert.Equal(b, File.ReadAllBytes(_f.CacheFile("data/b.u")));
        Assert.Equal(listBefore, _f.ReadCache("main.dat"));
        // The cached version must not move on. If it did, later starts would find both versions
        // equal and not ask for the list again.
        Assert.Equal("1.1.1", _f.ReadCache("version.dat"));
    }

    /// <summary>
    /// A shortened list can still hold valid entries, so reading it is not enough to notice the
    /// loss. The size in the list index has to be compared as well.
    /// </summary>
    [Theory]
    [InlineData("inside an entry")]
    [InlineData("between entries")]
    public void A_list_cut_short_is_a_failed_check_that_keeps_the_cache_and_the_next_start_takes_the_whole_list(string cut)
    {
        var main = Bundles("data", 4);
        _f.Publish("1.1.1", main);
        _f.Check();
        _f.Download();
        var listBefore = _f.ReadCache("main.dat");

        // A new version whose main list the server hands out cut short; the list index still gives its whole size.
        var changed = ResourceFixture.Bundle("data 0 v2");
        _f.Publish("2.1.1", [("data/b000.u", changed, "1"), .. main[1..]]);
        var whole = _f.ListText(0);
        // The first cut keeps everything up to and including the first semicolon: one perfect
        // entry, with the three others silently missing. The second keeps three fifths of the
        // text, which for four entries of about equal length ends within the third.
        _f.PutListTextOnly(0, cut == "between entries" ? whole[..(whole.IndexOf(';') + 1)] : whole[..(whole.Length * 3 / 5)]);
        _f.NewProcess();
        _f.Check();

        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        Assert.StartsWith("Incomplete resource list: main.dat (", _f.Downloader.Message);
        Assert.All(main, b => Assert.Equal(b.Item2, File.ReadAllBytes(_f.CacheFile(b.Item1))));
        Assert.Equal(listBefore, _f.ReadCache("main.dat"));
        Assert.Equal("1.1.1", _f.ReadCache("version.dat"));

        // Restores the full text under the same version. Since the failed check left the cached
        // version at 1.1.1, the next start asks for the list again.
        _f.PutListTextOnly(0, whole);
        _f.NewProcess();
        _f.Check();
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(changed, File.ReadAllBytes(_f.CacheFile("data/b000.u")));
        Assert.All(main[1..], b => Assert.Equal(b.Item2, File.ReadAllBytes(_f.CacheFile(b.Item1))));
        Assert.Equal(4, _f.ReadCache("main.dat").Split(';', StringSplitOptions.RemoveEmptyEntries).Count(e => e.EndsWith(",1", StringComparison.Ordinal)));
        Assert.Equal("2.1.1", _f.ReadCache("version.dat"));
    }

    /// <summary>
    /// Sizes in the index are separated by semicolons, in the order of the lists. With "180;x;0"
    /// and "180" the first field serves main.dat, while the second is unreadable or missing, so the
    /// message names art.dat.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Service Unavailable</body></html>", "main.dat")]
    [InlineData("", "main.dat")]
    [InlineData("180;x;0", "art.dat")]
    [InlineData("180", "art.dat")]
    public void A_list_index_without_a_size_for_a_list_to_fetch_is_a_failed_check_that_keeps_the_cache(string index, string list)
    {
        var main = Bundles("data", 2);
        var art = Bundles("image", 2);
        _f.Publish("1.1.1", main, art);
        _f.Check();
        _f.Download();
        var listsBefore = BundleDownloader.ListFileNames.Select(_f.ReadCache).ToArray();

        // A new version of both lists, the second cut short, and an index that cannot say so.
        _f.Publish("2.2.1", [main[0]], art);
        // Keeps ten characters of the art list, so accepting it without a size would lose every
        // art bundle.
        _f.PutListTextOnly(1, _f.ListText(1)[..10]);
        // Written after Publish and PutListTextOnly so that this text is the index the check
        // finds.
        File.WriteAllText(Path.Combine(_f.ServerRoot, BundleDownloader.ListInfoName), index);
        _f.NewProcess();
        _f.Check();

        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        Assert.Equal("Unreadable list index: no size for " + list, _f.Downloader.Message);
        Assert.All(main.Concat(art), b => Assert.Equal(b.Item2, File.ReadAllBytes(_f.CacheFile(b.Item1))));
        // Both cached lists are compared, because a failure over one list must not leave the other
        // already replaced.
        Assert.Equal(listsBefore, BundleDownloader.ListFileNames.Select(_f.ReadCache));
        Assert.Equal("1.1.1", _f.ReadCache("version.dat"));
    }

    /// <summary>
    /// Names that a file system cannot hold together, or cannot hold at all, cost only their own
    /// entries. The check still succeeds, and the three good bundles are downloaded.
    /// </summary>
    [Fact]
    public void Entries_that_cannot_be_written_are_refused_by_name_and_the_rest_downloads()
    {
        var good = ResourceFixture.Bundle("good");
        var file = ResourceFixture.Bundle("file");
        // The segment is made of 130 two-byte letters and ".u", which is 132 characters but 262
        // bytes. A limit counted in characters would let it through.
        var longName = "data/" + new string('\u00e9', 130) + ".u"; // 260 bytes in UTF-8, 135 characters
        // Publishes the bundles that can exist side by side. The clashing names are added to the
        // list texts alone afterwards, since the server's folder cannot hold them either.
        _f.Publish("1.1.1", [("data/good.u", good, "1"), ("data/file.u", file, "1")], [("art/x.u", good, "1")]);
        var text = ResourceFixture.Entry("data/good.u", good) + ResourceFixture.Entry("data/file.u", file)
            + ResourceFixture.Entry("data/file.u/under.u", good) // under an existing bundle file
            + ResourceFixture.Entry("data", good)                // a name that is a folder
            + ResourceFixture.Entry(longName, good);             // a segment over 255 bytes
        _f.PublishListText(0, text);
        // Across lists too: the art list names a file where the main list has a folder.
        _f.PublishListText(1, ResourceFixture.Entry("art/x.u", good) + ResourceFixture.Entry("data/good.u/y.u", good));
        using var log = new LogRecorder();

        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(3, _f.Downloader.QueuedCount);
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.True(log.Contains("Bundle entry refused, its path clashes with another entry's: data/file.u/under.u", LogLevel.Error));
        // The opening bracket ends the match right after the name, so that this line cannot be
        // satisfied by the message about data/file.u/under.u.
        Assert.True(log.Contains("Bundle entry refused, its path clashes with another entry's: data (", LogLevel.Error));
        Assert.True(log.Contains("Bundle entry refused, its path clashes with another entry's: data/good.u/y.u", LogLevel.Error));
        Assert.True(log.Contains("Bundle entry refused, not a plain relative path: " + longName, LogLevel.Error));
        Assert.Equal(good, File.ReadAllBytes(_f.CacheFile("data/good.u")));
        Assert.Equal(file, File.ReadAllBytes(_f.CacheFile("data/file.u")));
        Assert.Equal(good, File.ReadAllBytes(_f.CacheFile("art/x.u")));
    }

    /// <summary>
    /// When two entries clash, coming first in the list does not decide: "ui" and
    /// data/t_item.u/evil.u both stand ahead of the bundles they clash with and are still refused,
    /// while the bundles the cache already holds are kept.
    /// </summary>
    [Fact]
    public void An_entry_that_clashes_with_what_the_cache_holds_is_refused_alone_and_the_update_finishes()
    {
        var login = ResourceFixture.Bundle("login");
        var main = ResourceFixture.Bundle("main v1");
        var table = ResourceFixture.Bundle("the item table");
        var old = ResourceFixture.Bundle("an old bundle");
        _f.Publish("1.1.1", [("ui/login.u", login, "1"), ("ui/main.u", main, "1"), ("data/t_item.u", table, "1"), ("old/x.u", old, "1")]);
        _f.Check();
        _f.Download();

        // The next release names a file "ui" at the head of the list (every "ui/" bundle needs it as a folder) and a
        // bundle inside the item table ahead of the table itself; a folder nothing lists stands where a new bundle
        // goes. Beside them: a changed and a new bundle, and a file "old" in place of a folder the release empties.
        var main2 = ResourceFixture.Bundle("main v2");
        var fresh = ResourceFixture.Bundle("fresh");
        var evil = ResourceFixture.Bundle("evil");
        // The server's own folder cannot hold both sides of a clash either: only the list names the refused ones.
        Directory.Delete(Path.Combine(_f.ServerRoot, "old"), recursive: true);
        _f.Publish("2.1.1", [("ui/login.u", login, "1"), ("ui/main.u", main2, "1"), ("data/t_item.u", table, "1"), ("data/fresh.u", fresh, "1"),
            ("data/stray.u", fresh, "1"), ("old", fresh, "1")]);
        // Puts "ui" at the head and swaps the table's entry for the evil one followed by the same
        // table entry, which places the intruder directly ahead of it. Everything else in the
        // published list stays as it was.
        _f.PublishListText(0, ResourceFixture.Entry("ui", evil) + _f.ListText(0).Replace(ResourceFixture.Entry("data/t_item.u", table),
            ResourceFixture.Entry("data/t_item.u/evil.u", evil) + ResourceFixture.Entry("data/t_item.u", table), StringComparison.Ordinal));
        // This folder is made before the check, so data/stray.u is refused there instead of
        // failing at the write.
        Directory.CreateDirectory(_f.CacheFile("data/stray.u"));
        _f.NewProcess();
        using var log = new LogRecorder();
        _f.Check();
        Assert.Equal(Stage.CheckSucceed, _f.Downloader.CurrentStage);
        // The three are ui/main.u with new bytes, data/fresh.u and "old". The login bundle and the
        // item table are unchanged, and data/stray.u has been refused.
        Assert.Equal(3, _f.Downloader.QueuedCount);
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.True(log.Contains("Bundle entry refused, its path clashes with another entry's: ui (", LogLevel.Error));
        Assert.True(log.Contains("Bundle entry refused, its path clashes with another entry's: data/t_item.u/evil.u (", LogLevel.Error));
        Assert.True(log.Contains("Bundle entry refused, the cache cannot take it: data/stray.u (", LogLevel.Error));
        Assert.Equal(login, File.ReadAllBytes(_f.CacheFile("ui/login.u")));
        Assert.Equal(main2, File.ReadAllBytes(_f.CacheFile("ui/main.u")));
        Assert.Equal(table, File.ReadAllBytes(_f.CacheFile("data/t_item.u")));
        Assert.Equal(fresh, File.ReadAllBytes(_f.CacheFile("data/fresh.u")));
        // A file can stand here only if old/x.u, which the release dropped, was deleted together
        // with its emptied folder.
        Assert.Equal(fresh, File.ReadAllBytes(_f.CacheFile("old")));
        Assert.Equal(0, _f.Server.RequestsFor(ResourceFixture.ServerPath("data/t_item.u/evil.u")));
        var list = _f.ReadCache("main.dat");
        // The comma makes this match the bare name "ui" only; entries such as ui/login.u do not
        // contain "ui," and may stay.
        Assert.DoesNotContain("ui,", list);
        Assert.DoesNotContain("evil", list);
        Assert.DoesNotContain("stray", list);
        Assert.Contains($"ui/login.u,{ResourceFixture.Md5(login)},1;", list);
        // Refused entries do not hold the version back, so the next start does not repeat the
        // whole update because of them.
        Assert.Equal("2.1.1", _f.ReadCache("version.dat"));
    }

    /// <summary>
    /// The cached list marks the bundle as current and the versions are equal, so only looking at
    /// the files themselves can reveal that one has gone.
    /// </summary>
    [Fact]
    public void A_current_bundle_gone_from_the_cache_is_fetched_by_the_next_check()
    {
        var main = Bundles("data", 3);
        _f.Publish("1.1.1", main);
        _f.Check();
        _f.Download();

        // A copy that could not be read was deleted by its reader.
        File.Delete(_f.CacheFile(main[1].Item1));
        _f.NewProcess();
        _f.Server.ResetCounts();
        _f.Check();
        Assert.Equal(1, _f.Downloader.QueuedCount);
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        Assert.Equal(main[1].Item2, File.ReadAllBytes(_f.CacheFile(main[1].Item1)));
        // Apart from requests for the version, exactly one is allowed: the missing bundle. Neither
        // a list nor one of the two bundles still present may be asked for.
        Assert.Equal(1, _f.Server.TotalRequests - _f.Server.RequestsFor(ResourceFixture.ServerPath("version.dat")));
    }

    /// <summary>
    /// Files are put in place before they are recorded, so a kill between the two leaves good files
    /// whose entries still read "?,0". The next check must recognise them by their content instead
    /// of fetching them again.
    /// </summary>
    [Fact]
    public void A_bundle_in_place_whole_but_not_yet_recorded_is_not_fetched_again()
    {
        var main = Bundles("data", 6);
        _f.Publish("1.1.1", main);
        _f.Check();
        Assert.Equal(6, _f.Downloader.QueuedCount);

        // A kill after two bundles were put in place and before they were recorded; a third file of the right size
        // holds other bytes (an older copy).
        foreach (var (name, bytes, _) in main.Take(2))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_f.CacheFile(name))!);
            File.WriteAllBytes(_f.CacheFile(name), bytes);
        }

        // Zero bytes of exactly the right length: a comparison of sizes would accept this file, so
        // only the hash can tell that it must be fetched.
        File.WriteAllBytes(_f.CacheFile(main[2].Item1), new byte[main[2].Item2.Length]);
        _f.NewProcess();
        _f.Check();
        // Six bundles less the two whole ones. The file with the wrong bytes counts among the
        // four.
        Assert.Equal(4, _f.Downloader.QueuedCount);
        _f.Download();

        Assert.Equal(Stage.DownloadSucceed, _f.Downloader.CurrentStage);
        for (var i = 0; i < main.Length; i++)
        {
            Assert.Equal(main[i].Item2, File.ReadAllBytes(_f.CacheFile(main[i].Item1)));
            // The counts were not reset after the restart, so zero for the first two bundles
            // covers both processes.
            Assert.Equal(i < 2 ? 0 : 1, _f.Server.RequestsFor(ResourceFixture.ServerPath(main[i].Item1)));
        }
    }

    /// <summary>
    /// Leftovers can lie beside a bundle, beside a list, beside a bundle that no list names, or
    /// deep in the staging folder. The sweep must find them all during the check, before any
    /// download begins.
    /// </summary>
    [Fact]
    public void Stale_temporary_files_of_a_killed_run_are_swept_at_the_first_check()
    {
        var bytes = ResourceFixture.Bundle("x");
        _f.Publish("1.1.1", [("data/x.u", bytes, "1")]);
        Directory.CreateDirectory(_f.CacheFile("data"));
        string[] stale = [_f.CacheFile("data/x.u.17.tmp"), _f.CacheFile("main.dat.3.tmp"), _f.CacheFile("data/gone.u.5.tmp"),
            _f.CacheFile($"{BundleTransfer.StagingFolderName}/3/19.tmp")];
        foreach (var path in stale)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1, 2, 3]);
        }

        _f.Check();

        Assert.All(stale, p => Assert.False(File.Exists(p), p));
        _f.Download();
        Assert.Equal(bytes, File.ReadAllBytes(_f.CacheFile("data/x.u")));
        Assert.Empty(Directory.GetFiles(_f.Cache, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// An error page in place of the version must fail the check without flooding the log: the text
    /// is cut short, and control characters do not reach it.
    /// </summary>
    [Fact]
    public void The_server_version_is_logged_as_a_short_printable_excerpt_and_a_page_is_refused()
    {
        _f.Publish("1.1.1", [("data/x.u", ResourceFixture.Bundle("x"), "1")]);
        // Over a million characters, with two control characters near the start. The ending ".b.c"
        // splits the text into three parts at the dots, as in a real version, so counting parts is
        // not enough to refuse it.
        var page = "<html>\0\u0007" + new string('a', 1 << 20) + ".b.c</html>";
        File.WriteAllText(Path.Combine(_f.ServerRoot, "version.dat"), page);
        using var log = new LogRecorder();

        _f.Check();

        Assert.Equal(Stage.CheckFailed, _f.Downloader.CurrentStage);
        var lines = log.Entries.Where(e => e.Message.StartsWith("Server version: ", StringComparison.Ordinal)).ToList();
        // Needed because Assert.All passes on an empty list, so the length and character checks
        // below would prove nothing if no line had been logged.
        Assert.NotEmpty(lines);
        Assert.All(lines, e =>
        {
            Assert.True(e.Message.Length < 200, e.Message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.DoesNotContain(e.Message, char.IsControl);
        });
        // Each of the two control characters is shown as a question mark.
        Assert.StartsWith("Bad version: <html>??", _f.Downloader.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A transfer that fails with status 404 is reported with the words "Time out" and the status
    /// line, both by the full update and by a single download.
    /// </summary>
    [Fact]
    public void Failure_texts_of_a_transfer_error_read_time_out()
    {
        var bytes = ResourceFixture.Bundle("x");
        _f.Publish("1.1.1", [("data/x.u", bytes, "1")]);
        _f.Check();
        _f.Server.Shaping = p => p.EndsWith("x.u", StringComparison.Ordinal) ? new ResponseShape { Status = 404 } : null;

        Assert.True(_f.Downloader.DownloadAsync());
        _f.RunUntil(() => _f.Downloader.CurrentStage == Stage.DownloadFailed);
        Assert.StartsWith("Time out, HTTP/1.1 404", _f.Downloader.Message, StringComparison.Ordinal);

        // Stays null until the callback delivers its error text, which is what the wait below
        // looks for. The single download is asked for after the update has failed on the same
        // bundle.
        string? single = null;
        _f.Downloader.DownloadSingleAB("data/x.u", (_, e) => single = e);
        _f.RunUntil(() =>
        {
            _f.Downloader.Update();
            return single is not null;
        });
        Assert.StartsWith("Time out, HTTP/1.1 404", single, StringComparison.Ordinal);
    }
}
