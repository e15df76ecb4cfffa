/*
 * Axis-aligned bounds arithmetic in immutable values, which the panels use for clip and view
 * regions. Nothing orders the corners on construction, so callers must pass minimum before
 * maximum; reversed ones give a negative size and contain no point. Transform carries a rectangle
 * between spaces and sorts its result.
 */
using System.Numerics;

namespace Corvale.Engine.Ui;

/// <summary>An axis-aligned rectangle in UI space (y up), by its minimum and maximum corners.</summary>
public readonly record struct UiRect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;

    public float Height => YMax - YMin;

    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);

    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    /// <summary>
    /// Edges count as inside, so rectangles that only touch still overlap.
    /// </summary>
    public bool Overlaps(UiRect o) => o.XMin <= XMax && o.XMax >= XMin && o.YMin <= YMax && o.YMax >= YMin;

    /// <summary>
    /// The maximum never falls below the new minimum: 0..10 with 20..30 gives 20..20, zero width
    /// instead of negative.
    /// </summary>
    public UiRect Intersect(UiRect o) => new(
        MathF.Max(XMin, o.XMin), MathF.Max(YMin, o.YMin),
        MathF.Max(MathF.Max(XMin, o.XMin), MathF.Min(XMax, o.XMax)),
        MathF.Max(MathF.Max(YMin, o.YMin), MathF.Min(YMax, o.YMax)));

    public UiRect Encapsulate(UiRect o) => new(
        MathF.Min(XMin, o.XMin), MathF.Min(YMin, o.YMin), MathF.Max(XMax, o.XMax), MathF.Max(YMax, o.YMax));

    /// <summary>The bounds of a local rectangle after the transform <paramref name="m"/>.</summary>
    public static UiRect Transform(UiRect local, in Matrix4x4 m)
    {
        if (m.M12 == 0 && m.M21 == 0)
        {
            // No rotation: scale and move the two corners.
            var x0 = local.XMin * m.M11 + m.M41;
            var x1 = local.XMax * m.M11 + m.M41;
            var y0 = local.YMin * m.M22 + m.M42;
            var y1 = local.YMax * m.M22 + m.M42;
            // A negative scale swaps the ends: 0..10 scaled by -1 becomes 0..-10, sorted here to
            // -10..0.
            return new UiRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
        }

        // Under rotation any corner may be outermost, so all four count; a 10 by 10 square turned
        // 45 degrees gets bounds about 14.1 wide.
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        return new UiRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
