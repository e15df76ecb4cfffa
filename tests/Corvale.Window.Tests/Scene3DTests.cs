/*
 * Draws small 3D scenes in the shared test window and checks them by colour. Each test makes an
 * engine loop on a manual clock, sets up cameras and cubes through MakeCamera and MakeCube, draws,
 * and samples the points where the camera arithmetic puts each colour. Drawing, pixel reads and
 * the release of render targets go through fixture.Invoke, which runs them on the window's thread;
 * the assertions follow on the test's own thread.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Window.Tests;

[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class Scene3DTests(WindowFixture fixture)
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Black = new(0, 0, 0);

    private static Camera MakeCamera(Vector3 position, Color background, RenderTexture? target = null)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.TargetTexture = target;
        return camera;
    }

    private static MeshRenderer MakeCube(Vector3 position, Color color, float size = 1f)
    {
        var obj = new SceneObject("cube");
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube(size);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    /// <summary>
    /// Alpha is ignored and each channel may be off by less than 40 of 255: Red accepts R from 216
    /// up with G and B below 40.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, Color c) =>
        Math.Abs(p.R - c.R * 255) < 40 && Math.Abs(p.G - c.G * 255) < 40 && Math.Abs(p.B - c.B * 255) < 40;

    /// <summary>
    /// The callback has to run before Window.Frame returns, since pixels is handed back straight
    /// after it.
    /// </summary>
    private ScreenPixels Frame(EngineLoop loop) => fixture.Invoke(() =>
    {
        ScreenPixels? pixels = null;
        fixture.Window.Frame(loop, w => pixels = w.Capture());
        return pixels!;
    });

    [Fact]
    public void CubeAppearsWhereTheCameraProjectsIt()
    {
        var loop = new EngineLoop(new ManualClock());
        var camera = MakeCamera(new Vector3(0, 0, -6), Blue);
        // Off to the right and up, so a mirrored or transposed matrix puts it somewhere else.
        var cube = MakeCube(new Vector3(1.5f, 1f, 0), Red);

        var pixels = Frame(loop);
        var at = camera.WorldToScreenPoint(cube.Transform.Position);

        // Screen Y grows downwards, so "right and up" means X past the middle and Y less than the
        // middle. The margin of 10 keeps the point clear of the centre lines, so its mirrored twin
        // is a different place.
        Assert.InRange(at.X, WindowFixture.Width / 2 + 10, WindowFixture.Width - 10);
        Assert.InRange(at.Y, 10, WindowFixture.Height / 2 - 10);
        Assert.True(Near(pixels.At((int)at.X, (int)at.Y), Red), $"cube centre {pixels.At((int)at.X, (int)at.Y)}");
        var mirrored = (X: WindowFixture.Width - (int)at.X, Y: WindowFixture.Height - (int)at.Y);
        Assert.True(Near(pixels.At(mirrored.X, mirrored.Y), Blue), $"mirrored point {pixels.At(mirrored.X, mirrored.Y)}");
        Assert.True(Near(pixels.At(2, 2), Blue));
    }

    [Fact]
    public void EachMaterialSlotPaintsItsOwnSubMeshWithItsOwnOverrides()
    {
        var loop = new EngineLoop(new ManualClock());
        var camera = MakeCamera(new Vector3(0, 0, -6), Black);
        var cube = MakeCube(Vector3.Zero, Red, 2f);
        cube.SharedMaterials = [new Material { Color = Red }, new Material { Color = Green }];
        // The block is set for slot 1 alone. Blue at the lower left shows it won over that slot's
        // Green, and Red at the upper right shows it did not spill into slot 0.
        var slot = new MaterialPropertyBlock();
        slot.SetColor("_Color", Blue);
        cube.SetPropertyBlock(slot, 1);

        // The face towards the camera is the cube's last; its second triangle (lower left as seen) is sub-mesh 1.
        var mesh = cube.GetComponent<MeshFilter>()!.SharedMesh!;
        var all = mesh.Triangles;
        // Sub-mesh 0 keeps all but the last three indices and sub-mesh 1 gets those three, one
        // triangle; material slot i paints sub-mesh i.
        mesh.SetSubMeshes([.. all[..^3]], all[^3..]);

        var pixels = Frame(loop);
        var upperRight = camera.WorldToScreenPoint(new Vector3(0.5f, 0.5f, -1));
        var lowerLeft = camera.WorldToScreenPoint(new Vector3(-0.5f, -0.5f, -1));

        Assert.True(Near(pixels.At((int)upperRight.X, (int)upperRight.Y), Red), $"upper right {pixels.At((int)upperRight.X, (int)upperRight.Y)}");
        Assert.True(Near(pixels.At((int)lowerLeft.X, (int)lowerLeft.Y), Blue), $"lower left {pixels.At((int)lowerLeft.X, (int)lowerLeft.Y)}");
    }

    [Fact]
    public void MeshesNoLongerDrawnLeaveTheGpuAndOneDrawnEveryFrameStaysUploaded()
    {
        var loop = new EngineLoop(new ManualClock());
        MakeCamera(new Vector3(0, 0, -6), Black);
        MakeCube(Vector3.Zero, Red);
        var meshes = fixture.Window.Device.Meshes;
        void Frames(int n) => fixture.Invoke(() =>
        {
            for (var i = 0; i < n; i++)
            {
                fixture.Window.Frame(loop);
            }
        });

        // Characters come and go, each with meshes of its own, drawn for a while and then destroyed.
        for (var i = 0; i < 40; i++)
        {
            var passing = MakeCube(new Vector3(1.5f, 0, 0), Green, 0.5f);
            Frames(2);
            SceneObject.DestroyImmediate(passing.SceneObject);
        }

        var uploads = meshes.Uploads;
        // The 40 destroyed cubes and the standing one need 41 entries, so none of their meshes may
        // have been swept during the 80 frames so far.
        Assert.True(meshes.Count > 40, $"{meshes.Count} meshes uploaded");
        Frames(MeshCache.KeepFrames + MeshCache.SweepFrames);

        Assert.Equal(1, meshes.Count);
        // An unchanged upload total shows that the standing cube's mesh was kept all along, not
        // dropped and uploaded again.
        Assert.Equal(uploads, meshes.Uploads);
    }

    [Fact]
    public void CameraOutsideTheCubesLayerDrawsOnlyItsBackground()
    {
        var loop = new EngineLoop(new ManualClock());
        var camera = MakeCamera(new Vector3(0, 0, -4), Blue);
        // Only bit 3 is set and the cube stays on the layer it was created with, so the centre
        // pixel, which the cube would otherwise cover, must show the background.
        camera.CullingMask = 1 << 3;
        MakeCube(Vector3.Zero, Red, 2f);

        var pixels = Frame(loop);

        Assert.True(Near(pixels.At(WindowFixture.Width / 2, WindowFixture.Height / 2), Blue));
    }

    [Fact]
    public void RenderTextureDrawnIn2DShowsTheCameraPictureUpright()
    {
        var loop = new EngineLoop(new ManualClock());
        var target = new RenderTexture(64, 64);
        var camera = MakeCamera(new Vector3(0, 0, -5), Green, target);
        camera.Orthographic = true;
        // Half the view height is 2 units, so 64 pixels span 4 units, 16 pixels each. The cube,
        // from y = 1 to 2, covers rows 0 to 15 and columns 24 to 39 of the picture.
        camera.OrthographicSize = 2;
        // Fills the upper half of the picture only.
        MakeCube(new Vector3(0, 1.5f, 0), Red, 1f);
        // As large as the target, so picture and screen pixels match one to one. The probes 8 and
        // 56 rows down are y = 1.5 and y = -1.5 in the scene; an upside-down picture would swap
        // their colours.
        var dest = new RectF(100, 50, 64, 64);
        loop.AddPass(FramePhase.Render, 500, () => loop.RenderList.AddTexture(target.TextureId, default, dest, Color.White));
        loop.RenderList.ClearColor = Color.Black;

        var pixels = Frame(loop);

        Assert.True(Near(pixels.At(100 + 32, 50 + 8), Red), $"top of the picture {pixels.At(132, 58)}");
        Assert.True(Near(pixels.At(100 + 32, 50 + 56), Green), $"bottom of the picture {pixels.At(132, 106)}");
        Assert.True(Near(pixels.At(90, 40), Color.Black));
        fixture.Invoke(target.Release);
    }

    [Fact]
    public void ReadPixelsCopiesAKnownColourFromATarget()
    {
        var loop = new EngineLoop(new ManualClock());
        var target = new RenderTexture(32, 16);
        var camera = MakeCamera(new Vector3(0, 0, -5), Blue, target);
        camera.Orthographic = true;
        // Here 16 rows span 2 units, 8 pixels each. The cube starts at y = 0.5 and passes the top
        // edge at 1, so it covers rows 0 to 3 and columns 12 to 19: (16, 0) is red and (0, 15)
        // blue, with row 0 at the top.
        camera.OrthographicSize = 1;
        MakeCube(new Vector3(0, 1f, 0), Red, 1f);

        var texture = fixture.Invoke(() =>
        {
            camera.Render();
            // ReadPixels copies from the active target, so the target is set first, and cleared
            // again before it is released.
            RenderTexture.Active = target;
            var tex = new Texture2D(32, 16, TextureFormat.RGB24, mipChain: false);
            tex.ReadPixels(new RectF(0, 0, 32, 16), 0, 0);
            RenderTexture.Active = null;
            target.Release();
            return tex;
        });

        Assert.Equal(Blue, texture.GetPixel(0, 15));
        Assert.Equal(Red, texture.GetPixel(16, 0));
        Assert.Equal(1f, texture.GetPixel(0, 0).A);
    }

    [Fact]
    public void ReadPixelsFromTheScreenInsideAFrame()
    {
        var loop = new EngineLoop(new ManualClock());
        MakeCamera(new Vector3(0, 0, -5), Green);
        var texture = new Texture2D(4, 4);

        fixture.Invoke(() =>
        {
            // No render texture is active, so the read takes the screen, from within the callback
            // while the frame is being drawn.
            fixture.Window.Frame(loop, _ => texture.ReadPixels(new RectF(10, 10, 4, 4), 0, 0));
        });

        Assert.Equal(Green, texture.GetPixel(3, 3));
    }

    [Fact]
    public void CaptureCameraReadsBackWhatTheScreenCamerasDraw()
    {
        var loop = new EngineLoop(new ManualClock());
        var back = MakeCamera(new Vector3(0, 0, -5), Blue);
        back.Depth = -1;
        // Drawn second, over the first: its background covers everything, its cube is in the upper half.
        var front = MakeCamera(new Vector3(0, 0, -5), Green);
        front.Orthographic = true;
        front.OrthographicSize = 2;
        MakeCube(new Vector3(0, 1.5f, 0), Red, 1f);
        var own = new RenderTexture(16, 16);
        var mirror = MakeCamera(new Vector3(0, 0, -5), Red, own);
        // With a red background and the highest depth, this camera would be drawn last: had the
        // capture taken it in, the corner checked below would be red, not green.
        mirror.Depth = 5;

        var shot = fixture.Invoke(() => Corvale.Game.Kernel.Utility.CommonFunc.CaptureCamera(null, new RectF(0, 0, 64, 64)));

        Assert.Equal((64, 64), (shot.Width, shot.Height));
        Assert.Equal(Green, shot.GetPixel(2, 62));
        Assert.Equal(Red, shot.GetPixel(32, 8));
        // The capture must leave each camera with the target it had before, and no render texture
        // active.
        Assert.Null(back.TargetTexture);
        Assert.Null(front.TargetTexture);
        Assert.Same(own, mirror.TargetTexture);
        Assert.Null(RenderTexture.Active);
        fixture.Invoke(() =>
        {
            shot.Destroy();
            own.Release();
        });
    }
}
