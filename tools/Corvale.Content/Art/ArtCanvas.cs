namespace Corvale.Content.Art;

/// <summary>
/// A small picture drawn from shapes given as signed distances (negative inside, in pixels): each shape covers a
/// pixel by how far its edge lies from the pixel's centre, so edges come out smooth without sampling twice.
/// Colours are straight RGBA, laid over what is there. The same calls give the same pixels on every machine.
/// </summary>
public sealed class ArtCanvas
{
    private readonly float[] _rgba;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Lays <paramref name="colour"/> over every pixel the shape covers.</summary>
    public ArtCanvas Fill(Func<float, float, float> shape, Rgba colour) => Fill(shape, (_, _) => colour);

    /// <summary>Lays the colour the paint gives at each pixel centre over every pixel the shape covers.</summary>
    public ArtCanvas Fill(Func<float, float, float> shape, Func<float, float, Rgba> paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (cx, cy) = (x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - shape(cx, cy), 0f, 1f);
                if (cover > 0)
                {
                    Blend(x, y, paint(cx, cy), cover);
                }
            }
        }

        return this;
    }

    /// <summary>The pixels as RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        }

        return bytes;
    }

    private void Blend(int x, int y, Rgba c, float cover)
    {
        var i = ((y * Width) + x) * 4;
        var a = c.A * cover;
        var below = _rgba[i + 3];
        var outA = a + (below * (1 - a));
        if (outA <= 0)
        {
            return;
        }

        for (var k = 0; k < 3; k++)
        {
            var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            _rgba[i + k] = ((src * a) + (_rgba[i + k] * below * (1 - a))) / outA;
        }

        _rgba[i + 3] = outA;
    }
}

/// <summary>A straight (not premultiplied) colour, 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba Mix(Rgba other, float t) =>
        new(R + ((other.R - R) * t), G + ((other.G - G) * t), B + ((other.B - B) * t), A + ((other.A - A) * t));

    /// <summary>The colour with its red, green and blue moved towards grey, for a thing shown as not there.</summary>
    public Rgba Grey()
    {
        var l = (R * 0.3f) + (G * 0.59f) + (B * 0.11f);
        return new Rgba(l, l, l, A);
    }
}

/// <summary>Signed distances of the shapes the sample pictures are drawn with.</summary>
public static class Sdf
{
    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    /// <summary>A ring of the given width around the circle of radius <paramref name="r"/>.</summary>
    public static Func<float, float, float> Ring(float cx, float cy, float r, float width) =>
        Outline(Circle(cx, cy, r), width);

    public static Func<float, float, float> Box(float cx, float cy, float halfW, float halfH, float radius = 0)
    {
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - halfW + radius;
            var qy = MathF.Abs(y - cy) - halfH + radius;
            var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };
    }

    /// <summary>A line from a to b with round ends, <paramref name="width"/> wide.</summary>
    public static Func<float, float, float> Line(float ax, float ay, float bx, float by, float width)
    {
        return (x, y) =>
        {
            var (px, py, dx, dy) = (x - ax, y - ay, bx - ax, by - ay);
            var t = Math.Clamp(((px * dx) + (py * dy)) / MathF.Max((dx * dx) + (dy * dy), 1e-6f), 0, 1);
            var (ex, ey) = (px - (dx * t), py - (dy * t));
            return MathF.Sqrt((ex * ex) + (ey * ey)) - (width / 2);
        };
    }

    /// <summary>A closed polygon (points in order, either way round).</summary>
    public static Func<float, float, float> Polygon(params (float X, float Y)[] points)
    {
        return (x, y) =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (a, b) = (points[j], points[i]);
                var (ex, ey, wx, wy) = (b.X - a.X, b.Y - a.Y, x - a.X, y - a.Y);
                var t = Math.Clamp(((wx * ex) + (wy * ey)) / MathF.Max((ex * ex) + (ey * ey), 1e-6f), 0, 1);
                var (qx, qy) = (wx - (ex * t), wy - (ey * t));
                d = MathF.Min(d, (qx * qx) + (qy * qy));
                if ((a.Y > y) != (b.Y > y) && x < a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
                {
                    inside = !inside;
                }
            }

            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        };
    }

    /// <summary>A star of <paramref name="points"/> points, the first one up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var corners = new (float, float)[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (MathF.PI * i / points) - (MathF.PI / 2);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = (cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        return Polygon(corners);
    }

    /// <summary>A heart whose widest part is <paramref name="size"/> across.</summary>
    public static Func<float, float, float> Heart(float cx, float cy, float size)
    {
        var r = size / 4;
        return Union(
            Circle(cx - r, cy - (r * 0.3f), r),
            Circle(cx + r, cy - (r * 0.3f), r),
            Polygon((cx - (2 * r * 0.96f), cy + (r * 0.05f)), (cx + (2 * r * 0.96f), cy + (r * 0.05f)), (cx, cy + (size * 0.55f))));
    }

    public static Func<float, float, float> Outline(Func<float, float, float> shape, float width) =>
        (x, y) => MathF.Abs(shape(x, y)) - (width / 2);

    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) =>
        (x, y) =>
        {
            var d = float.MaxValue;
            foreach (var s in shapes)
            {
                d = MathF.Min(d, s(x, y));
            }

            return d;
        };

    /// <summary>The first shape with the second cut out of it.</summary>
    public static Func<float, float, float> Cut(Func<float, float, float> shape, Func<float, float, float> hole) =>
        (x, y) => MathF.Max(shape(x, y), -hole(x, y));

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => top.Mix(bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));
}
