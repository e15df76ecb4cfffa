/*
 * Checks how bundle lists are compared, parsed, marked and written, which bundle names are
 * accepted, and where a bundle is looked for. The list tests pass short texts such as
 * "a.u,h1,500,1;" straight to static methods of BundleDownloader, so they need no server. Marking
 * joins the server's list with the local one and gives every entry a state, and the written list
 * depends on those states. Tests that touch files or preferences work in the ResourceFixture,
 * which is disposed after the test. The expected values pin the text format, so a change to the
 * format has to be made here as well.
 */
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class ResourceListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each row of a theory
    /// starts with its own fixture.
    /// </summary>
    private readonly ResourceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The three parts of a version answer for the main, art and music lists in that order.
    /// "3.12.7" against "3.11.7" differs in the second part, so just art is true. A part the local
    /// version lacks counts as different: "3.12" has no third part, so music is true. Parts are
    /// compared for being different, not for being newer.
    /// </summary>
    [Theory]
    [InlineData("3.12.7", "3.11.7", false, true, false)]
    [InlineData("3.12.7", "3.12.7", false, false, false)]
    [InlineData("3.12.7", "", true, true, true)]
    [InlineData("3.12.7", "3.12", false, false, true)]
    [InlineData("4.1.1", "3.1.1", true, false, false)]
    [InlineData("1.10.1", "1.1.1", false, true, false)]
    public void Versions_compare_per_list_as_text(string server, string local, bool main, bool art, bool music) =>
        Assert.Equal([main, art, music], BundleDownloader.CompareVersion(server, local));

    /// <summary>
    /// A length that is zero, negative or not a number becomes DefaultLength with LengthDeclared
    /// false. DownloadWhenUse needs an explicit type "0"; a missing type gives false. Names are
    /// lowered in case. In the last row the empty field drops out and leaves a.u, h1, 0, so the "0"
    /// stands in the length's place, is not positive, and no type remains.
    /// </summary>
    [Theory]
    [InlineData("a.u,h1,500,1;", "a.u", "h1", 500, true, false)]
    [InlineData("a.u,h1,500,0;", "a.u", "h1", 500, true, true)]
    [InlineData("a.u,h1,0,1;", "a.u", "h1", BundleItem.DefaultLength, false, false)]
    [InlineData("a.u,h1,-4,1;", "a.u", "h1", BundleItem.DefaultLength, false, false)]
    [InlineData("a.u,h1,abc,0;", "a.u", "h1", BundleItem.DefaultLength, false, true)]
    [InlineData("a.u,h1;", "a.u", "h1", BundleItem.DefaultLength, false, false)]
    [InlineData("A/B.U,h1,7;", "a/b.u", "h1", 7, true, false)]
    // An empty field shifts the later ones left: the length "0" is read as the type.
    [InlineData("a.u,,h1,0;", "a.u", "h1", BundleItem.DefaultLength, false, false)]
    public void Server_list_entries_parse(string text, string name, string hash, int length, bool declared, bool whenUse)
    {
        // The added semicolons make empty entries before and after the real one; Single fails if
        // one of them becomes a bundle. The map may be null when the caller wants the list alone.
        var b = Assert.Single(BundleDownloader.ReadNetListFile(";;" + text + ";", null));
        Assert.Equal((name, hash, length, declared, whenUse), (b.Name, b.Hash, b.Length, b.LengthDeclared, b.DownloadWhenUse));
    }

    [Fact]
    public void Later_duplicate_wins_in_the_map_and_both_stay_in_the_list()
    {
        // The caller owns the map and the method fills it by name, so the second a.u replaces the
        // first there, while the list keeps one item per entry.
        var map = new Dictionary<string, BundleItem>();
        var list = BundleDownloader.ReadNetListFile("a.u,1,5,1;a.u,2,5,1;", map);
        Assert.Equal(2, list.Count);
        Assert.Equal("2", map["a.u"].Hash);
    }

    /// <summary>
    /// The server's hash is "h" in every row. A local entry is hash and flag: "h,1" matches and is
    /// held, while "h,0" has the right hash but is not held, so a type 0 bundle still waits for its
    /// first use. A journal entry with the server's hash makes "?,0" count as NoChange, where
    /// without it the bundle is Modified.
    /// </summary>
    [Theory]
    // server type, local entry (null = none), journal hash (null = none) -> state
    [InlineData("1", null, null, BundleState.Added)]
    [InlineData("0", null, null, BundleState.DownloadWhenUse)]
    [InlineData("1", "h,1", null, BundleState.NoChange)]
    [InlineData("1", "old,1", null, BundleState.Modified)]
    [InlineData("0", "old,1", null, BundleState.DownloadWhenUse)]
    [InlineData("0", "h,1", null, BundleState.NoChange)]
    [InlineData("0", "h,0", null, BundleState.DownloadWhenUse)]
    [InlineData("1", "?,0", null, BundleState.Modified)]
    [InlineData("1", "?,0", "h", BundleState.NoChange)]
    public void Marking_compares_server_and_local_entries(string type, string? local, string? journalHash, BundleState expected)
    {
        var journal = journalHash is null ? null : new Dictionary<string, BundleItem> { ["a.u"] = new("a.u", journalHash, 0, false) };
        // An empty local list is valid and stands for a first run, where every type 1 bundle is
        // Added.
        var marked = BundleDownloader.MarkBundles($"a.u,h,10,{type};", local is null ? "" : $"a.u,{local};", out var map, journal);
        Assert.Equal(expected, Assert.Single(marked).State);
        // List and map share the same objects, so a state changed through one is seen through the
        // other.
        Assert.Same(marked[0], map["a.u"]);
    }

    [Fact]
    public void Local_entries_the_server_lacks_are_removed_and_left_out_of_the_written_list()
    {
        // Server entries come first in their own order, then the local ones the server lacks. Here
        // a.u is unchanged, n.u is new, w.u waits for use and gone.u is removed.
        var marked = BundleDownloader.MarkBundles("a.u,h,10,1;n.u,x,5,1;w.u,q,5,0;", "a.u,h,1;gone.u,g,1;", out var map, null);
        Assert.Equal(["a.u", "n.u", "w.u", "gone.u"], marked.Select(b => b.Name));
        Assert.Equal(BundleState.Removed, map["gone.u"].State);
        // An empty server list throws instead of marking the local entries as removed.
        Assert.Throws<ArgumentException>("netListContent", () => BundleDownloader.MarkBundles("", "a.u,h,1;", out _, null));

        Assert.True(BundleDownloader.WriteListFile("main.dat", marked, new StringBuilder(), out var error), error);
        // The new n.u is written as "?,0" because its content is not there yet; read back, that
        // entry is Modified for a type 1 bundle, so it is still fetched. The waiting w.u keeps the
        // server's hash with flag 0.
        Assert.Equal("a.u,h,1;n.u,?,0;w.u,q,0;", _f.ReadCache("main.dat"));
    }

    [Fact]
    public void Writing_an_unmarked_entry_is_refused()
    {
        using var log = new LogRecorder();
        // A new BundleItem has the state None until MarkBundles sets one. The refusal comes back
        // as false with an error text, and no list file is left behind.
        Assert.False(BundleDownloader.WriteListFile("main.dat", [new BundleItem("a.u", "h", 1, false)], new StringBuilder(), out var error));
        Assert.Equal("Unexptected bundle state, bundle: a.u, state: None", error);
        Assert.False(File.Exists(_f.CacheFile("main.dat")));
    }

    /// <summary>
    /// An accepted name comes back in lower case, a refused one as null. The checks work on single
    /// path segments: "A.TMP/b.u" fails for its folder, whatever the case. "Main.dat" is refused
    /// because main.dat in the cache is a list file, which a bundle of that name would overwrite.
    /// </summary>
    [Theory]
    [InlineData("data/t_music.u", "data/t_music.u")]
    [InlineData("UI/Atlas_Common.u", "ui/atlas_common.u")]
    [InlineData("../x.u", null)]
    [InlineData("a/../../x.u", null)]
    [InlineData("/etc/x.u", null)]
    [InlineData("c:/x.u", null)]
    [InlineData("a\\b.u", null)]
    [InlineData("a//b.u", null)]
    [InlineData("./a.u", null)]
    [InlineData("a/./b.u", null)]
    [InlineData("%2e%2e/x.u", null)]
    [InlineData("a/b.u.tmp", null)]
    [InlineData("A.TMP/b.u", null)]
    [InlineData(".staging.tmp/0/1.u", null)]
    [InlineData("Main.dat", null)]
    [InlineData("finishedbundles.dat", null)]
    [InlineData("a/ b.u", null)]
    [InlineData("a\0.u", null)]
    [InlineData("", null)]
    public void Only_plain_relative_names_are_accepted(string raw, string? expected) =>
        Assert.Equal(expected, BundleName.Canonical(raw));

    /// <summary>
    /// One path cannot be both a file and a folder, so "x" and "x/a.u" clash. With a/b/c held, both
    /// "a" and "a/b" must be folders and are refused as files. The last row shows that siblings, a
    /// shared prefix without a slash and a repeated name do not clash.
    /// </summary>
    [Theory]
    // "ui" at the head of a list, the cache holding bundles under it: the file goes.
    [InlineData("ui|ui/a.u|ui/b.u", "ui/a.u", "ui")]
    // A bundle inside a table the cache holds: the table stays.
    [InlineData("d/t.u/evil.u|d/t.u", "d/t.u", "d/t.u/evil.u")]
    // Neither side held: the side named first stays, whole.
    [InlineData("x|x/a.u|x/b.u", "", "x/a.u|x/b.u")]
    [InlineData("x/a.u|x|x/b.u", "", "x")]
    [InlineData("a|a/b|a/b/c", "a/b/c", "a|a/b")]
    [InlineData("a/b.u|a/c.u|a.u|a/b.u", "", "")]
    public void Clashing_names_keep_the_side_the_cache_holds_or_else_the_first(string names, string held, string refused)
    {
        var holds = held.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Refused names are sorted by ordinal before comparing, so the third column must be
        // written in that order.
        Assert.Equal(refused.Split('|', StringSplitOptions.RemoveEmptyEntries),
            BundleName.Refuse(names.Split('|'), holds.Contains).Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The expected seconds fit the length divided by 10240 bytes per second, rounded down, with a
    /// floor of 60. 4194304 / 10240 is 409.6 and gives 409; 102400 would give 10 and is raised to
    /// 60; 716800 gives 70.
    /// </summary>
    [Theory]
    [InlineData(4194304, 409)]
    [InlineData(102400, 60)]
    [InlineData(614400, 60)]
    [InlineData(716800, 70)]
    public void Request_limit_follows_the_lowest_allowed_speed(int length, int seconds) =>
        Assert.Equal(seconds, BundleDownloader.RequestTimeLimit(length));

    [Fact]
    public void A_stale_app_version_or_a_missing_cached_version_needs_the_copy()
    {
        // The steps build on each other: the copy stays necessary until the stored app version
        // matches and version.dat exists in the cache, and a different app version alone makes it
        // necessary again.
        Assert.True(BundleDownloader.NeedDecompress());
        _f.Prefs.SetString(BundleDownloader.AppVersionKey, ResourceFixture.AppVersion);
        Assert.True(BundleDownloader.NeedDecompress());
        Directory.CreateDirectory(_f.Cache);
        File.WriteAllText(_f.CacheFile("version.dat"), "1.1.1");
        Assert.False(BundleDownloader.NeedDecompress());
        _f.Prefs.SetString(BundleDownloader.AppVersionKey, "0.9.0");
        Assert.True(BundleDownloader.NeedDecompress());
    }

    [Fact]
    public void Paths_and_urls_of_the_cache_and_built_in_assets()
    {
        Assert.Equal(_f.Cache + "/data/t_a.u", BundleLoader.GetAssetBundlePersistPath("data/t_a.u"));
        Assert.StartsWith("file://", BundleLoader.GetAssetBundlePersistUrl("a b#.u"));
        // The space and the "#" must be escaped, since a bare "#" would start the fragment of the
        // URL and cut the file name short.
        Assert.EndsWith("/a%20b%23.u", BundleLoader.GetAssetBundlePersistUrl("a b#.u"));
        Assert.EndsWith("!/assets/data/t_a.u", BundleLoader.GetAssetBundleStreamingUrl("data/t_a.u"));
        // Nothing is cached yet, so the built-in path is returned; once the file exists in the
        // cache, the same call returns the cached path.
        Assert.Equal(_f.BuiltIn + "/data/t_a.u", BundleLoader.GetAssetPathBySyncLoad("data/t_a.u"));
        Directory.CreateDirectory(Path.Combine(_f.Cache, "data"));
        File.WriteAllBytes(_f.CacheFile("data/t_a.u"), [1]);
        Assert.Equal(_f.Cache + "/data/t_a.u", BundleLoader.GetAssetPathBySyncLoad("data/t_a.u"));
        // HotPatching is static and would carry over into later tests, so the old delegate is put
        // back even when an assertion fails. While it returns false the cached file is ignored,
        // although it exists.
        var saved = BundleLoader.HotPatching;
        try
        {
            BundleLoader.HotPatching = () => false;
            Assert.Equal(_f.BuiltIn + "/data/t_a.u", BundleLoader.GetAssetPathBySyncLoad("data/t_a.u"));
            Assert.StartsWith("jar:file://", BundleLoader.GetAssetBundlePath("data/t_a.u"));
        }
        finally
        {
            BundleLoader.HotPatching = saved;
        }
    }

    [Fact]
    public void Local_version_reads_the_cached_file_or_falls_back()
    {
        // The version arrives through a callback, so the test runs the fixture until it has come.
        // Without a cached version.dat the answer is 1.1.1.
        string? version = null;
        BundleDownloader.ReadLocalVersion(v => version = v);
        _f.RunUntil(() => version is not null);
        Assert.Equal("1.1.1", version);

        Directory.CreateDirectory(_f.Cache);
        File.WriteAllText(_f.CacheFile("version.dat"), "2.3.4");
        // Reset to null, or the second wait would end at once on the first answer.
        version = null;
        BundleDownloader.ReadLocalVersion(v => version = v);
        _f.RunUntil(() => version is not null);
        Assert.Equal("2.3.4", version);
    }
}
