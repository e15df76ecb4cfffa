/*
 * Checks the list of views and draws that the engine loop builds from the cameras and renderers in
 * the scene. Each rendering test creates a loop, then its cameras and cubes, calls Step once or
 * more, and reads loop.RenderList. Cubes are never handed to the loop; it finds them in the scene.
 * Fog is read from the static RenderSettings, which is therefore reset around each test.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Render;

public sealed class SceneRendererTests : IDisposable
{
    /// <summary>
    /// RenderSettings is shared by the whole process, so it is reset before a test as well as after
    /// it; otherwise fog from one test would tint the colours another compares.
    /// </summary>
    public SceneRendererTests() => RenderSettings.Reset();

    public void Dispose() => RenderSettings.Reset();

    /// <summary>
    /// Keeps the draw order, so comparing the names also checks the sorting.
    /// </summary>
    private static string[] Names(CameraView view) => [.. view.Draws.ToArray().Select(d => d.Renderer.Name)];

    [Fact]
    public void ViewsFollowCameraDepthAndEachCameraSeesOnlyItsLayers()
    {
        var loop = new EngineLoop(new ManualClock());
        var scene = RenderScene.Camera("scene", depth: 1);
        // The mask has one bit per layer; this one admits layer 10 alone.
        scene.CullingMask = 1 << 10;
        // Created second but with the lower depth, so it must come first in the views.
        var all = RenderScene.Camera("all", depth: -1);
        RenderScene.Cube("stage", new Vector3(0, 0, 0), layer: 10);
        RenderScene.Cube("player", new Vector3(0, 0, 1), layer: 11);

        loop.Step(0.016f);

        var views = loop.RenderList.Views.ToArray();
        Assert.Equal([all, scene], views.Select(v => v.Camera));
        Assert.Equal(["stage", "player"], Names(views[0]));
        Assert.Equal(["stage"], Names(views[1]));
    }

    [Fact]
    public void ALayerCullDistanceDropsThatLayersFarRenderersAndLeavesOtherLayersToTheFarPlane()
    {
        var loop = new EngineLoop(new ManualClock());
        var camera = RenderScene.Camera("c", position: new Vector3(0, 0, -10));
        // Measured from the camera at z = -10, the layer 11 cubes are 39 and 41 units away, either
        // side of the limit of 40. The stage cube at 210 is on layer 10 and has no such limit.
        camera.LayerCullDistances[11] = 40;
        RenderScene.Cube("near player", new Vector3(0, 0, 29), layer: 11);
        RenderScene.Cube("far player", new Vector3(0, 0, 31), layer: 11);
        RenderScene.Cube("far stage", new Vector3(0, 0, 200), layer: 10);

        loop.Step(0.016f);

        // Sorting the names leaves the draw order out of this test.
        Assert.Equal(["far stage", "near player"], Names(loop.RenderList.Views[0]).Order());
    }

    [Fact]
    public void DrawsSortByQueueThenOpaqueNearFirstAndTransparentFarFirst()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c", position: new Vector3(0, 0, -10));
        Material Queue(int q) => new() { RenderQueue = q };
        // The cubes are created out of order, so the result cannot come from creation order. The
        // distances are 30 and 10 for queue 2000, and 11 and 40 for queue 3000, where the farther
        // one must be drawn first for blending.
        RenderScene.Cube("far opaque", new Vector3(0, 0, 20), 0, Queue(2000));
        RenderScene.Cube("near opaque", new Vector3(0, 0, 0), 0, Queue(2000));
        RenderScene.Cube("background", new Vector3(0, 0, 50), 0, Queue(1000));
        RenderScene.Cube("near glass", new Vector3(0, 0, 1), 0, Queue(3000));
        RenderScene.Cube("far glass", new Vector3(0, 0, 30), 0, Queue(3000));
        RenderScene.Cube("overlay", new Vector3(0, 0, 2), 0, Queue(4000));

        loop.Step(0.016f);

        Assert.Equal(["background", "near opaque", "far opaque", "far glass", "near glass", "overlay"],
            Names(loop.RenderList.Views[0]));
    }

    [Fact]
    public void SortingOrderOrdersDrawsWithinAQueueBeforeTheDistance()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c", position: new Vector3(0, 0, -10));
        Material Queue(int q) => new() { RenderQueue = q };
        RenderScene.Cube("far glass", new Vector3(0, 0, 30), 0, Queue(3000));
        // By distance alone the glass would draw at 50, 40, then 11 units. The orders 0, 2 and 5
        // put the one at 40 first and the one at 50 second.
        RenderScene.Cube("near glass lifted", new Vector3(0, 0, 1), 0, Queue(3000)).SortingOrder = 5;
        RenderScene.Cube("far glass lifted less", new Vector3(0, 0, 40), 0, Queue(3000)).SortingOrder = 2;
        RenderScene.Cube("near opaque", new Vector3(0, 0, 0), 0, Queue(2000)).SortingOrder = 1;
        // The order -1 beats the near-first rule, which would draw the cube at 10 units before
        // this one at 30.
        RenderScene.Cube("far opaque lowered", new Vector3(0, 0, 20), 0, Queue(2000)).SortingOrder = -1;
        // The lowest order of all still draws last, because the queue is compared before the
        // sorting order.
        RenderScene.Cube("overlay", new Vector3(0, 0, 2), 0, Queue(4000)).SortingOrder = -10;

        loop.Step(0.016f);

        Assert.Equal(["far opaque lowered", "near opaque", "far glass", "far glass lifted less", "near glass lifted", "overlay"],
            Names(loop.RenderList.Views[0]));
    }

    [Fact]
    public void EmptyMaterialSlotsAreSkippedAndEachOtherSlotDraws()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c");
        var red = new Material { Color = new Color(1, 0, 0), RenderQueue = 2000 };
        var blue = new Material { Color = new Color(0, 0, 1), RenderQueue = 2100 };
        // The empty slots come before and between the materials, so a loop that stopped at the
        // first null would draw nothing. The queues 2000 and 2100 fix red before blue.
        RenderScene.Cube("two", Vector3.Zero, 0, null, red, null, blue);
        RenderScene.Cube("none", Vector3.Zero, 0, null, null);
        var noMesh = RenderScene.Cube("no mesh", Vector3.Zero);
        // A renderer whose filter has lost its mesh must add no draw, even though it has a
        // material.
        noMesh.GetComponent<MeshFilter>()!.SharedMesh = null;

        loop.Step(0.016f);

        var draws = loop.RenderList.Views[0].Draws.ToArray();
        Assert.Equal([new Color(1, 0, 0), new Color(0, 0, 1)], draws.Select(d => d.Color));
    }

    [Fact]
    public void PropertyBlockOverridesColourAndTextureWithoutTouchingTheMaterial()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c");
        var shared = new Material { Color = new Color(1, 0, 0), MainTextureId = 7 };
        var plain = RenderScene.Cube("plain", new Vector3(0, 0, 0), 0, shared);
        // One unit farther than the plain cube, so it is the second draw.
        var tinted = RenderScene.Cube("tinted", new Vector3(0, 0, 1), 0, shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 1, 0));
        block.SetTexture("_MainTex", 9);
        tinted.SetPropertyBlock(block);

        loop.Step(0.016f);

        var draws = loop.RenderList.Views[0].Draws.ToArray();
        Assert.Equal((new Color(1, 0, 0), 7), (draws[0].Color, draws[0].TextureId));
        Assert.Equal((new Color(0, 1, 0), 9), (draws[1].Color, draws[1].TextureId));
        // The override lives on the renderer; writing it into the shared material would recolour
        // the plain cube too.
        Assert.Equal(new Color(1, 0, 0), shared.Color);
        _ = plain;
    }

    [Fact]
    public void EachSlotDrawsItsOwnSubMeshWithItsOwnOverridesOverTheRenderersOwn()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c");
        var face = RenderScene.Cube("face", Vector3.Zero, 0, new Material { MainTextureId = 1 }, new Material { MainTextureId = 2 }, new Material { MainTextureId = 3 });
        var mesh = face.GetComponent<MeshFilter>()!.SharedMesh!;
        var all = mesh.Triangles;
        // Two sub-meshes of 6 indices, two triangles each, against three material slots.
        mesh.SetSubMeshes(all[..6], all[6..12]);
        var whole = new MaterialPropertyBlock();
        whole.SetColor("_Color", new Color(0, 1, 0));
        face.SetPropertyBlock(whole);
        var eye = new MaterialPropertyBlock();
        eye.SetTexture("_MainTex", 9);
        eye.SetColor("_Color", new Color(0, 0, 1));
        // A block for slot 1 wins over the block for the whole renderer. Slots 0 and 2 keep the
        // green of the whole and the textures 1 and 3 of their own materials.
        face.SetPropertyBlock(eye, 1);

        loop.Step(0.016f);

        // Slot 2 is past the two sub-meshes and draws the last one again.
        var draws = loop.RenderList.Views[0].Draws.ToArray();
        Assert.Equal([0, 1, 1], draws.Select(d => d.SubMesh));
        Assert.Equal([1, 9, 3], draws.Select(d => d.TextureId));
        Assert.Equal([new Color(0, 1, 0), new Color(0, 0, 1), new Color(0, 1, 0)], draws.Select(d => d.Color));

        var read = new MaterialPropertyBlock();
        face.GetPropertyBlock(read, 0);
        // Reading a slot returns just that slot's overrides, so slot 0 is empty despite the
        // renderer-wide colour.
        Assert.True(read.IsEmpty);
        face.GetPropertyBlock(read, 1);
        Assert.Equal(9, read.GetTexture("_MainTex"));
        // Null removes the slot's block, and the texture of its material, 2, shows again in the
        // next frame.
        face.SetPropertyBlock(null, 1);
        loop.Step(0.016f);
        Assert.Equal([1, 2, 3], loop.RenderList.Views[0].Draws.ToArray().Select(d => d.TextureId));
    }

    [Fact]
    public void FogBlendsTheColourByDistance()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c", position: new Vector3(0, 0, -10));
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new Color(0, 0, 1);
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 30;
        var white = new Material { Color = Color.White };
        // The cubes are 5, 20 and 50 units from the camera with fog from 10 to 30. Visibility is
        // 1, (30 - 20) / 20 = 0.5, and 0; half white and half blue gives (0.5, 0.5, 1).
        RenderScene.Cube("clear", new Vector3(0, 0, -5), 0, white);
        RenderScene.Cube("half", new Vector3(0, 0, 10), 0, white);
        RenderScene.Cube("lost", new Vector3(0, 0, 40), 0, white);

        loop.Step(0.016f);

        var colors = loop.RenderList.Views[0].Draws.ToArray().Select(d => d.Color).ToArray();
        Assert.Equal(Color.White, colors[0]);
        Assert.Equal(new Color(0.5f, 0.5f, 1f), colors[1]);
        Assert.Equal(new Color(0, 0, 1), colors[2]);
    }

    [Theory]
    [InlineData(FogMode.Linear, 0, 1f)]
    [InlineData(FogMode.Linear, 15, 0.5f)]
    [InlineData(FogMode.Linear, 25, 0f)]
    [InlineData(FogMode.Exponential, 100, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 100, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 0, 1f)]
    public void FogVisibility(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogDensity = 0.01f;
        RenderSettings.FogStartDistance = 5;
        RenderSettings.FogEndDistance = 25;

        // Linear at 15 is (25 - 15) / (25 - 5) = 0.5, held to 1 before the start. For the other
        // modes density x distance is 1 at 100, and since 1 squared is 1 both give e^-1 = 0.36788.
        Assert.Equal(expected, RenderSettings.Visibility(distance), 4);
        RenderSettings.Fog = false;
        // With fog off, distance no longer matters and everything is fully visible.
        Assert.Equal(1f, RenderSettings.Visibility(distance));
    }

    [Fact]
    public void TwoDItemsStayAlongsideTheViews()
    {
        var loop = new EngineLoop(new ManualClock());
        RenderScene.Camera("c");
        RenderScene.Cube("cube", Vector3.Zero);
        // The pass adds one rectangle in every frame. After two frames the count is still 1, which
        // shows that the list is emptied per frame and that the views are kept apart from the 2D
        // items.
        loop.AddPass(FramePhase.Render, 100, () => loop.RenderList.AddRect(new RectF(0, 0, 5, 5), Color.White));

        loop.Step(0.016f);
        loop.Step(0.016f);

        Assert.Equal(1, loop.RenderList.Count);
        Assert.Equal(1, loop.RenderList.Views.Length);
        Assert.Equal(1, loop.RenderList.Views[0].Count);
    }
}
