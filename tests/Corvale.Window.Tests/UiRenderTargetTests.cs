/*
 * Films a red cube on green with a second camera into a render texture, shows that texture in a
 * widget on the scene's panel, and reads pixels back from the captured window. The cube's place
 * tells whether the picture is upright, and a pixel beside the widget tells whether it stays
 * within its bounds.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Window.Tests.Screens;

namespace Corvale.Window.Tests;

/// <summary>A texture widget showing a camera's render texture, as window previews do, drawn by the backend.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class UiRenderTargetTests(WindowFixture fixture)
{
    [Fact]
    public void A_texture_widget_shows_what_its_camera_films_upright_and_only_inside_the_widget()
    {
        using var scene = new WindowScene(fixture);
        var target = new RenderTexture(216, 144);
        var camera = new SceneObject("preview camera") { Layer = 9 }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 5000, -5);
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        // Bit 9 selects layer 9, which the cube is on, so objects on other layers stay out of the
        // preview.
        camera.CullingMask = 1 << 9;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 1, 0);
        camera.TargetTexture = target;
        // A red cube in the upper half of the picture, on the preview layer only.
        var cube = new SceneObject("cube") { Layer = 9 };
        // A 0.8 cube centred at 5000.5 reaches from 5000.1 to 5000.9, wholly above the camera's
        // height of 5000, so a flipped picture would put red in the lower half.
        cube.Transform.Position = new Vector3(0, 5000.5f, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube(0.8f);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(1, 0, 0) };

        var holder = new SceneObject("preview");
        holder.Transform.SetParent(scene.Panel, false);
        holder.Transform.LocalPosition = new Vector3(-200, 0, 0);
        var texture = holder.AddComponent<UiTexture>();
        texture.Depth = 50;
        texture.RenderTarget = target;
        texture.MakePixelPerfect();
        scene.Step();
        scene.Step();

        var picture = scene.Capture("ui-render-target");
        // At the texture's own size the widget spans x -308 to -92 and y -72 to 72 around its
        // centre, so both samples fall inside it and (0, 0) lies 92 to the right.
        var top = picture.At(-200, 35);
        var bottom = picture.At(-200, -55);
        Assert.True(top.R > 200 && top.G < 60, $"the cube is not at the top of the widget ({top})");
        Assert.True(bottom.G > 200 && bottom.R < 60, $"the camera's background is not below it ({bottom})");
        var outside = picture.At(0, 0);
        Assert.False(outside.G > 200 && outside.R < 60, $"the picture runs past the widget ({outside})");
        // Sent to the window's thread because the device refuses a release from any other.
        fixture.Invoke(target.Release);
    }
}
