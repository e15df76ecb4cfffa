using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>One corner of a drawn quad: screen pixels, texture coordinates (0..1 across the texture, repeating) and colour.</summary>
public struct StripVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>
/// A line drawn as a textured strip: a polyline on a canvas, each segment a quad as wide as <see cref="Width"/>,
/// with per-segment colours, a drawn range of points and joins welded into mitres where both segments at a point are
/// no longer than <see cref="MaxWeldDistance"/>. Across the line the texture runs from its top (left of the way the
/// line goes) to its bottom; along it each segment takes the whole texture, or with <see cref="ContinuousTexture"/>
/// one texture every <see cref="Width"/> × <see cref="TextureScale"/> units of length. The buffers are made once, at
/// the line's capacity; building its quads allocates nothing.
/// </summary>
public sealed class LineStrip
{
    private Vector2[] _points;
    private Color[] _segmentColors;

    public LineStrip(int capacity, string name = "Line")
    {
        Name = name;
        _points = new Vector2[Math.Max(0, capacity)];
        _segmentColors = new Color[Math.Max(0, capacity - 1)];
        _segmentColors.AsSpan().Fill(Color.White);
    }

    public string Name { get; set; }

    /// <summary>The points, in canvas units (origin at the canvas's bottom-left corner, y up); the first <see cref="PointCount"/> count.</summary>
    public Vector2[] Points => _points;

    /// <summary>One colour per segment (segment i joins points i and i + 1), multiplied by <see cref="Color"/>.</summary>
    public Color[] SegmentColors => _segmentColors;

    public int Capacity => _points.Length;

    public int PointCount { get; set; }

    /// <summary>The tint of the whole line.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The texture's registry id; 0 draws the line in its colours alone.</summary>
    public int TextureId { get; set; }

    /// <summary>Width in canvas units.</summary>
    public float Width { get; set; } = 64;

    public bool ContinuousTexture { get; set; }

    public float TextureScale { get; set; } = 1;

    public float MaxWeldDistance { get; set; } = float.MaxValue;

    /// <summary>The first point drawn.</summary>
    public int DrawStart { get; set; }

    /// <summary>The last point drawn: segments <see cref="DrawStart"/> to <see cref="DrawEnd"/> − 1 are drawn; equal ends draw nothing.</summary>
    public int DrawEnd { get; set; }

    /// <summary>Drawing order on the canvas: deeper lines draw later, on top.</summary>
    public int Depth { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>Makes room for <paramref name="capacity"/> points (a new line's size); keeps nothing.</summary>
    public void Resize(int capacity)
    {
        if (capacity != _points.Length)
        {
            _points = new Vector2[Math.Max(0, capacity)];
            _segmentColors = new Color[Math.Max(0, capacity - 1)];
        }

        _segmentColors.AsSpan().Fill(Color.White);
        PointCount = 0;
        DrawStart = DrawEnd = 0;
    }

    /// <summary>Copies <paramref name="points"/> in (at most the capacity), each moved by <paramref name="offset"/>.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points, Vector2 offset = default)
    {
        var n = Math.Min(points.Length, _points.Length);
        for (var i = 0; i < n; i++)
        {
            _points[i] = points[i] + offset;
        }

        PointCount = n;
    }

    /// <summary>Every segment white again.</summary>
    public void ResetColors() => _segmentColors.AsSpan().Fill(Color.White);

    /// <summary>The segments the drawn range holds (clamped to the points there are).</summary>
    public int SegmentsToDraw
    {
        get
        {
            var (start, end) = Range();
            return Math.Max(0, end - start);
        }
    }

    /// <summary>
    /// Writes the quads of the drawn range into <paramref name="into"/> (four corners a segment: start left, start
    /// right, end right, end left), each corner taken from the canvas to the screen by <paramref name="toScreen"/>
    /// and coloured by its segment, the line and <paramref name="tint"/>; returns the quads written. Segments of
    /// no length are left out.
    /// </summary>
    public int Build(Span<StripVertex> into, in Matrix3x2 toScreen, Color tint)
    {
        var (start, end) = Range();
        var half = Width * 0.5f;
        var lineColor = Color * tint;
        var quads = 0;
        var along = 0f;
        var unit = Math.Max(1e-6f, Width * TextureScale);
        var previous = Vector2.Zero;
        var hasPrevious = false;
        for (var i = start; i < end && (quads + 1) * 4 <= into.Length; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var delta = b - a;
            var length = delta.Length();
            if (length < 1e-5f)
            {
                continue;
            }

            var normal = Normal(delta / length);
            var startOffset = normal * half;
            if (hasPrevious && Welded(i - 1, i))
            {
                startOffset = Mitre(previous, normal, half);
            }

            var endOffset = normal * half;
            if (i + 1 < end && NextNormal(i + 1, end, out var next) && Welded(i, i + 1))
            {
                endOffset = Mitre(normal, next, half);
            }

            float u0, u1;
            if (ContinuousTexture)
            {
                u0 = along / unit;
                along += length;
                u1 = along / unit;
            }
            else
            {
                (u0, u1) = (0, 1);
            }

            var color = _segmentColors[i] * lineColor;
            var q = into.Slice(quads * 4, 4);
            q[0] = Corner(a + startOffset, u0, 0, color, toScreen);
            q[1] = Corner(a - startOffset, u0, 1, color, toScreen);
            q[2] = Corner(b - endOffset, u1, 1, color, toScreen);
            q[3] = Corner(b + endOffset, u1, 0, color, toScreen);
            quads++;
            previous = normal;
            hasPrevious = true;
        }

        return quads;
    }

    private (int Start, int End) Range()
    {
        var last = PointCount - 1;
        var start = Math.Clamp(DrawStart, 0, Math.Max(0, last));
        var end = Math.Clamp(DrawEnd, 0, Math.Max(0, last));
        return (start, end);
    }

    private bool Welded(int segmentA, int segmentB) =>
        Vector2.Distance(_points[segmentA], _points[segmentA + 1]) <= MaxWeldDistance
        && Vector2.Distance(_points[segmentB], _points[segmentB + 1]) <= MaxWeldDistance;

    // The normal of the first segment of length from point i on, within the drawn range.
    private bool NextNormal(int i, int end, out Vector2 normal)
    {
        for (; i < end; i++)
        {
            var delta = _points[i + 1] - _points[i];
            var length = delta.Length();
            if (length >= 1e-5f)
            {
                normal = Normal(delta / length);
                return true;
            }
        }

        normal = default;
        return false;
    }

    private static Vector2 Normal(Vector2 direction) => new(-direction.Y, direction.X);

    // The corner both segments share: along the bisector of their normals, so far that each edge keeps its width;
    // a sharp turn is held to twice the half width rather than spiking out.
    private static Vector2 Mitre(Vector2 a, Vector2 b, float half)
    {
        var sum = a + b;
        var length = sum.Length();
        if (length < 1e-4f)
        {
            return b * half;
        }

        var mitre = sum / length;
        return mitre * (half / Math.Max(Vector2.Dot(mitre, b), 0.5f));
    }

    private static StripVertex Corner(Vector2 canvas, float u, float v, Color color, in Matrix3x2 toScreen) =>
        new() { Position = Vector2.Transform(canvas, toScreen), Uv = new Vector2(u, v), Color = color };
}
