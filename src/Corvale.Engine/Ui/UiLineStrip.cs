using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// Draws a <see cref="LineStrip"/> on a canvas: the widget's rectangle is the canvas, a line point (0, 0) its
/// bottom-left corner and one canvas unit one UI unit, so the line moves, scales and turns with the widget. The
/// line's depth orders it among the canvas's lines through the widget's own <see cref="UiWidget.Depth"/>.
/// </summary>
public sealed class UiLineStrip : UiWidget
{
    public LineStrip? Line { get; set; }

    protected internal override int BatchKey => Line?.TextureId ?? 0;

    protected internal override void Fill(in UiDrawContext ctx)
    {
        if (Line is not { Active: true } line || line.SegmentsToDraw == 0)
        {
            return;
        }

        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0)
        {
            return;
        }

        // Canvas to screen is affine: where the canvas's corner and its two unit steps land on the screen.
        var m = Transform.LocalToWorld;
        var r = LocalRect;
        var corner = new Vector2(r.XMin, r.YMin);
        var origin = ctx.ToScreen(Project(corner, m));
        var x = ctx.ToScreen(Project(corner + Vector2.UnitX, m)) - origin;
        var y = ctx.ToScreen(Project(corner + Vector2.UnitY, m)) - origin;
        var toScreen = new Matrix3x2(x.X, x.Y, y.X, y.Y, origin.X, origin.Y);
        var quads = ctx.List.BeginQuads(line.TextureId, line.SegmentsToDraw, ctx.Clip);
        ctx.List.EndQuads(line.Build(quads, toScreen, color));
    }

    private static Vector2 Project(Vector2 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
