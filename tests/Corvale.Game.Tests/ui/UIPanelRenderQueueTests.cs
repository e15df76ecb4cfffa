/*
 * Checks how render queues are handed out to panels and to the effects inside them. RunPass walks
 * the panels in order: a panel takes one queue per draw call, its sorters take the queues after a
 * gap of one, and the next automatic panel starts where the widest sorter ended. Most tests build
 * panels with a set draw call count and call the pass directly; the last one lets the frame loop
 * count draw calls and run it.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class UIPanelRenderQueueTests : AppTestScope
{
    private static UIPanelRenderQueue Panel(int drawCalls, UIPanelRenderQueueMode mode = UIPanelRenderQueueMode.Automatic, int start = 3000)
    {
        var panel = new SceneObject("panel").AddComponent<UIPanelRenderQueue>();
        panel.DrawCallCount = drawCalls;
        panel.RenderQueueMode = mode;
        panel.StartingRenderQueue = start;
        return panel;
    }

    /// <summary>
    /// Parent and materials are set before Collect, which looks for the panel above and the
    /// materials to sort.
    /// </summary>
    private static (UIParticlesEffectAutoSort Sorter, Material[] Mats) Effect(UIPanelRenderQueue panel, params int[] queues)
    {
        var effect = new SceneObject("effect");
        effect.Transform.SetParent(panel.Transform, false);
        var mats = queues.Select(q => new Material { RenderQueue = q }).ToArray();
        effect.AddComponent<MeshRenderer>().SharedMaterials = mats;
        var sorter = effect.AddComponent<UIParticlesEffectAutoSort>();
        sorter.Collect();
        return (sorter, mats);
    }

    /// <summary>
    /// The panel uses 3000 to 3002 and 3003 stays free. The materials have two distinct queues,
    /// 3000 and 3100, which become 3004 and 3005 in the same order; equal queues stay equal.
    /// </summary>
    [Fact]
    public void A_sorter_takes_the_queues_after_its_panels_draw_calls_and_the_next_panel_starts_after_it()
    {
        var first = Panel(3);
        var (_, mats) = Effect(first, 3000, 3000, 3100);
        var second = Panel(2);

        UIPanelRenderQueue.RunPass([first, second]);

        Assert.Equal(3000, first.StartingRenderQueue);
        Assert.Equal([3004, 3004, 3005], mats.Select(m => m.RenderQueue));
        Assert.Equal(3006, second.StartingRenderQueue);
    }

    /// <summary>
    /// Both sorters start from base 3000, as the panel draws nothing. One takes 2 queues, the other
    /// 1 + 4 = 5, and the larger counts, not the sum: 3000 + 5 = 3005.
    /// </summary>
    [Fact]
    public void Two_sorters_start_at_one_base_and_the_wider_one_sets_the_next_panel()
    {
        var first = Panel(0);
        Effect(first, 1);
        Effect(first, 1, 2, 3, 4);
        var second = Panel(1);

        UIPanelRenderQueue.RunPass([first, second]);

        Assert.Equal(3005, second.StartingRenderQueue);
    }

    /// <summary>
    /// StartAt still spends one queue per draw call, 3010 + 4 = 3014, while Explicit puts the whole
    /// panel in a single queue, so the next starts at 3011.
    /// </summary>
    [Theory]
    [InlineData(UIPanelRenderQueueMode.StartAt, 3010, 3014)]
    [InlineData(UIPanelRenderQueueMode.Explicit, 3010, 3011)]
    public void Panels_with_their_own_queue_leave_their_sorters_alone(UIPanelRenderQueueMode mode, int start, int next)
    {
        var fixedPanel = Panel(4, mode, start);
        var (_, mats) = Effect(fixedPanel, 2000);
        var after = Panel(0);

        UIPanelRenderQueue.RunPass([fixedPanel, after]);

        Assert.Equal(2000, mats[0].RenderQueue);
        Assert.Equal(next, after.StartingRenderQueue);
    }

    /// <summary>
    /// The return value is the number of queues taken: one left free plus two distinct ones makes
    /// 3.
    /// </summary>
    [Fact]
    public void The_same_base_again_changes_nothing_and_a_sorter_without_materials_takes_no_queue()
    {
        var panel = Panel(1);
        var (sorter, mats) = Effect(panel, 3000, 3100);
        Assert.Equal(3, sorter.UpdateRendererQueue(3005));
        // This marker would be overwritten if the sorter wrote its queues again for an unchanged
        // base.
        mats[0].RenderQueue = 1;
        Assert.Equal(3, sorter.UpdateRendererQueue(3005));
        Assert.Equal(1, mats[0].RenderQueue);

        // Without materials not even the free queue is counted.
        var (empty, _) = Effect(Panel(1));
        Assert.Equal(0, empty.UpdateRendererQueue(3000));
    }

    /// <summary>
    /// Collect finds no panel among the parents, so the sorter disables itself and asks for no
    /// queues.
    /// </summary>
    [Fact]
    public void A_sorter_outside_any_panel_turns_itself_off()
    {
        var loose = new SceneObject("loose").AddComponent<UIParticlesEffectAutoSort>();
        loose.Collect();
        Assert.False(loose.Enabled);
        Assert.Equal(0, loose.UpdateRendererQueue(3000));
    }

    /// <summary>
    /// The widget index is also its depth, so widgets draw in the order of the texture ids.
    /// Neighbours with different textures cannot share a draw call: 5, 6, 5 needs three, although
    /// only two textures are used.
    /// </summary>
    private static UiPanel WindowPanel(UiRoot root, string name, int depth, params int[] atlasTextures)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        var panel = obj.AddComponent<UiPanel>();
        panel.Depth = depth;
        for (var i = 0; i < atlasTextures.Length; i++)
        {
            var widget = new SceneObject(name + " widget " + i);
            widget.Transform.SetParent(obj.Transform, false);
            var atlas = new UiAtlas("atlas" + atlasTextures[i], atlasTextures[i]);
            atlas.Add(new UiSpriteData("box", new RectF(0, 0, 8, 8)));
            var sprite = widget.AddComponent<UiSprite>();
            (sprite.Atlas, sprite.SpriteName, sprite.Depth, sprite.Width, sprite.Height) = (atlas, "box", i, 8, 8);
        }

        return panel;
    }

    [Fact]
    public void The_frame_loop_runs_the_pass_over_window_panels_with_their_counted_draw_calls()
    {
        var root = new SceneObject("UIRoot").AddComponent<UiRoot>();
        // Drawn second although made first: the pass follows the drawing order.
        var later = WindowPanel(root, "later", 2, 5);
        var first = WindowPanel(root, "first", 1, 5, 6, 5);
        var effect = new SceneObject("effect");
        effect.Transform.SetParent(first.Transform, false);
        var mats = new[] { new Material { RenderQueue = 3000 }, new Material { RenderQueue = 3100 } };
        effect.AddComponent<MeshRenderer>().SharedMaterials = mats;
        var sorter = effect.AddComponent<UIParticlesEffectAutoSort>();
        var laterEffect = new SceneObject("later effect");
        laterEffect.Transform.SetParent(later.Transform, false);
        var laterMat = new Material { RenderQueue = 3000 };
        laterEffect.AddComponent<MeshRenderer>().SharedMaterials = [laterMat];
        laterEffect.AddComponent<UIParticlesEffectAutoSort>();
        UIPanelRenderQueue.Install(Loop);
        // Installing a second time must leave the queue numbers as they are after one.
        UIPanelRenderQueue.Install(Loop);

        Frames(2);

        // No UIPanelRenderQueue was added by hand and Collect was not called: the loop has to link
        // the sorter to its panel.
        Assert.Same(UIPanelRenderQueue.Of(first), sorter.panel);
        Assert.Equal(3, first.DrawCallCount);
        // 3000-3002 for the first panel's widgets, 3003 left free, its effect at 3004 and 3005; the next panel at 3006.
        Assert.Equal([3004, 3005], mats.Select(m => m.RenderQueue));
        Assert.Equal(3006, UIPanelRenderQueue.Of(later).StartingRenderQueue);
        // One draw call at 3006, then 3007 left free, puts this effect at 3008.
        Assert.Equal(3008, laterMat.RenderQueue);
    }
}
