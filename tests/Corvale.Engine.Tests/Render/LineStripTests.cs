/*
 * Checks how a LineStrip turns points into textured quads, and how a RenderList collects such
 * quads. The helpers make a line ten units wide and build it into an array with four corners a
 * segment, returning the number of quads written. Corners are therefore read in groups of four,
 * with v[4] starting the second quad.
 */
using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class LineStripTests
{
    private static LineStrip Line(params Vector2[] points)
    {
        var line = new LineStrip(points.Length) { Width = 10 };
        line.SetPoints(points);
        // DrawEnd is the index of the last drawn point, so n points give n - 1 segments.
        line.DrawEnd = points.Length - 1;
        return line;
    }

    private static StripVertex[] Build(LineStrip line, out int quads)
    {
        // Build writes into a span that the caller sizes for the segments to draw. It may fill
        // less than that, so the returned quad count tells how much is valid.
        var into = new StripVertex[Math.Max(1, line.SegmentsToDraw) * 4];
        quads = line.Build(into, Matrix3x2.Identity, Color.White);
        return into;
    }

    [Fact]
    public void A_straight_segment_is_a_quad_as_wide_as_the_line_with_the_texture_across_it()
    {
        var v = Build(Line(new(0, 0), new(100, 0)), out var quads);

        Assert.Equal(1, quads);
        // Half of the width of 10 lies on either side. The corners run start +5, start -5, end -5,
        // end +5.
        Assert.Equal([new(0, 5), new(0, -5), new(100, -5), new(100, 5)], v.Select(c => c.Position));
        Assert.Equal([0f, 1f, 1f, 0f], v.Select(c => c.Uv.Y));
        Assert.Equal([0f, 0f, 1f, 1f], v.Select(c => c.Uv.X));
    }

    /// <summary>
    /// The limit is inclusive: at 8 the joint closes, while at 7.9 the first quad keeps its square
    /// end at (8, 5).
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(7.9f, false)]
    public void A_corner_is_welded_into_a_mitre_only_within_the_weld_distance(float weld, bool welded)
    {
        var line = Line(new(0, 0), new(8, 0), new(8, 8));
        line.MaxWeldDistance = weld;
        var v = Build(line, out var quads);

        Assert.Equal(2, quads);

        // The first segment's end meets the second one's start on the bisector: (8 - 5, 5) inside, (8 + 5, -5) outside.
        var expected = welded ? new Vector2(3, 5) : new Vector2(8, 5);
        Assert.True(Vector2.Distance(expected, v[3].Position) < 1e-4f, $"{v[3].Position}");
        // v[3] ends the first quad and v[4] starts the second on the same side, so they coincide
        // only when the corner is welded.
        Assert.Equal(welded, Vector2.Distance(v[3].Position, v[4].Position) < 1e-4f);
    }

    [Fact]
    public void Only_the_drawn_range_is_built_and_empty_segments_are_left_out()
    {
        var line = Line(new(0, 0), new(10, 0), new(10, 0), new(20, 0), new(30, 0), new(40, 0));
        (line.DrawStart, line.DrawEnd) = (1, 4);
        // Points 1 to 4 span three segments. The one from (10, 0) to (10, 0) has no length and so
        // no direction, which leaves two quads.
        Build(line, out var quads);
        Assert.Equal(2, quads);

        (line.DrawStart, line.DrawEnd) = (0, 0);
        Assert.Equal(0, line.SegmentsToDraw);

        // A range past the points is held to them.
        (line.DrawStart, line.DrawEnd) = (3, 99);
        // The end is held to the last point, index 5, so 5 - 3 = 2 segments remain.
        Assert.Equal(2, line.SegmentsToDraw);
    }

    [Fact]
    public void Segment_colours_tint_each_quad_and_a_continuous_texture_runs_on_along_the_length()
    {
        var line = Line(new(0, 0), new(10, 0), new(30, 0));
        line.ContinuousTexture = true;
        line.TextureScale = 2;
        // Multiplied with the line's colour: half-transparent white times red gives red at alpha
        // 0.5 for the first quad, while the second stays opaque.
        line.SegmentColors[0] = Color.White.WithAlpha(0.5f);
        line.Color = new Color(1, 0, 0);
        var v = Build(line, out _);

        Assert.Equal(new Color(1, 0, 0, 0.5f), v[0].Color);
        Assert.Equal(new Color(1, 0, 0, 1f), v[4].Color);
        // One texture every width x scale = 20 units: 0 .. 0.5 .. 1.5.
        Assert.Equal([0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 1.5f, 1.5f], v.Select(c => c.Uv.X));
    }

    [Fact]
    public void Building_the_quads_of_a_long_line_allocates_nothing()
    {
        var points = Enumerable.Range(0, 751).Select(i => new Vector2(i * 8, MathF.Sin(i * 0.05f) * 100)).ToArray();
        var line = Line(points);
        line.MaxWeldDistance = 11.313708f;
        var list = new RenderList();
        // Flips the y axis, as y becomes 720 - y.
        var transform = new Matrix3x2(1, 0, 0, -1, 0, 720);

        // The list's corner buffer grows on the first frame and is reused afterwards.
        list.EndQuads(line.Build(list.BeginQuads(1, line.SegmentsToDraw), transform, Color.White));
        list.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++)
        {
            // New points are set inside the measured loop, so SetPoints must not allocate either.
            line.SetPoints(points, new Vector2(frame, 0));
            list.EndQuads(line.Build(list.BeginQuads(1, line.SegmentsToDraw), transform, Color.White));
            list.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_quads_item_holds_the_corners_it_filled_and_an_empty_one_is_dropped()
    {
        var list = new RenderList();
        // Reserves room for two quads with texture 3. EndQuads then reports how many were filled,
        // and only those are kept: one quad, four corners.
        var corners = list.BeginQuads(3, 2);
        corners[0].Position = new Vector2(1, 2);
        list.EndQuads(1);
        list.BeginQuads(4, 5);
        // Nothing was filled, so neither an item nor any corners may remain from this reservation.
        list.EndQuads(0);

        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal((DrawKind.Quads, 3, 0, 4), (item.Kind, item.TextureId, item.VertexStart, item.VertexCount));
        Assert.Equal(new Vector2(1, 2), list.Vertices[0].Position);
        Assert.Equal(4, list.Vertices.Length);
    }
}
