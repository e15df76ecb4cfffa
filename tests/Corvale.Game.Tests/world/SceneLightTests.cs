using Corvale.Engine.Render;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.World;

/// <summary>The sample scenes' skies and the capital's baked lightmaps and fog, applied as the scenes load.</summary>
public sealed class SceneLightTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneModule module = new();

    public SceneLightTests()
    {
        SampleWorld.Load();
        SampleWorld.TickLoads(host.Loop);
        AppInterface.SceneModule = module;
        module.Start();
    }

    public void Dispose()
    {
        module.QuitScene();
        host.Dispose();
    }

    private SceneBase Entered(Action enter)
    {
        enter();
        var scene = module.CurrentScene!;

        // The scene, then its lightmaps (asked for once the scene is in), read from the bundles off the frame.
        bool Loaded() => scene.IsLoadComplete && scene.StageUtilityRoot?.GetComponent<LightMapDataLoader>()?.AssetItem is not { IsLoadComplete: false, IsLoadFailed: false };
        for (var i = 0; i < 20_000 && !Loaded(); i++)
        {
            host.Step(1, 0.02f);
            Thread.Sleep(1);
        }

        Assert.True(Loaded());
        host.Step(5, 0.02f);
        return scene;
    }

    private Color Sky => module.SceneCamera!.GetComponent<Skybox>()!.Material!.Color;

    [Fact]
    public void The_capital_takes_its_lightmaps_fog_and_sky_and_gives_the_lightmaps_back_when_it_goes()
    {
        var capital = Entered(module.EnterCapital);

        Assert.Equal(CameraClearFlags.Skybox, module.SceneCamera!.ClearFlags);
        Assert.True(Color.TryParseHex("8CB8E6", out var sky));
        Assert.Equal(sky, Sky);
        Assert.Equal(7, LightmapSettings.Count);
        Assert.All(LightmapSettings.Lightmaps, l => Assert.NotNull(l.LightmapColor));
        var marked = capital.StageRoot!.GetComponentsInChildren<LightmapRequire>();
        Assert.Equal(7, marked.Count);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], marked.Select(m => m.GetComponent<MeshRenderer>()!.LightmapIndex));
        Assert.True(RenderSettings.Fog);
        Assert.Equal((30f, 160f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));

        // The wait scene has a sky of its own and no lightmaps: the capital's are cleared once it has gone.
        Entered(() => module.EnterWaitScene("WaitRoom_01"));
        Assert.True(Color.TryParseHex("2B2445", out var dusk));
        Assert.Equal(dusk, Sky);
        Assert.All(LightmapSettings.Lightmaps, l => Assert.Null(l.LightmapColor));
        Assert.Equal(0, LightMapDataLoader.ReferencedEntries);
    }
}
