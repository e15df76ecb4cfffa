using System.Numerics;

namespace Corvale.Engine.Nav;

/// <summary>
/// Where agents may walk: a set of polygons on the ground (x, z in world units) at height <see cref="Height"/>.
/// A point is walkable when some polygon holds it; a point outside is brought to the nearest walkable point.
/// </summary>
public sealed class WalkArea
{
    private readonly List<Vector2[]> _polygons = [];

    public float Height { get; set; }

    public int PolygonCount => _polygons.Count;

    public WalkArea AddPolygon(params Vector2[] corners)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A walkable polygon needs three corners.", nameof(corners));
        }

        _polygons.Add((Vector2[])corners.Clone());
        return this;
    }

    /// <summary>An axis-aligned rectangle from <paramref name="min"/> to <paramref name="max"/> (x, z).</summary>
    public WalkArea AddRectangle(Vector2 min, Vector2 max) =>
        AddPolygon(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));

    public bool Contains(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        foreach (var polygon in _polygons)
        {
            if (Inside(polygon, p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at the area's height; the point itself (at that height) when walkable or when there is no area.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        if (_polygons.Count == 0 || Contains(point))
        {
            return new Vector3(point.X, Height, point.Z);
        }

        var best = p;
        var bestDistance = float.PositiveInfinity;
        foreach (var polygon in _polygons)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var a = polygon[i];
                var b = polygon[(i + 1) % polygon.Length];
                var q = ClosestOnSegment(a, b, p);
                var d = Vector2.DistanceSquared(q, p);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = q;
                }
            }
        }

        return new Vector3(best.X, Height, best.Y);
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return a + ab * t;
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        // Points on an edge count as inside, so a point brought onto the border stays walkable.
        if (!inside)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                if (Vector2.DistanceSquared(ClosestOnSegment(polygon[i], polygon[(i + 1) % polygon.Length], p), p) < 1e-8f)
                {
                    return true;
                }
            }
        }

        return inside;
    }
}
