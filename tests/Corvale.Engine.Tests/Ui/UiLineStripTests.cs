/*
 * Checks that a line strip shown through a canvas widget is drawn relative to that widget: one
 * stepped frame yields the queued draw item and the vertices behind it in the loop's render list,
 * and a second frame shows that an inactive line queues nothing.
 */
using System.Numerics;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiLineStripTests
{
    [Fact]
    public void The_widgets_rectangle_is_the_canvas_and_the_line_follows_the_widget()
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("p", 0);
        var canvas = ui.Add("canvas", panel.Transform, new Vector3(100, 0, 0)).AddComponent<UiLineStrip>();
        (canvas.Width, canvas.Height) = (1280, 720);
        var line = new LineStrip(2) { Width = 20, TextureId = 9 };
        line.SetPoints([new(640, 360), new(740, 360)]);
        line.DrawEnd = 1;
        canvas.Line = line;
        ui.Step();

        var item = Assert.Single(ui.Items());
        Assert.Equal((DrawKind.Quads, 9, 4), (item.Kind, item.TextureId, item.VertexCount));

        // Canvas (640, 360) is the widget's centre, which stands 100 to the right of the screen's centre; y runs up.
        var corners = ui.Loop.RenderList.Vertices.ToArray().Select(v => v.Position).ToArray();
        // The first point lands on x 640 + 100 = 740, and width 20 puts the edges 10 either side
        // of y 360.
        Assert.Equal([new(740, 350), new(740, 370), new(840, 370), new(840, 350)], corners);

        line.Active = false;
        ui.Step();
        Assert.Empty(ui.Items());
    }
}
