/*
 * Checks how a panel counts its draw calls and how the UI system reports its panels. The tests
 * build a scene, step it, and then read the count, since a change to a widget shows in the count
 * after the next step. The last test listens to the event that hands out the panels and compares
 * what it heard with what was drawn.
 */
using System.Numerics;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiPanelDrawCallTests
{
    // Atlases per widget, in depth order: a run of one texture is one draw call.
    [Theory]
    [InlineData(new[] { 7, 7, 7 }, 1)]
    [InlineData(new[] { 7, 9, 7 }, 3)]
    [InlineData(new[] { 7, 7, 9, 9 }, 2)]
    [InlineData(new int[0], 0)]
    public void A_panel_counts_one_draw_call_per_run_of_one_texture(int[] textures, int calls)
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        for (var i = 0; i < textures.Length; i++)
        {
            // The loop index doubles as the depth, so the array order is the drawing order: 7, 9,
            // 7 makes three runs out of two textures.
            var s = ui.AddSprite("s" + i, panel.Transform, i, 10, 10, collider: false);
            s.Atlas = UiScene.MakeAtlas("a" + textures[i], textures[i]);
        }

        ui.Step();

        Assert.Equal(calls, panel.DrawCallCount);
    }

    [Fact]
    public void Hidden_widgets_and_nested_panels_are_not_counted_in_a_panel()
    {
        using var ui = new UiScene();
        var outer = ui.AddPanel("outer", 0);
        ui.AddSprite("shown", outer.Transform, 0, 10, 10, collider: false);
        var hidden = ui.AddSprite("hidden", outer.Transform, 1, 10, 10, collider: false);
        hidden.Atlas = UiScene.MakeAtlas("b", 9);
        hidden.SceneObject.SetActive(false);
        var inner = ui.AddPanel("inner", 1, outer.Transform);
        ui.AddSprite("inside", inner.Transform, 0, 10, 10, collider: false).Atlas = UiScene.MakeAtlas("c", 11);
        ui.Step();

        Assert.Equal((1, 1), (outer.DrawCallCount, inner.DrawCallCount));

        hidden.SceneObject.SetActive(true);
        ui.Step();
        // The shown sprite and texture 9 now make two runs; a third would mean the nested panel's
        // texture 11 had leaked in.
        Assert.Equal(2, outer.DrawCallCount);
    }

    [Fact]
    public void The_panel_pass_hears_the_active_panels_in_drawing_order_once_a_frame()
    {
        using var ui = new UiScene();
        var high = ui.AddPanel("high", 5);
        var low = ui.AddPanel("low", 1);
        var off = ui.AddPanel("off", 3);
        off.SceneObject.SetActive(false);
        ui.AddSprite("s", low.Transform, 0, 10, 10, new Vector3(0, 0, 0), collider: false);
        var heard = new List<string>();
        var counts = new List<int>();
        // Names and counts are copied while the event runs, so the counts must be up to date
        // before it is raised. A second raise in the same frame would lengthen both lists and fail
        // the comparison.
        UiSystem.For(ui.Loop).PanelsUpdated += panels =>
        {
            heard.AddRange(panels.Select(p => p.SceneObject.Name));
            counts.AddRange(panels.Select(p => p.DrawCallCount));
        };

        ui.Step();

        Assert.Equal(["low", "high"], heard);
        // The empty high panel is still reported, with a count of 0.
        Assert.Equal([1, 0], counts);
        Assert.Single(ui.Items());
        Assert.Equal(new RectF(635, 355, 10, 10), ui.Items()[0].Rect);
    }
}
