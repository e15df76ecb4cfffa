/*
 * Checks the components that give widgets language-dependent or shared resources: atlases swapped
 * per language, common atlases and fonts, and localised textures. Tests write bundles into the
 * fixture's cache or built-in folder, set the language, create a widget with its loader, and step
 * frames until the result appears. Bundle requests are looked up by path to see that references
 * are given back. Further tests cover resources read ahead in the background, which the first
 * Initialize may take over or must read again, and the repair of a damaged cached copy.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class LocalizedResourceTests : IDisposable
{
    /// <summary>
    /// The same sprite name has two sizes, 40 by 20 here and 64 by 24 in the localised version, so
    /// a widget's size tells which atlas it draws.
    /// </summary>
    private const string Sprites = """{"sprites":[{"name":"btn","x":0,"y":0,"w":40,"h":20}]}""";
    private const string LocalizedSprites = """{"sprites":[{"name":"btn","x":0,"y":0,"w":64,"h":24}]}""";

    private readonly ResourceFixture _f = new();

    public LocalizedResourceTests()
    {
        // Bundle loads advance through these updates, so nothing pending completes unless a test
        // steps the loop.
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
    }

    public void Dispose()
    {
        _f.Dispose();
    }

    private void Cache(string path, BundleWriter writer)
    {
        // Bundles are stored under lower-case paths, so tests may write the path with the capitals
        // the loaders use.
        var file = _f.CacheFile(path.ToLowerInvariant());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, writer.ToBytes());
    }

    /// <summary>
    /// An atlas entry packs the page image and the sprite list into one asset, which
    /// UIAtlasAsset.Encode produces.
    /// </summary>
    private void CacheAtlas(string path, string atlasName, string sprites = LocalizedSprites) =>
        Cache(path, new BundleWriter().Add(atlasName, UIAtlasAsset.AtlasKind, atlasName + ".json",
            UIAtlasAsset.Encode(AssetItemTests.Png1x1, sprites)));

    /// <summary>
    /// An atlas made in memory with texture id 0. It stands for the one a sprite was saved with and
    /// has no bundle behind it.
    /// </summary>
    private static UiAtlas Atlas(string name) => UiAtlas.FromJson(name, 0, Sprites)!;

    /// <summary>A sprite with <paramref name="atlas"/> and a localiser, made inactive first so the localiser wakes with everything set.</summary>
    private static (UiSprite Sprite, LocalizedAtlasLoader Loader) LocalizedSprite(UiAtlas? atlas)
    {
        var obj = new SceneObject("sprite");
        obj.SetActive(false);
        var sprite = obj.AddComponent<UiSprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "btn";
        var loader = obj.AddComponent<LocalizedAtlasLoader>();
        // Activation wakes the localiser and starts the load, so callers can check the hidden
        // state before any frame has run.
        obj.SetActive(true);
        return (sprite, loader);
    }

    /// <summary>
    /// Steps a fixed number of frames, for checks where something must stay as it is or be gone
    /// afterwards and there is no event to wait for. The short sleep gives background work time to
    /// move on.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _f.Loop.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_localised_sprite_is_hidden_until_its_language_atlas_arrives_and_the_bundle_is_released_on_destroy()
    {
        CacheAtlas("localize/uiatlas/bengali/UIButtons.u", "UIButtons");
        // The language must be set before the sprite is created, because the localiser reads it
        // when it wakes.
        LanguageSetting.CurrentLanguage = Language.Bengali;
        var original = Atlas("UIButtons");

        var (sprite, _) = LocalizedSprite(original);

        const string key = "localize/uiatlas/bengali/uibuttons.u";
        // Until the load is done the sprite still holds its old atlas and is merely disabled, so
        // the wrong language is never drawn.
        Assert.False(sprite.Enabled);
        Assert.Same(original, sprite.Atlas);
        Assert.NotNull(BundleLoader.Instance.GetRequest(key));

        _f.RunUntil(() => sprite.Enabled);
        Assert.NotSame(original, sprite.Atlas);
        Assert.Equal("UIButtons", sprite.Atlas!.Name);
        Assert.True(TextureRegistry.TryGet(sprite.Atlas.TextureId, out _));
        // The sprite takes the size it has in the new atlas, not the 40 by 20 of the one it was
        // saved with.
        Assert.Equal((64, 24), (sprite.Width, sprite.Height));

        SceneObject.Destroy(sprite.SceneObject);
        // Destroy takes effect with the next frame, and the reference to the bundle is given back
        // then.
        Frames(1);
        Assert.Null(BundleLoader.Instance.GetRequest(key));
    }

    [Fact]
    public void Applying_the_same_language_again_takes_the_cached_atlas_without_another_reference()
    {
        CacheAtlas("localize/uiatlas/english/UIButtons.u", "UIButtons");
        LanguageSetting.CurrentLanguage = Language.English;
        var original = Atlas("UIButtons");
        var (sprite, loader) = LocalizedSprite(original);
        _f.RunUntil(() => sprite.Enabled);
        var localized = sprite.Atlas;
        // The request is kept in a variable so its count can be read at the end, after the
        // language has gone to Chinese and back.
        var request = BundleLoader.Instance.GetRequest("localize/uiatlas/english/uibuttons.u")!;

        // Back to Chinese restores the atlas the sprite was saved with, and its size.
        LanguageSetting.CurrentLanguage = Language.Chinese;
        loader.ApplyLanguage();
        Assert.Same(original, sprite.Atlas);
        Assert.Equal((40, 20), (sprite.Width, sprite.Height));

        LanguageSetting.CurrentLanguage = Language.English;
        loader.ApplyLanguage();
        Assert.True(sprite.Enabled);
        Assert.Same(localized, sprite.Atlas);
        // Returning to English must reuse the atlas already loaded. A second reference would make
        // this 2, and destroying the sprite once would then no longer release the bundle.
        Assert.Equal(1, request.RefCount);
    }

    [Fact]
    public void Under_Chinese_a_sprite_keeps_its_atlas_and_nothing_is_loaded()
    {
        var original = Atlas("UIButtons");
        var (sprite, _) = LocalizedSprite(original);

        Assert.True(sprite.Enabled);
        Assert.Same(original, sprite.Atlas);
        // Chinese is what the sprites are saved with, so not even a request for a Chinese atlas
        // may be made.
        Assert.Null(BundleLoader.Instance.GetRequest("localize/uiatlas/chinese/uibuttons.u"));
    }

    [Fact]
    public void A_bundle_without_the_atlas_warns_leaves_the_sprite_and_gives_the_bundle_back()
    {
        // The bundle exists and opens, but holds a text instead of the atlas. This takes a
        // different path from a missing file, which is tested separately below.
        Cache("localize/uiatlas/tamil/UIButtons.u", new BundleWriter().Add("Other", AssetKinds.Text, "o.txt", "x"u8.ToArray()));
        LanguageSetting.CurrentLanguage = Language.Tamil;
        var original = Atlas("UIButtons");
        using var log = new LogRecorder();

        var (sprite, _) = LocalizedSprite(original);
        _f.RunUntil(() => sprite.Enabled);

        Assert.Same(original, sprite.Atlas);
        // The warning shows the path with its original capitals, while the request is looked up in
        // lower case. Its context is the sprite, so the log leads to the widget concerned.
        var warning = Assert.Single(log.Entries, e => e.Message == "Cann't find UIAtlas: localize/uiatlas/tamil/UIButtons.u");
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Same(sprite, warning.Context);
        Assert.Null(BundleLoader.Instance.GetRequest("localize/uiatlas/tamil/uibuttons.u"));
    }

    [Fact]
    public void A_missing_atlas_bundle_shows_the_sprite_again_with_its_own_atlas()
    {
        LanguageSetting.CurrentLanguage = Language.Hindi;
        var original = Atlas("UIButtons");

        var (sprite, _) = LocalizedSprite(original);
        // The sprite is hidden first even though no bundle exists; the failure is known only after
        // frames have run, and it must then be shown again.
        Assert.False(sprite.Enabled);
        _f.RunUntil(() => sprite.Enabled);

        Assert.Same(original, sprite.Atlas);
        Assert.Null(BundleLoader.Instance.GetRequest("localize/uiatlas/hindi/uibuttons.u"));
    }

    [Fact]
    public void Destroying_a_sprite_while_its_atlas_loads_releases_the_bundle()
    {
        CacheAtlas("localize/uiatlas/english/UIButtons.u", "UIButtons");
        LanguageSetting.CurrentLanguage = Language.English;
        var (sprite, _) = LocalizedSprite(Atlas("UIButtons"));
        // Confirms that the load is still under way, so that the destruction below really falls in
        // the middle of it.
        Assert.NotNull(BundleLoader.Instance.GetRequest("localize/uiatlas/english/uibuttons.u"));

        SceneObject.Destroy(sprite.SceneObject);
        // Several frames are run because the load may need some of them to finish before its
        // bundle can be released.
        Frames(5);

        Assert.Null(BundleLoader.Instance.GetRequest("localize/uiatlas/english/uibuttons.u"));
    }

    [Fact]
    public void A_sprite_saved_without_an_atlas_gets_the_shared_atlas_once_it_exists_and_then_its_localised_version()
    {
        // The shared atlas has the small sprite and its localised version the large one, so the
        // final size proves that both steps took place.
        CacheAtlas("ui/atlas_common.u", "atlas_common", Sprites);
        CacheAtlas("localize/uiatlas/english/atlas_common.u", "atlas_common");
        LanguageSetting.CurrentLanguage = Language.English;

        var obj = new SceneObject("sprite");
        var sprite = obj.AddComponent<UiSprite>();
        sprite.SpriteName = "btn";
        obj.AddComponent<LocalizedAtlasLoader>();
        obj.AddComponent<CommonAtlasLoader>();
        // The loaders are awake but no shared atlas exists yet. They have to wait for it without
        // giving up.
        Frames(2);
        Assert.Null(sprite.Atlas);

        // Initialize has loaded the atlas by the time it returns, so the next line can use it
        // without a frame in between.
        CommonAtlasLoader.Initialize();
        Assert.Equal("atlas_common", CommonAtlasLoader.Atlas!.Name);
        Assert.Same(CommonAtlasLoader.Atlas, UiAtlas.Find("atlas_common"));
        // One frame hands the shared atlas to the waiting sprite, and that in turn makes the
        // localiser start its own load and hide the sprite.
        Frames(1);
        Assert.Same(CommonAtlasLoader.Atlas, sprite.Atlas);
        Assert.False(sprite.Enabled);

        _f.RunUntil(() => sprite.Enabled);
        Assert.NotSame(CommonAtlasLoader.Atlas, sprite.Atlas);
        Assert.Equal((64, 24), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void A_sprite_with_its_own_atlas_keeps_it_and_a_missing_shared_atlas_leaves_sprites_empty()
    {
        using var log = new LogRecorder();
        // Nothing is cached yet, so this first attempt ends without an atlas. The second call
        // further down must try again instead of remembering the failure.
        CommonTwoAtlasLoader.Initialize();
        Assert.Null(CommonTwoAtlasLoader.Atlas);

        CacheAtlas("ui/atlas_common2.u", "atlas_common2", Sprites);
        var own = Atlas("own");
        var withAtlas = new SceneObject("a").AddComponent<UiSprite>();
        // A sprite that already has an atlas must be left alone by the loader, before and after
        // the shared one arrives.
        withAtlas.Atlas = own;
        withAtlas.SceneObject.AddComponent<CommonTwoAtlasLoader>();
        var without = new SceneObject("b").AddComponent<UiSprite>();
        without.SceneObject.AddComponent<CommonTwoAtlasLoader>();
        // Writing the file is not enough: the sprite stays empty until Initialize is called again.
        Frames(1);
        Assert.Null(without.Atlas);

        CommonTwoAtlasLoader.Initialize();
        Frames(1);
        Assert.Same(own, withAtlas.Atlas);
        Assert.Same(CommonTwoAtlasLoader.Atlas, without.Atlas);
    }

    private void WriteBuiltInAtlasAndADamagedCachedCopy()
    {
        var atlas = new BundleWriter().Add("atlas_common", UIAtlasAsset.AtlasKind, "atlas_common.json",
            UIAtlasAsset.Encode(AssetItemTests.Png1x1, Sprites)).ToBytes();
        Directory.CreateDirectory(Path.Combine(_f.BuiltIn, "ui"));
        File.WriteAllBytes(Path.Combine(_f.BuiltIn, "ui", "atlas_common.u"), atlas);
        Directory.CreateDirectory(_f.CacheFile("ui"));
        // The cached copy is built from the same bytes with one entry damaged, so the built-in
        // copy is the sole readable one.
        File.WriteAllBytes(_f.CacheFile("ui/atlas_common.u"), TestSupport.DamagedBundle.WithEntry(atlas, "atlas_common.json"));
    }

    [Fact]
    public void A_cached_shared_atlas_that_does_not_read_is_deleted_and_the_built_in_one_is_read()
    {
        WriteBuiltInAtlasAndADamagedCachedCopy();
        using var log = new LogRecorder();

        // The whole repair happens in this one call: the damaged cached copy is tried first and
        // deleted, and the built-in file is then read.
        CommonAtlasLoader.Initialize();

        Assert.Equal("atlas_common", CommonAtlasLoader.Atlas?.Name);
        Assert.False(File.Exists(_f.CacheFile("ui/atlas_common.u")));
        Assert.True(log.Contains("The cached copy of bundle ui/atlas_common.u cannot be read; it is deleted and fetched again.", LogLevel.Error));
    }

    /// <summary>
    /// The cached copy read ahead has the sprite 40 wide, the built-in one 64. If the cached file
    /// is still there, even rewritten, the result read ahead is used and gives 40. If it is gone,
    /// the load would read the built-in file, so what was read ahead no longer applies and the
    /// width is 64.
    /// </summary>
    [Theory]
    [InlineData(false, 40)]
    [InlineData(true, 64)]
    public void A_shared_atlas_read_ahead_is_taken_only_when_it_came_from_the_file_the_load_reads(bool cachedCopyGone, int width)
    {
        Directory.CreateDirectory(Path.Combine(_f.BuiltIn, "ui"));
        File.WriteAllBytes(Path.Combine(_f.BuiltIn, "ui", "atlas_common.u"), new BundleWriter().Add("atlas_common",
            UIAtlasAsset.AtlasKind, "atlas_common.json", UIAtlasAsset.Encode(AssetItemTests.Png1x1, LocalizedSprites)).ToBytes());
        CacheAtlas("ui/atlas_common.u", "atlas_common", Sprites);
        SharedUiAssets.ReadAtlasesAhead("atlas_common");
        // Without this wait the file could change before it was read, and the expected width would
        // depend on timing.
        SharedUiAssets.WaitForReadAhead();

        // Changed after the read: the load takes what was read from the cached copy, or reads the built-in copy
        // once the cached one is gone.
        if (cachedCopyGone)
        {
            File.Delete(_f.CacheFile("ui/atlas_common.u"));
        }
        else
        {
            CacheAtlas("ui/atlas_common.u", "atlas_common", LocalizedSprites);
        }

        CommonAtlasLoader.Initialize();
        Assert.Equal(width, (int)CommonAtlasLoader.Atlas!.GetSprite("btn")!.Rect.Width);
    }

    /// <summary>Every window shown initialises the shared atlas again: the same file unchanged is not read again.</summary>
    [Theory]
    [InlineData("unchanged", 40, true)]
    [InlineData("cached copy rewritten", 64, false)]
    [InlineData("cached copy added over the built-in one", 64, false)]
    public void The_shared_atlas_is_read_again_only_when_the_file_it_would_come_from_changed(string change, int width, bool kept)
    {
        // Both starting files have the sprite 40 wide. Unchanged, the second Initialize keeps page
        // and width. A rewritten cached copy gives 64, and so does a cached copy that newly
        // appears, because it is preferred over the built-in file read first.
        Directory.CreateDirectory(Path.Combine(_f.BuiltIn, "ui"));
        File.WriteAllBytes(Path.Combine(_f.BuiltIn, "ui", "atlas_common.u"), new BundleWriter().Add("atlas_common",
            UIAtlasAsset.AtlasKind, "atlas_common.json", UIAtlasAsset.Encode(AssetItemTests.Png1x1, Sprites)).ToBytes());
        if (change != "cached copy added over the built-in one")
        {
            CacheAtlas("ui/atlas_common.u", "atlas_common", Sprites);
        }

        CommonAtlasLoader.Initialize();
        var first = CommonAtlasLoader.Atlas!;
        // The page id has to be copied now: a reload gives the same atlas object a new page, so
        // reading it from the atlas later would return the new id.
        var firstPage = first.TextureId;
        var sprite = new SceneObject("sprite").AddComponent<UiSprite>();
        sprite.Atlas = first;
        sprite.SpriteName = "btn";
        if (change != "unchanged")
        {
            CacheAtlas("ui/atlas_common.u", "atlas_common", LocalizedSprites);
        }

        CommonAtlasLoader.Initialize();
        Assert.Equal(kept, firstPage == CommonAtlasLoader.Atlas!.TextureId);
        Assert.Same(CommonAtlasLoader.Atlas, UiAtlas.Find("atlas_common"));
        Assert.Equal(width, (int)CommonAtlasLoader.Atlas!.GetSprite("btn")!.Rect.Width);

        // A sprite given the atlas before keeps drawing it, from the page read last; the page it replaced is released.
        Assert.Same(CommonAtlasLoader.Atlas, sprite.Atlas);
        Assert.Equal(width, (int)sprite.Sprite!.Rect.Width);
        // If the atlas was read again, the old page must be gone from the registry, or each reload
        // would leave a texture behind.
        Assert.Equal(kept, TextureRegistry.TryGet(firstPage, out _));
        Assert.True(TextureRegistry.TryGet(CommonAtlasLoader.Atlas.TextureId, out _));
    }

    [Fact]
    public void A_damaged_cached_atlas_read_ahead_still_goes_the_repairing_load()
    {
        WriteBuiltInAtlasAndADamagedCachedCopy();
        using var log = new LogRecorder();

        // The read ahead is not waited for here, so Initialize must come to the same repaired
        // result however far that read has got.
        SharedUiAssets.ReadAtlasesAhead("atlas_common");
        CommonAtlasLoader.Initialize();

        Assert.Equal("atlas_common", CommonAtlasLoader.Atlas?.Name);
        Assert.False(File.Exists(_f.CacheFile("ui/atlas_common.u")));
        Assert.True(log.Contains("The cached copy of bundle ui/atlas_common.u cannot be read; it is deleted and fetched again.", LogLevel.Error));
    }

    /// <summary>The executable loads the shared font on a thread of its own while the window opens; the first window takes that load.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_font_loaded_ahead_is_what_the_first_window_gets_and_a_missing_one_is_reported_once(bool present)
    {
        // The font registry lasts for the test run: each case has a name of its own.
        var name = present ? "font_read_ahead" : "font_never_cached";
        // Without the bundle there is nothing to load, and the font name never gets an id.
        if (present)
        {
            var fontBytes = File.ReadAllBytes(Path.Combine(Corvale.Game.Tests.Resources.TableFixtures.RepoRoot, "content", "fonts", "font_zhenghei.ttf"));
            Cache($"ui/{name}.u", new BundleWriter().Add(name, AssetKinds.Font, name + ".ttf", fontBytes));
        }

        using var log = new LogRecorder();
        SharedUiAssets.LoadFontAhead(name);

        // The result tells whether the font is available; for the missing font it must be false
        // rather than an exception.
        Assert.Equal(present, SharedUiAssets.LoadFont(name));
        Assert.Equal(present, FontRegistry.IdOf(name) != 0);
        // The load ahead and the load by the window both concern the missing bundle, yet together
        // they may log it just once.
        Assert.Equal(present ? 0 : 1, log.Entries.Count(e => e.Message.StartsWith("Shared UI bundle missing", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The update check may rewrite the cached font after it was read ahead: the first window reads it again (the face
    /// replaced under the same id, so labels that have it draw the new one), and a later window keeps it.
    /// </summary>
    [Fact]
    public void A_shared_font_rewritten_after_it_was_read_ahead_is_read_again_and_an_unchanged_one_is_kept()
    {
        var name = CommonFontLoader.CommonFontName;
        var before = File.ReadAllBytes(Path.Combine(Corvale.Game.Tests.Resources.TableFixtures.RepoRoot, "content", "fonts", "font_zhenghei.ttf"));
        // One extra byte at the end leaves the font readable but changes its length, so the length
        // shows which version is registered.
        byte[] updated = [.. before, 0];
        Cache($"ui/{name}.u", new BundleWriter().Add(name, AssetKinds.Font, name + ".ttf", before));
        SharedUiAssets.LoadFontAhead(name);
        // The old file must have been read completely before it is rewritten, or the test would
        // never meet an outdated result.
        SharedUiAssets.WaitForReadAhead();

        Cache($"ui/{name}.u", new BundleWriter().Add(name, AssetKinds.Font, name + ".ttf", updated));
        CommonFontLoader.Initialize();
        Assert.True(FontRegistry.TryGet(CommonFontLoader.FontId, out var face));
        Assert.Equal(updated.Length, face.Data.Length);

        CommonFontLoader.Initialize();
        Assert.True(FontRegistry.TryGet(CommonFontLoader.FontId, out var again));
        // The file has not changed since the last call, so the very same face must be kept; equal
        // data in a new object would mean it was read again.
        Assert.Same(face, again);
    }

    [Fact]
    public void A_label_without_a_font_gets_the_shared_font()
    {
        var fontBytes = File.ReadAllBytes(Path.Combine(Corvale.Game.Tests.Resources.TableFixtures.RepoRoot, "content", "fonts", "font_zhenghei.ttf"));
        Cache("ui/font_zhenghei.u", new BundleWriter().Add("font_zhenghei", AssetKinds.Font, "font_zhenghei.ttf", fontBytes));
        var bare = new SceneObject("bare").AddComponent<UiLabel>();
        bare.SceneObject.AddComponent<CommonFontLoader>();
        // The same font data under another name gets an id of its own, so the two labels can be
        // told apart by id alone.
        var other = FontRegistry.Register("other_face", fontBytes);
        var styled = new SceneObject("styled").AddComponent<UiLabel>();
        styled.FontId = other;
        styled.SceneObject.AddComponent<CommonFontLoader>();

        CommonFontLoader.Initialize();
        // Loading the font does not touch the labels; their loaders assign it when the frame runs.
        Frames(1);

        Assert.NotEqual(0, CommonFontLoader.FontId);
        Assert.Equal(CommonFontLoader.FontId, bare.FontId);
        Assert.Equal(other, styled.FontId);
    }

    /// <summary>
    /// English images come from a folder named after the language, while Chinese uses the plain
    /// image folder with no language part.
    /// </summary>
    [Theory]
    [InlineData(Language.English, "Localize/texture/English/Banner/title.u")]
    [InlineData(Language.Chinese, "Image/Banner/title.u")]
    public void A_localised_texture_loads_the_language_image_and_gives_it_back_on_destroy(Language language, string path)
    {
        Cache(path, new BundleWriter().Add("title", AssetKinds.Texture, "title.png", AssetItemTests.Png1x1));
        LanguageSetting.CurrentLanguage = language;
        var obj = new SceneObject("banner");
        // The folder and name are set while the object is inactive, because the loader uses them
        // as soon as it wakes.
        obj.SetActive(false);
        var texture = obj.AddComponent<UiTexture>();
        var loader = obj.AddComponent<LocalizedTextureLoader>();
        loader.m_subFolder = "Banner/";
        loader.m_name = "title";
        obj.SetActive(true);

        // No frame has been stepped, so a cached image must be on the widget as soon as activation
        // returns.
        Assert.NotEqual(0, texture.MainTexture);
        Assert.NotNull(BundleLoader.Instance.GetRequest(path));

        SceneObject.Destroy(obj);
        Frames(1);
        Assert.Null(BundleLoader.Instance.GetRequest(path));
    }

    [Fact]
    public void A_localised_texture_without_a_widget_goes_into_the_renderer_material_and_a_failed_load_keeps_it()
    {
        Cache("Localize/texture/English/Stage/sign.u", new BundleWriter().Add("sign", AssetKinds.Texture, "sign.png", AssetItemTests.Png1x1));
        LanguageSetting.CurrentLanguage = Language.English;

        // Builds an object without a UiTexture, so the image has to go into the renderer's
        // material. Each call makes a new material with texture id 77, which shows afterwards
        // whether the id was replaced.
        MeshRenderer Place(string name)
        {
            var obj = new SceneObject(name);
            obj.SetActive(false);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material { MainTextureId = 77 };
            var loader = obj.AddComponent<LocalizedTextureLoader>();
            loader.m_subFolder = "Stage/";
            loader.m_name = name;
            obj.SetActive(true);
            return renderer;
        }

        var found = Place("sign");
        Assert.NotEqual(77, found.SharedMaterial!.MainTextureId);
        Assert.True(TextureRegistry.TryGet(found.SharedMaterial.MainTextureId, out _));

        var missing = Place("nothing_here");
        // The missing image gets two frames to fail in, so that a late change to the material
        // would still be noticed.
        Frames(2);
        Assert.Equal(77, missing.SharedMaterial!.MainTextureId);
    }

    [Fact]
    public void Atlas_entries_round_trip_and_a_broken_one_loads_as_nothing()
    {
        // The bundle can turn entries of the atlas kind into objects only once their decoder is
        // registered, so this comes before the first Load.
        UIAtlasAsset.RegisterDecoder();
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter()
            .Add("good", UIAtlasAsset.AtlasKind, "good.json", UIAtlasAsset.Encode(AssetItemTests.Png1x1, Sprites))
            .Add("nopage", UIAtlasAsset.AtlasKind, "nopage.json", Encoding.UTF8.GetBytes(Sprites))
            .ToBytes(), out var error)!;
        // The bundle opens without an error although one entry is broken; that shows up only when
        // the entry itself is loaded.
        Assert.Null(error);

        var good = Assert.IsType<UIAtlasAsset>(bundle.Load("good", UIAtlasAsset.AtlasKind));
        Assert.Equal(new RectF(0, 0, 40, 20), good.Atlas.GetSprite("btn")!.Rect);
        // The id is kept apart because it is checked again after the unload, which must take the
        // atlas page out of the registry.
        var id = good.Atlas.TextureId;
        Assert.True(TextureRegistry.TryGet(id, out _));
        using (var log = new LogRecorder())
        {
            // This entry holds the bare sprite list with no page image packed in, so it loads as
            // null and the error names it.
            Assert.Null(bundle.Load("nopage", UIAtlasAsset.AtlasKind));
            Assert.True(log.Contains("nopage", LogLevel.Error));
        }

        bundle.Unload(true);
        Assert.False(TextureRegistry.TryGet(id, out _));
    }
}
