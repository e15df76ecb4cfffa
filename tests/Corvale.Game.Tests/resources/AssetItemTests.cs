/*
 * Checks how asset items build their bundle paths and what they hold once loading has ended. Path
 * tests only construct items and read their properties. Load tests write small bundles into the
 * fixture's cache, call Load with a callback and, where the item does not finish at once, run the
 * frame loop until a condition holds. The constructor hooks the downloader and the loader into
 * that loop, so both are driven by the frames the fixture runs. The image language is static state
 * that outlives a test, so Dispose puts it back.
 */
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class AssetItemTests : IDisposable
{
    internal static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    private readonly ResourceFixture _f = new();

    public AssetItemTests()
    {
        // Without this pass the frames run by RunUntil would not update the two singletons. The
        // downloader goes first, so the loader sees its results within the same frame.
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
    }

    public void Dispose()
    {
        // One test replaces this static function, and without the reset its language would leak
        // into the image paths of later tests.
        ImageAssetItem.CurrentLanguageName = static () => "Chinese";
        _f.Dispose();
    }

    private void Cache(string path, BundleWriter writer)
    {
        // Files are stored under a lower-case path although the tests load them by mixed-case
        // names, so the lookup has to fold case as well on a case-sensitive disk.
        var file = _f.CacheFile(path.ToLowerInvariant());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, writer.ToBytes());
    }

    [Theory]
    [InlineData("Chinese", true, "Model//", "Image/Model/b_body_000.u")]
    [InlineData("English", false, "Model", "Image/Model/b_body_000.u")]
    [InlineData("English", true, "Model/", "Localize/texture/English/Model/b_body_000.u")]
    [InlineData("Hindi", true, "Model", "Localize/texture/Hindi/Model/b_body_000.u")]
    public void Image_paths_follow_the_language_when_localised(string language, bool localise, string folder, string expected)
    {
        ImageAssetItem.CurrentLanguageName = () => language;
        // The localised folder is used only when the item asks for it and the language is not
        // Chinese; either condition alone leaves the plain Image path. Folders given as "Model",
        // "Model/" and "Model//" all end in a single slash.
        Assert.Equal(expected, new ImageAssetItem(folder, "b_body_000", true, localise).FullPath);
    }

    [Fact]
    public void Item_paths()
    {
        Assert.Equal("ui/Pkg.u", new UIPrefabAssetItem("ui/Pkg.u", "Tmpl.asset").FullPath);
        // The template name loses its extension, while the bundle path is kept as given.
        Assert.Equal("Tmpl", new UIPrefabAssetItem("ui/Pkg.u", "Tmpl.asset").TemplateName);
        // The path comes from the name of the enum member, not from its number 2.
        Assert.Equal("ui/ui_login.u", new UIPrefabAssetItem(TestFlag.ui_login, TestFlag.ui_login).FullPath);
        Assert.Equal("AssetData/Music/S_asset.u", new MusicDataAssetItem("S").FullPath);
        Assert.Equal("AssetData/DanceEmotion/S_emotion_asset.u", new MusicEmotionAssetItem("S").FullPath);
        // The music name keeps the "_emotion" suffix and drops only the folder and "_asset.u".
        Assert.Equal("S_emotion", new MusicEmotionAssetItem("S").MusicName);
        Assert.Equal("AssetData/vosdata/S_vos_asset.u", new VOSMusicAssetItem("S").FullPath);
        Assert.Equal("AssetData/trackdata/S_track_asset.u", new TrackLineAssetItem("S").FullPath);
        Assert.Equal("AssetData/DanceAnim/d1_asset.u", new DanceAnimAssetItem("d1").FullPath);
        Assert.Equal("AssetData/FacialConfig/facial_0.u", new FacialAssetItem("facial_0").FullPath);
        Assert.Equal("AssetData/lightmap/stage_lightmap.u", new LightmapAssetItem("stage_lightmap").FullPath);
        Assert.Equal("Audio/Music/song.u", new AudioAssetItem(AudioAssetHelp.SubFolder_Music, "song").FullPath);
        Assert.Equal("Model/Character/boy.u", new ModelAssetItem(ModelAssetHelp.SubFolder_Character, "boy").FullPath);
        Assert.Equal("timeline/timeline/t1.u", new PlayableAssetItem("t1").FullPath);
        Assert.True(new AudioAssetItem("Effect/", "click").AskRetryOnFailed);
    }

    private enum TestFlag
    {
        ui_login = 2,
    }

    [Fact]
    public void A_synchronous_image_is_there_when_load_returns_and_a_wrong_kind_leaves_the_field_empty()
    {
        Cache("Image/Icon/star.u", new BundleWriter().Add("star", AssetKinds.Texture, "star.png", Png1x1));
        // A texture is stored where the model item looks for a prefab, so the bundle loads but its
        // asset is of the wrong kind.
        Cache("Model/Character/boy.u", new BundleWriter().Add("boy", AssetKinds.Texture, "boy.png", Png1x1));

        var image = new ImageAssetItem("Icon", "star");
        var called = false;
        image.Load(() => called = true);
        // No frame has run since Load, so the callback must have been called before Load returned.
        Assert.True(called);
        Assert.IsType<TextureAsset>(image.TexObject);

        var model = new ModelAssetItem(ModelAssetHelp.SubFolder_Character, "boy");
        var modelDone = false;
        model.Load(() => modelDone = true);
        // The model needs frames to finish. Its callback still comes, and only Prefab shows that
        // nothing usable was found.
        _f.RunUntil(() => modelDone);
        Assert.Null(model.Prefab);
    }

    [Fact]
    public void An_image_named_in_mixed_case_finds_the_picture_the_content_keeps_in_lower_case()
    {
        // The entry inside the bundle is lower case too, so the asset name, and not just the file
        // path, must match regardless of case.
        Cache("Image/ModeIcon/VOSMode.u", new BundleWriter().Add("vosmode", AssetKinds.Texture, "vosmode.png", Png1x1));

        var image = new ImageAssetItem("ModeIcon", "VOSMode");
        image.Load(() => { });
        Assert.IsType<TextureAsset>(image.TexObject);
    }

    [Fact]
    public void Table_items_take_the_asset_named_like_the_file_and_cloth_keys_its_records_by_name()
    {
        Cache("data/t_music.u", new BundleWriter().Add("t_music", AssetKinds.Data, "t_music.json", "[1]"u8.ToArray()));
        // Two entries share the name a_info and differ in kind. Only the one of the skinned info
        // kind may reach the dictionary, which the content check for n = 1 proves, since the other
        // entry holds an empty object.
        Cache("Model/Cloth/c1.u", new BundleWriter()
            .Add("c1", AssetKinds.Prefab, "c1.json", "{}"u8.ToArray())
            .Add("a_info", ClothAssetItem.SkinnedInfoKind, "a1.json", "{\"n\":1}"u8.ToArray())
            .Add("a_info", "other", "a2.json", "{}"u8.ToArray())
            .Add("b_info", ClothAssetItem.SkinnedInfoKind, "b.json", "{\"n\":2}"u8.ToArray())
            .Add("c1_config", ClothAssetItem.ClothConfigKind, "cfg.json", "{}"u8.ToArray()));

        var table = new NormalAssetItem("data/t_music.u");
        var cloth = new ClothAssetItem(ModelAssetHelp.SubFolder_Cloth, "c1");
        var done = 0;
        table.Load(() => done++);
        cloth.Load(() => done++);
        // Both callbacks raise the same counter, so the two loads may finish in either order.
        _f.RunUntil(() => done == 2);

        Assert.Equal("[1]", Assert.IsType<DataAsset>(table.AssetObj).Json);
        Assert.NotNull(cloth.Prefab);
        // Keys are sorted first because a dictionary promises no order.
        Assert.Equal(["a_info", "b_info"], cloth.SkinnedInfoDics.Keys.Order());
        Assert.Equal("{\"n\":1}"u8.ToArray(), ((BytesAsset)cloth.SkinnedInfoDics["a_info"]).Bytes);
        Assert.NotNull(cloth.ClothConfig);
    }

    [Fact]
    public void A_failed_emotion_item_still_completes_and_a_failed_model_item_never_does()
    {
        // The recorder has to exist before the loads start, or it would miss their messages.
        // Neither bundle is cached, so both requests fail.
        using var log = new LogRecorder();
        var emotion = new MusicEmotionAssetItem("S");
        var model = new ModelAssetItem(ModelAssetHelp.SubFolder_Character, "missing");
        var emotionDone = false;
        var modelDone = false;
        emotion.Load(() => emotionDone = true);
        model.Load(() => modelDone = true);
        // The model gives no callback to wait for, so its log line marks the moment the failure
        // was handled. Without that wait, modelDone could be false merely because the request was
        // still running.
        _f.RunUntil(() => emotionDone && log.Contains("Missing request: Model/Character/missing.u"));

        Assert.Null(emotion.AssetData);
        // The two spaces before "is null" belong to the expected log text.
        Assert.True(log.Contains("AssetData/DanceEmotion/S_emotion_asset.u  is null!!!"));
        Assert.False(modelDone);
        Assert.Null(model.Prefab);
    }
}
