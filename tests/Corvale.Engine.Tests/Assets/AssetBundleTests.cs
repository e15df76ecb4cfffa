/*
 * Checks asset bundles from end to end: BundleWriter or the Zip helper builds an archive in
 * memory, AssetBundle opens it, and Load, LoadAll or LoadAsync decode entries by name and kind.
 * Failures come at two levels. A damaged archive or manifest gives no bundle and an error text,
 * while an entry whose content does not decode is logged and loads as null, leaving the others
 * usable. Textures are also held in the static TextureRegistry, so the tests follow who releases
 * them.
 */
using System.IO.Compression;
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Assets;

public sealed class AssetBundleTests
{
    // A 1x1 PNG: signature, IHDR, IDAT, IEND.
    internal static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// One asset for each of four kinds. The text begins with a byte order mark so that the loading
    /// test can show it is stripped.
    /// </summary>
    private static byte[] SampleBundle() => new BundleWriter()
        .Add("t_music", AssetKinds.Data, "t_music.json", Encoding.UTF8.GetBytes("{\"rows\":[1,2]}"))
        .Add("localization", AssetKinds.Text, "localization.csv", Encoding.UTF8.GetBytes("\uFEFFkey,text\n"))
        .Add("icon", AssetKinds.Texture, "icon.png", Png1x1)
        .Add("blob", AssetKinds.Bytes, "blob.bin", [1, 2, 3])
        .ToBytes();

    [Fact]
    public void Loads_each_kind_by_name_and_by_kind()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), out var error)!;
        Assert.Null(error);

        Assert.Equal("{\"rows\":[1,2]}", Assert.IsType<DataAsset>(bundle.Load("t_music")).Json);
        Assert.Equal("key,text\n", Assert.IsType<TextAsset>(bundle.Load("localization", AssetKinds.Text)).Text);
        var texture = Assert.IsType<TextureAsset>(bundle.Load("icon"));
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.True(TextureRegistry.TryGet(texture.TextureId, out _));
        Assert.Equal([1, 2, 3], Assert.IsType<BytesAsset>(bundle.Load("blob")).Bytes);

        // The name exists but under another kind, so the result is null, just as for an unknown
        // name. A repeated load returns the object decoded the first time, not a second texture.
        Assert.Null(bundle.Load("icon", AssetKinds.Text));
        Assert.Null(bundle.Load("absent"));
        Assert.Same(texture, bundle.Load("icon"));
        Assert.Single(bundle.LoadAll(AssetKinds.Texture));
        Assert.Equal(4, bundle.LoadAll().Length);
    }

    [Fact]
    public void Unload_with_assets_releases_textures_and_stops_loads()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), out _)!;
        var texture = (TextureAsset)bundle.Load("icon")!;
        // The id is kept before the unload, because it is needed afterwards to look for the
        // texture in the registry.
        var id = texture.TextureId;

        bundle.Unload(true);

        Assert.False(TextureRegistry.TryGet(id, out _));
        using var log = new LogRecorder();
        // Loading from an unloaded bundle returns null and does not throw, even for an entry that
        // was not loaded before.
        Assert.Null(bundle.Load("blob"));
        Assert.True(bundle.IsUnloaded);
    }

    [Fact]
    public void Unload_without_assets_keeps_taken_textures()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), out _)!;
        var texture = (TextureAsset)bundle.Load("icon")!;
        bundle.Unload(false);
        Assert.True(TextureRegistry.TryGet(texture.TextureId, out _));
        // After Unload(false) the texture belongs to whoever took it, so the test has to release
        // it itself.
        texture.Release();
    }

    [Fact]
    public void LoadAsync_completes_when_polled_and_missing_asset_is_done_at_once()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle(), out _)!;
        var request = bundle.LoadAsync("t_music", AssetKinds.Data);
        // The request is polled for up to ten seconds. The asset it delivers is the same object a
        // later Load returns, so both ways share one store.
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
        Assert.IsType<DataAsset>(request.Asset);
        Assert.Same(request.Asset, bundle.Load("t_music"));

        var missing = bundle.LoadAsync("nothing", null);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    /// <summary>
    /// Empty and null input mean that there is nothing to open, which callers can tell from a
    /// damaged bundle: both give no bundle, but only damage sets an error.
    /// </summary>
    [Fact]
    public void No_bytes_is_no_bundle_without_error()
    {
        Assert.Null(AssetBundle.LoadFromMemory([], out var error));
        Assert.Null(error);
        Assert.Null(AssetBundle.LoadFromMemory(null, out error));
        Assert.Null(error);
    }

    /// <summary>
    /// Pairs a part of the expected message with the bytes that cause it. Cutting the good bundle
    /// in half loses the zip directory at its end, so it fails like text that was no archive. The
    /// second bad manifest is valid JSON whose asset lacks a kind and an entry.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenBundles()
    {
        var good = SampleBundle();
        return new TheoryData<string, byte[]>
        {
            { "not a bundle archive", Encoding.ASCII.GetBytes("this is not a zip file at all") },
            { "not a bundle archive", good[..(good.Length / 2)] },
            { "no manifest.json", Zip(("a.txt", "x"u8.ToArray())) },
            { "bad manifest", Zip((BundleManifest.FileName, "{not json"u8.ToArray())) },
            { "bad manifest", Zip((BundleManifest.FileName, "{\"assets\":[{\"name\":\"a\"}]}"u8.ToArray())) },
            { "lacks entry 'a.png'", Zip((BundleManifest.FileName, "{\"assets\":[{\"name\":\"a\",\"kind\":\"texture\",\"entry\":\"a.png\"}]}"u8.ToArray())) },

            // The archive reads, one entry does not: deflated bytes that do not inflate, stored bytes off their checksum.
            { "entry 't_music.json' is damaged", TestSupport.DamagedBundle.WithEntry(good, "t_music.json") },
            { "entry 'icon.png' is damaged", TestSupport.DamagedBundle.WithEntry(good, "icon.png") },
        };
    }

    /// <summary>
    /// The error is compared by a fragment, so the message may carry further details. A bundle and
    /// an error must not come back together.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void Broken_bundle_gives_a_clear_error(string expected, byte[] bytes)
    {
        var bundle = AssetBundle.LoadFromMemory(bytes, out var error);
        Assert.Null(bundle);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Asset_that_fails_to_decode_logs_and_loads_as_null()
    {
        var bytes = new BundleWriter()
            .Add("bad", AssetKinds.Texture, "bad.png", [1, 2, 3])
            .Add("badjson", AssetKinds.Data, "bad.json", "{oops"u8.ToArray())
            .Add("ok", AssetKinds.Text, "ok.txt", "fine"u8.ToArray())
            .ToBytes();
        // Opening succeeds although two entries have useless content, since their bytes match the
        // archive and are decoded only on Load. The recorder has to exist before the loads to
        // catch their messages, and LoadAll then leaves out the failed ones and returns "ok"
        // alone.
        var bundle = AssetBundle.LoadFromMemory(bytes, out _)!;
        using var log = new LogRecorder();

        Assert.Null(bundle.Load("bad"));
        Assert.Null(bundle.Load("badjson"));
        Assert.True(log.Contains("Load asset failed, asset: bad,", LogLevel.Error));
        Assert.Single(bundle.LoadAll());
    }

    [Fact]
    public void Missing_file_is_an_error_naming_the_path()
    {
        // The random part of the name makes sure no such file exists on the machine running the
        // test.
        var path = Path.Combine(Path.GetTempPath(), "corvale-no-such-" + Guid.NewGuid() + ".u");
        Assert.Null(AssetBundle.LoadFromFile(path, out var error));
        Assert.Contains(path, error);
    }

    /// <summary>
    /// The writer may depend neither on the order of the Add calls nor on the time of writing, so
    /// equal sources can be compared by their bytes.
    /// </summary>
    [Fact]
    public void Same_sources_give_same_bytes_whatever_the_add_order()
    {
        var a = new BundleWriter().Add("x", "text", "x.txt", [1]).Add("y", "text", "y.txt", [2]).ToBytes();
        var b = new BundleWriter().Add("y", "text", "y.txt", [2]).Add("x", "text", "x.txt", [1]).ToBytes();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Unknown_kind_loads_as_bytes_and_registered_decoder_is_used()
    {
        var bytes = new BundleWriter().Add("clip", "test-kind", "clip.bin", [9]).Add("other", "unknown-kind", "o.bin", [8]).ToBytes();
        // The decoder ignores the stored byte and returns a fixed text, so "decoded" can only come
        // from it. Decoders are registered process-wide, and a kind used only by this test keeps
        // the others unaffected.
        AssetDecoders.Register("test-kind", (n, k, b) => new TextAsset(n, k, "decoded"u8.ToArray()));
        var bundle = AssetBundle.LoadFromMemory(bytes, out _)!;
        Assert.Equal("decoded", Assert.IsType<TextAsset>(bundle.Load("clip")).Text);
        Assert.Equal([8], Assert.IsType<BytesAsset>(bundle.Load("other")).Bytes);
    }

    /// <summary>
    /// Builds archives that BundleWriter would not produce, such as one without a manifest or with
    /// a manifest that names an absent entry.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when it is disposed, so the inner block must end before
        // ToArray. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one entry to be open for writing at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return memory.ToArray();
    }
}
