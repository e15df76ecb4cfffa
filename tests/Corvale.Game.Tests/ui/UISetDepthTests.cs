/*
 * Checks how a cell's scale picks a depth level, and how that level sets the depth and colour of
 * the linked widgets as frames run.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class UISetDepthTests : AppTestScope
{
    /// <summary>
    /// The bands are not in scale order: 0.85 gives Depth_2, while 0.88 above it and 0.8 below it
    /// both give Depth_1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, UISetDepth.DepthType.Depth_3)]
    [InlineData(0.96f, UISetDepth.DepthType.Depth_3)]
    [InlineData(0.959f, UISetDepth.DepthType.Depth_1)]
    [InlineData(0.9f, UISetDepth.DepthType.Depth_1)]
    [InlineData(0.88f, UISetDepth.DepthType.Depth_1)]
    [InlineData(0.85f, UISetDepth.DepthType.Depth_2)]
    [InlineData(0.8f, UISetDepth.DepthType.Depth_1)]
    [InlineData(0.7f, UISetDepth.DepthType.Depth_1)]
    public void The_scale_chooses_the_level(float scale, UISetDepth.DepthType level) => Assert.Equal(level, UISetDepth.LevelOf(scale));

    [Theory]
    [InlineData(1.0f, 75, true)]
    [InlineData(0.85f, 35, false)]
    [InlineData(0.7f, 15, false)]
    public void A_cell_raises_its_widgets_by_its_level_every_frame(float scale, int labelDepth, bool white)
    {
        var cell = new SceneObject("cell");
        var label = new SceneObject("label").AddComponent<UiSprite>();
        label.Transform.SetParent(cell.Transform, false);
        label.Depth = 10;
        var depth = cell.AddComponent<UISetDepth>();
        // The label is linked twice beside a null, so duplicates and empty slots must be
        // tolerated.
        depth.SetLink(c => c.setDepthList, [label, label, null]);
        cell.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);

        Frames(1);
        // A second frame shows the raise starts from the base depth: 10 + 65 stays 75.
        Frames(1);

        Assert.Equal(labelDepth, label.Depth);
        Assert.Equal(white ? Color.White : UISetDepth.Grey, label.Color);
        Assert.Equal([15, 35, 75], depth.dic.Values.Select(d => d[label]));
    }
}
