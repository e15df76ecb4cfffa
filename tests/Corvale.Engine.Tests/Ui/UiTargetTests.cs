using System.Numerics;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

/// <summary>A panel that films its widgets into a render texture: where they are drawn, and that they take no touches.</summary>
public sealed class UiTargetTests
{
    [Fact]
    public void Widgets_below_a_filming_panel_draw_into_its_texture_around_the_panel_and_not_on_screen()
    {
        using var ui = new UiScene();
        var target = new RenderTexture(400, 200);
        var layer = ui.AddPanel("layer", 3);
        layer.Transform.LocalPosition = new Vector3(100, 50, 0);
        layer.TargetTexture = target;
        var inner = ui.AddPanel("inner", 4, layer.Transform);
        inner.Clipping = UiClipping.Clip;
        inner.ClipSize = new Vector2(10, 10);
        ui.AddSprite("centre", layer.Transform, 0, 20, 10);
        ui.AddSprite("corner", inner.Transform, 0, 10, 10, new Vector3(-195, 95, 0));
        var shown = ui.Add("shown", ui.RootObject.Transform, new Vector3(100, 50, 0)).AddComponent<UiTexture>();
        shown.RenderTarget = target;
        shown.MakePixelPerfect();
        ui.Step();

        // On screen only the texture; in the texture the panel's position is the centre, one unit one pixel, y down.
        var screen = Assert.Single(ui.Items());
        Assert.Equal((target.TextureId, new RectF(540, 210, 400, 200)), (screen.TextureId, screen.Rect));
        var (filmed, items) = Assert.Single(ui.Loop.RenderList.Targets.ToArray());
        Assert.Same(target, filmed);
        Assert.Equal([new RectF(190, 95, 20, 10), new RectF(0, 0, 10, 10)], items.Items.ToArray().Select(i => i.Rect));
        Assert.All(items.Items.ToArray(), i => Assert.Equal(0, i.Clip.Width));
        Assert.Equal(Color.Clear, items.ClearColor);

        // The filmed sprites have colliders, but a touch on the screen where they would be finds nothing.
        Assert.Null(UiSystem.Current.HitTest(new Vector2(740, 310)));

        // The next frame starts the texture's list afresh.
        ui.Step();
        Assert.Equal(2, ui.Loop.RenderList.Targets[0].Items.Count);
    }
}
