/*
 * Checks how a texture widget and its render target are tied together: which texture id, size and
 * source rectangle end up in the draw item, and how the target is released. The first test steps a
 * frame and reads the draw list, while the second also reads the widget's properties directly
 * after assigning them.
 */
using System.Numerics;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiTextureTargetTests
{
    [Fact]
    public void A_texture_widget_draws_its_render_target_by_the_targets_id_and_whole_size()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var target = new RenderTexture(216, 144);
        var texture = ui.Add("preview", panel.Transform, new Vector3(-100, 0, 0)).AddComponent<UiTexture>();
        texture.RenderTarget = target;
        texture.MakePixelPerfect();
        texture.UvRect = new RectF(0.5f, 0, 0.5f, 1);
        ui.Step();

        var item = Assert.Single(ui.Items());
        Assert.Equal(target.TextureId, item.TextureId);
        Assert.Equal((216, 144), (texture.Width, texture.Height));
        // The right half of the target, rows counted from the top as every texture source is.
        Assert.Equal(new RectF(108, 0, 108, 144), item.Source);
    }

    [Fact]
    public void Giving_an_image_or_nothing_lets_go_of_the_target()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var texture = ui.Add("preview", panel.Transform).AddComponent<UiTexture>();
        // The widget has a size of its own, so the empty draw list below comes from the missing
        // texture and not from a zero area.
        texture.Width = texture.Height = 50;
        texture.RenderTarget = new RenderTexture(8, 8);

        texture.RenderTarget = null;
        ui.Step();
        Assert.Empty(ui.Items());
        Assert.Equal(0, texture.MainTexture);

        texture.RenderTarget = new RenderTexture(8, 8);
        // Assigning an image id drops the target at once, even when that id is 0.
        texture.MainTexture = 0;
        Assert.Null(texture.RenderTarget);
    }
}
