/*
 * Runs the content builder over small source trees written to a temporary folder and checks the
 * files it leaves: bundles, the main, art and music lists, and the version. A builder takes a
 * source folder, an output folder and options, and Build has to run before its results are read.
 * It makes a resource tree as the server has it and a built-in tree that ships with the client.
 * The versions of two trees decide which lists a client fetches, so two tests pass them through
 * the client's own comparison instead of checking only their text.
 */
using System.Text;
using Corvale.Content;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

public sealed class ContentBuilderTests : IDisposable
{
    private static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own, and Dispose
    /// removes it with the builds inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the source tree most tests share: two good tables, one of them without the t_ prefix,
    /// one table that is not valid JSON, a text table, an icon and a font file of fourteen bytes. A
    /// build of it yields five bundles, since the broken table is dropped.
    /// </summary>
    private string Content()
    {
        var content = Path.Combine(_dir, "content");
        Write(content, "tables/t_music.json", "{\"rows\":[{\"id\":1}]}");
        Write(content, "tables/item.json", "[1,2]");
        Write(content, "tables/broken.json", "{oops");
        Write(content, "texts/Localization.csv", "key,English\nhello,Hello\n");
        Directory.CreateDirectory(Path.Combine(content, "images", "Icon"));
        File.WriteAllBytes(Path.Combine(content, "images", "Icon", "star.png"), Png1x1);
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        File.WriteAllBytes(Path.Combine(content, "fonts", "font_test.ttf"), [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        return content;
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Keys are paths relative to the folder, so the trees under a and b can be matched by name.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    [Fact]
    public void Same_sources_give_same_bytes()
    {
        var content = Content();
        new ContentBuilder(content, Path.Combine(_dir, "a"), new ContentBuildOptions()).Build();
        // Touching the sources' times must not matter either.
        foreach (var f in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-3));
        }

        // Goes to a fresh folder, so that nothing from the first build can be reused or left over.
        new ContentBuilder(content, Path.Combine(_dir, "b"), new ContentBuildOptions()).Build();

        var a = Snapshot(Path.Combine(_dir, "a"));
        var b = Snapshot(Path.Combine(_dir, "b"));
        // The names are compared first, so a file found only in b fails too, and the lookup below
        // finds each name.
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        foreach (var (name, bytes) in a)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(b[name]), name);
        }
    }

    [Fact]
    public void Listed_sounds_and_a_click_song_per_music_row_land_in_the_music_and_effect_bundles()
    {
        var content = Path.Combine(_dir, "sounds");
        // The second row has an empty resource name, so no song bundle can be named after it; it
        // must be logged and skipped while the first row still gives bgm_test.
        Write(content, "tables/t_music.json",
            "[{\"f_Resources\":\"bgm_test\",\"f_BPM\":120,\"f_Time\":2},{\"f_Resources\":\"\",\"f_BPM\":90,\"f_Time\":3}]");
        // The builder knows no sound called nope, so the entry odd must leave an error in the log
        // and no bundle, without stopping the build.
        Write(content, "audio/sounds.json",
            "{\"effects\":[{\"name\":\"click\",\"sound\":\"click\"},{\"name\":\"odd\",\"sound\":\"nope\"}],\"songsFromMusicTable\":true}");
        // Has to exist before Build runs, or the errors logged during it are missed.
        using var log = new LogRecorder();

        var builder = new ContentBuilder(content, Path.Combine(_dir, "out"), new ContentBuildOptions());
        builder.Build();

        Assert.Equal(["audio/effect/click.u", "audio/music/bgm_test.u", "data/t_music.u"], builder.BundleNames);
        Assert.True(log.Contains("unknown entry", LogLevel.Error));
        Assert.True(log.Contains("Song skipped", LogLevel.Error));
        var song = AssetBundle.LoadFromFile(Path.Combine(builder.ResourceRoot, "audio/music/bgm_test.u"))!;
        var clip = Assert.IsType<AudioClipAsset>(song.Load("bgm_test", AssetKinds.Audio)).Clip;
        // f_Time is the song's length in seconds: 2 in the table gives a clip of 2.0, compared to
        // three decimals.
        Assert.Equal(2.0, clip.length, 3);
        Assert.Contains("audio/music/bgm_test.u", File.ReadAllText(Path.Combine(builder.ResourceRoot, "music.dat")));
    }

    [Fact]
    public void Builds_named_bundles_lists_and_skips_a_broken_table()
    {
        using var log = new LogRecorder();
        var builder = new ContentBuilder(Content(), Path.Combine(_dir, "out"), new ContentBuildOptions { Version = "3.12.7" });
        builder.Build();

        Assert.True(log.Contains("broken.json", LogLevel.Error));
        // item.json becomes t_item while t_music.json keeps its name, so the prefix is added only
        // where it is missing. The folder Icon comes out in lower case.
        Assert.Equal(
            ["data/t_item.u", "data/t_music.u", "image/icon/star.u", "localize/text/localization.u", "ui/font_test.u"],
            builder.BundleNames);

        var root = builder.ResourceRoot;
        Assert.Equal("3.12.7", File.ReadAllText(Path.Combine(root, "version.dat")));
        var main = File.ReadAllText(Path.Combine(root, "main.dat"));
        var art = File.ReadAllText(Path.Combine(root, "art.dat"));
        Assert.Equal("", File.ReadAllText(Path.Combine(root, "music.dat")));

        // name,hash,length,type; with the hash the MD5 of the bytes and the length their size.
        var starBytes = File.ReadAllBytes(Path.Combine(root, "image/icon/star.u"));
        Assert.Equal($"image/icon/star.u,{ContentBuilder.Md5Hex(starBytes)},{starBytes.Length},0;", art);
        // Five bundles less the icon, which is in the art list, leaves four: two tables, the texts
        // and the font.
        Assert.Equal(4, main.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
        // Entries of the main list end in type 1, where the icon in the art list has 0.
        Assert.All(main.Split(';', StringSplitOptions.RemoveEmptyEntries), e => Assert.EndsWith(",1", e));

        // The sizes stand in the order main, art, music and count UTF-8 bytes, not characters; the
        // empty music list gives 0. A semicolon at the end would add a fourth part and fail the
        // comparison.
        var sizes = File.ReadAllText(Path.Combine(root, "listinfo.dat")).Split(';');
        Assert.Equal([Encoding.UTF8.GetByteCount(main).ToString(), Encoding.UTF8.GetByteCount(art).ToString(), "0"], sizes);

        // The table asset is "t_<name>" inside "data/t_<name>.u".
        var table = AssetBundle.LoadFromFile(Path.Combine(root, "data/t_item.u"), out var error);
        Assert.Null(error);
        // The table's text comes back unchanged, so the builder packs the JSON as it was written.
        Assert.Equal("[1,2]", Assert.IsType<DataAsset>(table!.Load("t_item", AssetKinds.Data)).Json);
    }

    [Fact]
    public void The_built_in_version_keeps_the_server_component_only_for_lists_shipped_as_the_server_has_them()
    {
        var builder = new ContentBuilder(Content(), Path.Combine(_dir, "out"), new ContentBuildOptions { Version = "3.12.7" });
        builder.Build();

        // main ships whole; art (the icon, fetched on first use) and music (empty on both sides) differ or not.
        Assert.Equal("3.builtin.7", File.ReadAllText(Path.Combine(builder.BuiltInDir, "version.dat")));
        // The server's version goes first and the client's own second. 3.12.7 against 3.builtin.7
        // differs only in the middle part, so only the art list is flagged for fetching.
        var flags = Corvale.Game.Resources.BundleDownloader.CompareVersion(
            File.ReadAllText(Path.Combine(builder.ResourceRoot, "version.dat")),
            File.ReadAllText(Path.Combine(builder.BuiltInDir, "version.dat")));
        Assert.Equal([false, true, false], flags);
    }

    [Fact]
    public void Unset_the_version_changes_only_in_the_component_of_a_list_that_changed()
    {
        var content = Content();
        var first = new ContentBuilder(content, Path.Combine(_dir, "a"), new ContentBuildOptions());
        first.Build();
        // The same picture bytes under a new name: one more entry is enough to change the art
        // list, while main and music stay as they were.
        File.WriteAllBytes(Path.Combine(content, "images", "Icon", "moon.png"), Png1x1);
        var second = new ContentBuilder(content, Path.Combine(_dir, "b"), new ContentBuildOptions());
        second.Build();

        var before = File.ReadAllText(Path.Combine(first.ResourceRoot, "version.dat"));
        var after = File.ReadAllText(Path.Combine(second.ResourceRoot, "version.dat"));
        // With no version set, each part is worked out from the bytes of its list; the part at
        // index 1 belongs to art.
        Assert.Equal(ContentBuilder.ListVersion(File.ReadAllBytes(Path.Combine(second.ResourceRoot, "art.dat"))), after.Split('.')[1]);
        // Only the art list (the new icon) is fetched again by a client that has the first build.
        Assert.Equal([false, true, false], Corvale.Game.Resources.BundleDownloader.CompareVersion(after, before));
    }

    [Fact]
    public void Built_in_lists_name_exactly_the_built_in_bundles()
    {
        var builder = new ContentBuilder(Content(), Path.Combine(_dir, "out"), new ContentBuildOptions());
        builder.Build();
        var builtIn = builder.BuiltInDir;

        // A bundle's name is the first comma separated field of an entry. Lists use forward
        // slashes, so the paths from disk are changed to match, and both sides are sorted by
        // ordinal so that only the sets of names matter.
        var named = ContentBuilder.ListFileNames
            .SelectMany(l => File.ReadAllText(Path.Combine(builtIn, l)).Split(';', StringSplitOptions.RemoveEmptyEntries))
            .Select(e => e.Split(',')[0]).Order(StringComparer.Ordinal).ToArray();
        var shipped = Directory.GetFiles(builtIn, "*.u", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(builtIn, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(shipped, named);
        Assert.DoesNotContain("image/icon/star.u", named);
        Assert.True(File.Exists(Path.Combine(builtIn, "version.dat")));
        Assert.True(File.Exists(Path.Combine(builtIn, "Config", "PackageConfig.json")));

        // With default options the package file must still hold a folder, at least one parallel
        // version and an array for server.
        using var info = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(builder.ServerDir, ContentBuilder.PackageInfoName)));
        Assert.Equal("res", info.RootElement.GetProperty("folder").GetString());
        Assert.Equal("1.0.0", info.RootElement.GetProperty("parallelversion")[0].GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Array, info.RootElement.GetProperty("server").ValueKind);
    }

    [Fact]
    public void Repository_content_builds()
    {
        var builder = SampleContent.Repository;
        Assert.Contains("ui/font_zhenghei.u", builder.BundleNames);
        // The font is read from the built-in folder, so this also shows that it ships with the
        // client and is not only listed among the bundles.
        var font = AssetBundle.LoadFromFile(Path.Combine(builder.BuiltInDir, "ui/font_zhenghei.u"), out var error);
        Assert.Null(error);
        Assert.IsType<FontAsset>(font!.Load("font_zhenghei"));
    }
}
