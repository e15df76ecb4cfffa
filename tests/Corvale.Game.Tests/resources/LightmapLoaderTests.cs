/*
 * Checks how LightMapDataLoader takes a scene's lightmap bundle and applies it: one lightmap
 * record per entry, an index and a scale offset on each marked renderer, and the fog settings.
 * Most tests cache a bundle with CacheLightmap, build a root with markers through Scene, and step
 * frames in LoadAndWait until the asset item is complete. The loader counts references to lightmap
 * entries in static state shared by all loaders, which decides when textures are cleared. Those
 * counts and the global render settings are therefore reset around each test.
 */
using System.Text;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class LightmapLoaderTests : IDisposable
{
    /// <summary>
    /// The indexes run 2, 0, 1, so an entry's position never equals the marker it names and mixing
    /// up the two shows at once. All entries share the same textures, and the shadow mask is either
    /// empty or absent.
    /// </summary>
    private const string ThreeMaps = """
        { "maps": [
            { "index": 2, "scaleOffset": [0.5, 0.5, 0, 0], "color": "lm0", "dir": "dir0", "shadowMask": "" },
            { "index": 0, "scaleOffset": [0.5, 0.5, 0.5, 0], "color": "lm0", "dir": "dir0" },
            { "index": 1, "scaleOffset": [0.25, 0.25, 0, 0.5], "color": "lm0", "dir": "dir0" } ],
          "settings": { "useFog": true, "fogColor": "FF0000FF", "fogMode": "Linear", "fogStart": 12, "fogEnd": 90 } }
        """;

    private readonly ResourceFixture _f = new();

    public LightmapLoaderTests()
    {
        // The counts, the lightmap array and the fog are global, so results of an earlier test
        // would otherwise be taken for this one's.
        LightMapDataLoader.Clear();
        LightmapSettings.Lightmaps = [];
        RenderSettings.Reset();
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
    }

    public void Dispose()
    {
        // The counts are forgotten before the fixture is disposed, so a loader destroyed after
        // this point has nothing left to clear.
        LightMapDataLoader.Clear();
        LightmapSettings.Lightmaps = [];
        RenderSettings.Reset();
        _f.Dispose();
    }

    private void CacheLightmap(string scene, string json)
    {
        var name = scene + "_lightmap";
        // The file path is put in lower case as a whole, while the asset name inside keeps the
        // case of the scene name.
        var file = _f.CacheFile(("AssetData/lightmap/" + name + ".u").ToLowerInvariant());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new BundleWriter()
            .Add(name, LightmapAssetItem.DataKind, name + ".json", Encoding.UTF8.GetBytes(json))
            .Add("lm0", AssetKinds.Texture, "lm0.png", AssetItemTests.Png1x1)
            .Add("dir0", AssetKinds.Texture, "dir0.png", AssetItemTests.Png1x1)
            .ToBytes());
    }

    /// <summary>A stage root with <paramref name="markers"/> marked mesh renderers, and a utility object with a loader.</summary>
    private static (SceneObject Root, MeshRenderer[] Renderers, LightMapDataLoader Loader) Scene(string name, int markers)
    {
        // Loader and root are separate objects, so a test can destroy the loader's object and
        // still look at the renderers. Markers are numbered from 0, and asking for fewer than
        // three leaves entries of ThreeMaps without a target.
        var root = new SceneObject(name + "_stage");
        var renderers = new MeshRenderer[markers];
        for (var i = 0; i < markers; i++)
        {
            var part = new SceneObject("part" + i);
            part.Transform.SetParent(root.Transform);
            part.AddComponent<LightmapRequire>().Index = i;
            renderers[i] = part.AddComponent<MeshRenderer>();
        }

        var loader = new SceneObject(name + "_utility").AddComponent<LightMapDataLoader>();
        return (root, renderers, loader);
    }

    private void LoadAndWait(LightMapDataLoader loader, SceneObject root, string scene)
    {
        loader.Load(root, scene);
        // A load that yields no usable data completes as well, so this wait also serves the
        // failure tests.
        _f.RunUntil(() => loader.AssetItem!.IsLoadComplete);
    }

    [Fact]
    public void EachEntryGetsItsOwnRecordAndItsMarkerItsIndexScaleOffsetAndFogIsSet()
    {
        CacheLightmap("stage", ThreeMaps);
        var (root, renderers, loader) = Scene("stage", 3);

        // The scene is passed with a capital letter on purpose: the loader must arrive at the
        // lower-case name and file.
        LoadAndWait(loader, root, "Stage");

        Assert.Equal("stage", loader.LightmapAssetName);
        var lightmaps = LightmapSettings.Lightmaps;
        Assert.Equal(3, lightmaps.Length);
        // Three distinct records are needed even though the textures are the same, since each
        // renderer points at its record by index.
        Assert.Equal(3, lightmaps.Distinct().Count());
        Assert.All(lightmaps, l => Assert.Same(lightmaps[0].LightmapColor, l.LightmapColor));
        Assert.NotNull(lightmaps[0].LightmapColor);
        Assert.NotNull(lightmaps[0].LightmapDir);
        Assert.Null(lightmaps[0].ShadowMask);
        // Entry 0 names marker 2, entry 1 marker 0, entry 2 marker 1.
        Assert.Equal([1, 2, 0], renderers.Select(r => r.LightmapIndex));
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.5f, 0, 0), renderers[2].LightmapScaleOffset);
        // "FF0000FF" must come out as pure red; start and end are taken over as they stand, 12 and
        // 90.
        Assert.Equal((true, new Color(1, 0, 0), FogMode.Linear, 12f, 90f),
            (RenderSettings.Fog, RenderSettings.FogColor, RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Assert.All(loader.Asset!.Maps, m => Assert.Equal(1, LightMapDataLoader.ReferenceCountOf(m.CLightmapData!)));
    }

    [Fact]
    public void SharedLightmapTexturesAreClearedOnlyWhenTheLastSceneGoes()
    {
        CacheLightmap("stage", ThreeMaps);
        var first = Scene("stage", 3);
        var second = Scene("stage", 3);
        LoadAndWait(first.Loader, first.Root, "stage");
        LoadAndWait(second.Loader, second.Root, "stage");
        // Taken before anything is destroyed, so the counts can still be asked for when both
        // loaders are gone.
        var entries = second.Loader.Asset!.Maps.Select(m => m.CLightmapData!).ToArray();
        // Both loaders hold the same asset and thus the same entries, which is why each count is 2
        // and not 1.
        Assert.Same(first.Loader.Asset, second.Loader.Asset);
        Assert.All(entries, e => Assert.Equal(2, LightMapDataLoader.ReferenceCountOf(e)));

        // Immediate destruction runs the loader's cleanup within the call, so the counts can be
        // checked without stepping a frame.
        SceneObject.DestroyImmediate(first.Loader.SceneObject);

        Assert.All(entries, e => Assert.Equal(1, LightMapDataLoader.ReferenceCountOf(e)));
        Assert.All(LightmapSettings.Lightmaps, l => Assert.NotNull(l.LightmapColor));

        SceneObject.DestroyImmediate(second.Loader.SceneObject);

        Assert.Equal(0, LightMapDataLoader.ReferencedEntries);
        // The array keeps its length when the last scene goes; just the textures inside the
        // records are set to null.
        Assert.Equal(3, LightmapSettings.Lightmaps.Length);
        Assert.All(LightmapSettings.Lightmaps, l => Assert.True(l.LightmapColor is null && l.LightmapDir is null && l.ShadowMask is null));
    }

    [Fact]
    public void ClearForgetsTheCountsSoADestroyedLoaderClearsNothing()
    {
        CacheLightmap("stage", ThreeMaps);
        var scene = Scene("stage", 3);
        LoadAndWait(scene.Loader, scene.Root, "stage");

        // With the counts gone, destroying the loader finds no entry whose last reference it could
        // drop, so the textures stay in place.
        LightMapDataLoader.Clear();
        SceneObject.DestroyImmediate(scene.Loader.SceneObject);

        Assert.All(LightmapSettings.Lightmaps, l => Assert.NotNull(l.LightmapColor));
    }

    /// <summary>
    /// The broken case caches JSON that cannot be parsed. The other case first caches a good bundle
    /// and then overwrites it with one that has the right name but the wrong kind of asset. Neither
    /// gives the loader an asset, and what was set before must survive.
    /// </summary>
    [Theory]
    [InlineData("""{ "maps": [] }""", false)]
    [InlineData("{ not json", true)]
    public void ABundleWithoutUsableDataKeepsTheFogAndLightmaps(string json, bool broken)
    {
        using var log = new LogRecorder();
        // A recognisable record is put in place beforehand, so the check further down can tell an
        // untouched array from one rebuilt with equal content.
        var before = new LightmapData();
        LightmapSettings.Lightmaps = [before];
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0, 1, 0);
        CacheLightmap("stage", broken ? json : ThreeMaps);
        if (!broken)
        {
            // The data asset is missing from the bundle: only a texture sits under its name.
            var name = "stage_lightmap";
            File.WriteAllBytes(_f.CacheFile("assetdata/lightmap/stage_lightmap.u"), new BundleWriter()
                .Add(name, AssetKinds.Texture, name + ".png", AssetItemTests.Png1x1).ToBytes());
        }

        var scene = Scene("stage", 3);
        LoadAndWait(scene.Loader, scene.Root, "stage");

        Assert.Null(scene.Loader.Asset);
        Assert.Same(before, Assert.Single(LightmapSettings.Lightmaps));
        Assert.Equal((true, new Color(0, 1, 0)), (RenderSettings.Fog, RenderSettings.FogColor));
        // A renderer without a lightmap has index -1, so none of them was touched.
        Assert.All(scene.Renderers, r => Assert.Equal(-1, r.LightmapIndex));
    }

    [Fact]
    public void AnEntryNamingAMissingMarkerIsLoggedAndTheRestStillApply()
    {
        using var log = new LogRecorder();
        CacheLightmap("stage", ThreeMaps);
        // Only markers 0 and 1 exist, so the first entry, which names marker 2, finds none.
        var (root, renderers, loader) = Scene("stage", 2);

        LoadAndWait(loader, root, "stage");

        Assert.Equal(3, LightmapSettings.Lightmaps.Length);
        // The entry without a marker still takes up record 0; otherwise the other two would move
        // down and their renderers would get 0 and 1.
        Assert.Equal([1, 2], renderers.Select(r => r.LightmapIndex));
        Assert.True(log.Contains("names marker 2"));
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void InitWithoutArgumentsFindsTheRootByTheFirstPieceOfItsName()
    {
        // The root is called "hall" and the loader's object "hall_utility": without arguments,
        // Init takes the part before the underscore to find the root.
        var root = new SceneObject("hall");
        var part = new SceneObject("floor");
        part.Transform.SetParent(root.Transform);
        // The index is left at its default of 0, which is the marker named by the entry below.
        part.AddComponent<LightmapRequire>();
        var renderer = part.AddComponent<MeshRenderer>();
        var loader = new SceneObject("hall_utility").AddComponent<LightMapDataLoader>();
        var entry = new CustomLightmapData { LightmapColor = new Texture2D(1, 1) };
        // The asset is assigned by hand, so Init can be tested without a bundle, a load or a
        // frame.
        loader.Asset = new LightmapDataAsset("hall_lightmap", LightmapAssetItem.DataKind)
        {
            Maps = [new MeshLightmapData { Index = 0, CLightmapData = entry }],
        };

        loader.Init();

        Assert.Equal(0, renderer.LightmapIndex);
        Assert.True(entry.Equals(LightmapSettings.Lightmaps[0]));
        Assert.Equal(1, LightMapDataLoader.ReferenceCountOf(entry));
        // This asset is built without fog settings, so the fog must stay off as the reset left it.
        Assert.False(RenderSettings.Fog);
    }
}
