/*
 * Builds small scenes with cameras, UI textures, particles and sprites, lets the window draw them
 * and checks the captured picture. Filming sets up a camera with a red square, and Show puts a
 * camera's render texture on the UI panel, where it can be probed. The tests that look at a
 * picture step the scene twice and then call Capture; the pass-counting test draws through Frames
 * instead. Probe positions count from the middle of the screen, like positions on the panel.
 * Render textures and generated textures are freed through fixture.Invoke at the end.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Window.Tests.Screens;

namespace Corvale.Window.Tests;

/// <summary>What the effect behaviours look like once the backend draws them: particles, a blurred camera, a moved texture.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class EffectDrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Shared by the filmed squares and the cameras' culling mask, 1 &lt;&lt; 9, so these cameras
    /// leave out objects on other layers. All squares share the layer, so only their distance in x
    /// keeps one camera from seeing another's square.
    /// </summary>
    private const int Layer = 9;

    private static bool Red((byte R, byte G, byte B, byte A) c) => c.R > 200 && c.G < 60 && c.B < 60;

    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > 200 && c.R < 60 && c.B < 60;

    /// <summary>
    /// Neither channel is full or missing, as where red and green blend: half of each gives about
    /// 128. Blue is not looked at.
    /// </summary>
    private static bool Mixed((byte R, byte G, byte B, byte A) c) => c.R is > 30 and < 225 && c.G is > 30 and < 225;

    /// <summary>A camera filming a red square of 0.8 on green, 1 unit up and down the picture; 64 px per unit in 128 px.</summary>
    private static Camera Filming(float x, RenderTexture? target, BlurSettings? blur)
    {
        var camera = new SceneObject("camera " + x) { Layer = Layer }.AddComponent<Camera>();
        // Stands 5 units in front of the square, which lies at z 0 with the same x and y and so
        // appears in the middle of the picture.
        camera.Transform.Position = new Vector3(x, 5000, -5);
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.CullingMask = 1 << Layer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 1, 0);
        // Null makes the camera draw to the screen instead of into a texture.
        camera.TargetTexture = target;
        camera.Blur = blur;
        // The name carries x, and the texture offset test finds its square by it.
        var cube = new SceneObject("square " + x) { Layer = Layer };
        cube.Transform.Position = new Vector3(x, 5000, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube(0.8f);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(1, 0, 0) };
        return camera;
    }

    private static void Show(WindowScene scene, RenderTexture target, float x)
    {
        var holder = new SceneObject("shown " + x);
        holder.Transform.SetParent(scene.Panel, false);
        holder.Transform.LocalPosition = new Vector3(x, 0, 0);
        var texture = holder.AddComponent<UiTexture>();
        texture.Depth = 50;
        texture.RenderTarget = target;
        // Comes after the target is set. The probes count on one texture pixel per screen pixel,
        // as with the edge 25.6 px from the middle.
        texture.MakePixelPerfect();
    }

    [Fact]
    public void A_blurred_camera_softens_the_edges_of_its_picture_and_keeps_its_middle()
    {
        using var scene = new WindowScene(fixture);
        var sharp = new RenderTexture(128, 128);
        var soft = new RenderTexture(128, 128);
        // The two setups lie 40000 units apart while each camera sees 1 unit to either side, so
        // neither films the other's square.
        Filming(-20000, sharp, null);
        Filming(20000, soft, new BlurSettings());
        Show(scene, sharp, -300);
        Show(scene, soft, 300);
        scene.Step();
        scene.Step();

        var picture = scene.Capture("effect-blur");
        // The square's edge lies 25.6 px from the middle: 3 px inside and 3 px outside of it.
        Assert.True(Red(picture.At(-300 + 22, 0)) && Green(picture.At(-300 + 29, 0)), "the unblurred picture is not sharp");
        Assert.True(Red(picture.At(300, 0)), $"the blur lost the middle of the square ({picture.At(300, 0)})");
        // The target ends 64 px from its middle, so 60 is still inside the picture but far from
        // the square's edge.
        Assert.True(Green(picture.At(300 + 60, 0)), $"the blur spread the square over its whole picture ({picture.At(360, 0)})");
        Assert.True(Mixed(picture.At(300 + 22, 0)), $"just inside the edge is not blurred ({picture.At(322, 0)})");
        Assert.True(Mixed(picture.At(300 + 29, 0)), $"just outside the edge is not blurred ({picture.At(329, 0)})");
        // Just inside the upper or lower edge. It is mixed only if the blur also ran vertically;
        // the two checks before it cover the horizontal direction.
        Assert.True(Mixed(picture.At(300, 22)), $"the blur ran one way only ({picture.At(300, 22)})");
        fixture.Invoke(() =>
        {
            sharp.Release();
            soft.Release();
        });
    }

    // The reduction and two passes per iteration; the working textures are made in the first frame and reused after.
    [Theory]
    [InlineData(2, 3, 7, 2)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(1, 1, 3, 2)]
    public void A_blur_runs_its_passes_each_frame_on_working_textures_it_keeps(int down, int iterations, int passes, int textures)
    {
        using var scene = new WindowScene(fixture);
        var target = new RenderTexture(128, 128);
        Filming(0, target, new BlurSettings(down, 3, iterations));
        var blur = fixture.Invoke(() => fixture.Window.Device.Blur);
        // The counters belong to the window's device and keep running, so only differences from
        // this point say something about this blur.
        var (passesBefore, madeBefore) = fixture.Invoke(() => (blur.PassesRun, blur.TexturesMade));
        Frames(scene, 1);
        var (passesAfterOne, madeAfterOne) = fixture.Invoke(() => (blur.PassesRun, blur.TexturesMade));
        Frames(scene, 4);
        var (passesAfterFive, madeAfterFive) = fixture.Invoke(() => (blur.PassesRun, blur.TexturesMade));

        // One reduction plus two passes per iteration: 3 iterations give 1 + 2 * 3 = 7, none gives
        // 1.
        Assert.Equal(passes, passesAfterOne - passesBefore);
        Assert.Equal(5 * passes, passesAfterFive - passesBefore);
        Assert.True(madeAfterOne - madeBefore <= textures, $"{madeAfterOne - madeBefore} working textures for one blur");
        // Compares the totals after frame one and frame five: equal means the four later frames
        // made no new texture.
        Assert.Equal(madeAfterOne, madeAfterFive);
        fixture.Invoke(target.Release);
    }

    /// <summary>
    /// Each frame is exactly one step and one draw. The expected pass counts rest on this, as a
    /// second draw of the list would run the blur again.
    /// </summary>
    private void Frames(WindowScene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Step();
            fixture.Invoke(() => fixture.Window.Draw(scene.Loop.RenderList));
        }
    }

    [Fact]
    public void A_blurred_camera_on_the_screen_is_laid_over_it_softened()
    {
        using var scene = new WindowScene(fixture);
        var camera = Filming(0, null, new BlurSettings(1, 3, 2));
        // Replaces the solid green clear set by Filming, which would otherwise cover the whole
        // screen. Only the square is then laid over what is there.
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.Depth = 10;
        scene.Step();
        scene.Step();

        var picture = scene.Capture("effect-blur-screen");
        // On the 720 px screen one unit is 360 px: the square reaches 144 px from the middle.
        Assert.True(Red(picture.At(0, 0)), $"the square's middle is not red ({picture.At(0, 0)})");
        // Checks red alone, not Mixed, because the square is not on green here.
        var edge = picture.At(144, 0);
        Assert.True(edge.R is > 30 and < 225, $"the square's edge is not softened ({edge})");
        var far = picture.At(300, 0);
        Assert.True(far.R < 30, $"the blur spread the square too far ({far})");
    }

    [Fact]
    public void A_texture_offset_on_a_material_moves_the_picture_on_its_mesh()
    {
        using var scene = new WindowScene(fixture);
        var halves = new Texture2D(64, 4, mipChain: false) { Name = "halves" };
        var colours = new Color[64 * 4];
        for (var i = 0; i < colours.Length; i++)
        {
            // Every row is the same, 32 red pixels and then 32 blue ones, so it does not matter
            // which way up the texture lands on the mesh.
            colours[i] = i % 64 < 32 ? new Color(1, 0, 0) : new Color(0, 0, 1);
        }

        halves.SetPixels(colours);
        halves.Apply();
        var targets = new[] { new RenderTexture(128, 128), new RenderTexture(128, 128) };
        // Round 0 films at x -15000 with no offset and is shown at -300; round 1 films at 15000
        // with an offset of half a texture and is shown at 300.
        for (var k = 0; k < 2; k++)
        {
            var camera = Filming(k * 30000 - 15000, targets[k], null);
            // Single throws unless exactly one square has this name, so a mix-up between the two
            // setups ends the test here.
            var square = SceneObject.FindObjectsOfType<MeshRenderer>().Single(r => r.SceneObject.Name == "square " + (k * 30000 - 15000));
            var material = square.SharedMaterial!;
            // Filming made the material red, and that tint would turn the blue half black.
            material.Color = Color.White;
            material.MainTextureId = halves.TextureId;
            material.MainTextureOffset = new Vector2(k * 0.5f, 0);
            Assert.NotNull(camera);
            Show(scene, targets[k], k * 600 - 300);
        }

        scene.Step();
        scene.Step();
        var picture = scene.Capture("effect-uv-offset");
        // 15 px from the middle lies well inside the square, whose edge is at 25.6, and away from
        // the seam between the halves.
        var plainLeft = picture.At(-300 - 15, 0);
        var plainRight = picture.At(-300 + 15, 0);
        var movedLeft = picture.At(300 - 15, 0);
        var movedRight = picture.At(300 + 15, 0);
        // True when exactly one side is red. It leaves open which half lands on the left, and the
        // next check compares against whatever is found here.
        Assert.True(plainLeft.R > 200 != plainRight.R > 200, $"the texture's halves do not show ({plainLeft}, {plainRight})");
        Assert.True(movedLeft.R > 200 == plainRight.R > 200 && movedRight.R > 200 == plainLeft.R > 200,
            $"half a texture's offset does not swap its halves ({movedLeft}, {movedRight})");
        fixture.Invoke(() =>
        {
            targets[0].Release();
            targets[1].Release();
            halves.Destroy();
        });
    }

    [Fact]
    public void Particles_draw_as_squares_where_they_fly_and_stretch_sideways_with_their_object()
    {
        using var scene = new WindowScene(fixture);
        var holder = new SceneObject("sparks");
        holder.Transform.SetParent(scene.Panel, false);
        holder.Transform.LocalPosition = new Vector3(0, 200, 0);
        var fx = holder.AddComponent<UiParticleSystem>();
        fx.Depth = 60;
        var e = fx.Emitter;
        // One particle from the burst, none from the rate. With no speed and a lifetime of 100 it
        // stays in place through both steps.
        e.Burst = 1;
        e.Rate = 0;
        // Equal minimum and maximum leave no spread, so size, colour and position are known
        // exactly.
        e.MinSpeed = e.MaxSpeed = 0;
        e.MinLifetime = e.MaxLifetime = 100;
        e.StartSize = e.EndSize = 40;
        e.StartColor = e.EndColor = new Color(1, 0, 0);
        // Stretches the 40 px particle to 120 across and leaves its height, so it reaches 60 px
        // sideways and 20 px up and down. The probes at 55, 66 and 25 lie on either side of those
        // edges.
        holder.Transform.LocalScale = new Vector3(3, 1, 1);
        scene.Step();
        scene.Step();

        var picture = scene.Capture("effect-particles");
        Assert.True(Red(picture.At(0, 200)), $"the particle is missing ({picture.At(0, 200)})");
        Assert.True(Red(picture.At(55, 200)) && Red(picture.At(-55, 200)), "the particle is not stretched to 120 across");
        Assert.False(Red(picture.At(66, 200)), "the particle runs past its stretched width");
        Assert.False(Red(picture.At(0, 225)), "the particle is taller than its size");
    }

    // A 2 x 2 sheet, rows from the top of the image: red, green over blue, white. Cells count from the bottom left.
    [Theory]
    [InlineData(0f, 0f, 0, 0, 255)]
    [InlineData(0.5f, 0f, 255, 255, 255)]
    [InlineData(0f, 0.5f, 255, 0, 0)]
    [InlineData(0.5f, 0.5f, 0, 255, 0)]
    [InlineData(1.5f, 0f, 255, 255, 255)]
    public void A_sprite_draws_only_the_sheet_cell_of_its_texture_rectangle(float x, float y, int r, int g, int b)
    {
        using var scene = new WindowScene(fixture);
        var sheet = new Texture2D(64, 64, mipChain: false) { Name = "sheet" };
        var colours = new Color[64 * 64];
        for (var i = 0; i < colours.Length; i++)
        {
            // Pixels are stored row by row from the top of the image, so i / 64 is the row and i %
            // 64 the column.
            var (row, col) = (i / 64, i % 64);
            colours[i] = (row < 32, col < 32) switch
            {
                (true, true) => new Color(1, 0, 0),
                (true, false) => new Color(0, 1, 0),
                (false, true) => new Color(0, 0, 1),
                _ => Color.White,
            };
        }

        sheet.SetPixels(colours);
        sheet.Apply();
        var atlas = new UiAtlas("sheet", sheet.TextureId);
        // The sprite spans the whole sheet, so the fractions in UvRect are fractions of the full
        // texture.
        atlas.Add(new UiSpriteData("cells", new RectF(0, 0, 64, 64)));
        var holder = new SceneObject("cell");
        holder.Transform.SetParent(scene.Panel, false);
        var sprite = holder.AddComponent<UiSprite>();
        (sprite.Atlas, sprite.SpriteName, sprite.Depth, sprite.Width, sprite.Height) = (atlas, "cells", 50, 80, 80);
        // Half the width and height is one cell. At (0, 0) that is the bottom left one, blue; an x
        // of 1.5 wraps round to 0.5 and shows white.
        sprite.UvRect = new RectF(x, y, 0.5f, 0.5f);
        scene.Step();
        scene.Step();

        var picture = scene.Capture("effect-sprite-cell");
        // The sprite is 80 px wide and reaches 40 px from the middle, so points at 36 are close to
        // its corners, where a neighbouring cell would show first if the rectangle were off.
        foreach (var (px, py) in new[] { (0, 0), (-36, -36), (36, 36), (-36, 36), (36, -36) })
        {
            var c = picture.At(px, py);
            Assert.True(Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40,
                $"({px}, {py}) of the cell at ({x}, {y}) shows {c}, not ({r}, {g}, {b})");
        }

        fixture.Invoke(sheet.Destroy);
    }
}
