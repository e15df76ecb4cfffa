/*
 * Checks which cameras are listed and in what order, which one is the main camera, which layers a
 * camera sees, and the mapping between world and screen points. Cameras come from the RenderScene
 * helper after a loop has been built. The mapping tests set the loop's screen size, from which a
 * camera without a target texture takes its pixel size.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Render;

public sealed class CameraTests
{
    [Fact]
    public void AllIsByDepthThenSceneOrderAndSkipsDisabledCameras()
    {
        _ = new EngineLoop(new ManualClock());
        var late = RenderScene.Camera("late", depth: 5);
        var first = RenderScene.Camera("first", depth: -1);
        // These two share a depth, so the order in which they were made decides between them.
        var tieA = RenderScene.Camera("tieA", depth: 0);
        var tieB = RenderScene.Camera("tieB", depth: 0);
        var off = RenderScene.Camera("off", depth: 1);
        // Depths 1 and 2 would place these cameras between tieB and late. One is disabled itself
        // and the other sits on an inactive object, and either is enough to leave the list.
        off.Enabled = false;
        var hidden = RenderScene.Camera("hidden", depth: 2);
        hidden.SceneObject.SetActive(false);

        Assert.Equal(["first", "tieA", "tieB", "late"], Camera.All.Select(c => c.Name));
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        _ = new EngineLoop(new ManualClock());
        RenderScene.Camera("ui", depth: -5);
        // A camera exists but carries no tag, so there is no fallback to it.
        Assert.Null(Camera.Main);

        var disabled = RenderScene.Camera("old main", depth: -2);
        disabled.SceneObject.Tag = "MainCamera";
        // Its depth of -2 would put it ahead of the later camera, so the test fails if disabled
        // cameras are considered.
        disabled.Enabled = false;
        var main = RenderScene.Camera("main", depth: 3);
        main.SceneObject.Tag = "MainCamera";

        Assert.Same(main, Camera.Main);
    }

    /// <summary>
    /// Layer 32 is the trap: C# shifts an int by the low five bits of the count, so 1 &lt;&lt; 32
    /// equals 1 and a full mask would seem to include it. The layer's range has to be checked
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData((1 << 10) | (1 << 11), 11, true)]
    [InlineData(-1, 32, false)]
    public void CullingMaskSelectsLayers(int mask, int layer, bool seen)
    {
        _ = new EngineLoop(new ManualClock());
        var camera = RenderScene.Camera("c");
        camera.CullingMask = mask;
        Assert.Equal(seen, camera.SeesLayer(layer));
    }

    /// <summary>
    /// Each row gives the orthographic flag, the world point and the camera's Euler angles.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Points => new()
    {
        { false, new Vector3(0, 0, 0), Vector3.Zero },
        { false, new Vector3(2, -1, 5), Vector3.Zero },
        { false, new Vector3(-3, 2, 40), new Vector3(10, 45, 0) },
        { true, new Vector3(1, 1, 1), Vector3.Zero },
        { true, new Vector3(-4, 2, 30), new Vector3(0, -30, 15) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenAndBackIsTheSamePoint(bool orthographic, Vector3 world, Vector3 euler)
    {
        var loop = new EngineLoop(new ManualClock()) { ScreenWidth = 800, ScreenHeight = 600 };
        var camera = RenderScene.Camera("c");
        camera.Orthographic = orthographic;
        camera.Transform.EulerAngles = euler;
        _ = loop;

        // The Z of the screen point carries the depth, without which the way back would have no
        // single answer.
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray. With a unit direction this is the distance along it,
        // and the ray at that distance must pass through the point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void ScreenPointsRunFromTheTopLeftWithXToTheRight()
    {
        _ = new EngineLoop(new ManualClock()) { ScreenWidth = 800, ScreenHeight = 600 };
        // Placed at the origin, so that a point straight ahead lands in the middle of the screen,
        // at 400, 300.
        var camera = RenderScene.Camera("c", position: Vector3.Zero);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        // One unit right and one up in the world. Screen Y grows downwards, so up means a Y below
        // 300.
        var rightUp = camera.WorldToScreenPoint(new Vector3(1, 1, 10));

        Assert.Equal(400, centre.X, 3);
        Assert.Equal(300, centre.Y, 3);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(rightUp.X > 400 && rightUp.Y < 300, $"{rightUp}");
    }

    [Fact]
    public void TargetTextureSetsThePixelSize()
    {
        _ = new EngineLoop(new ManualClock()) { ScreenWidth = 800, ScreenHeight = 600 };
        var camera = RenderScene.Camera("c", position: Vector3.Zero);
        // The texture's size replaces the 800 x 600 screen, so the centre moves to 32, 16.
        camera.TargetTexture = new RenderTexture(64, 32);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 3));

        Assert.Equal((64, 32), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(32, centre.X, 3);
        Assert.Equal(16, centre.Y, 3);
    }
}
