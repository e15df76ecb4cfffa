/*
 * Finds where a ray first meets a capsule by testing the cylindrical side, then a sphere at each
 * end through Collider.Sphere, and keeping the smallest parameter. Collider.Raycast supplies the
 * ray in local space with Center subtracted, so the capsule's middle is the origin. If best is
 * still infinite at the end, the ray missed.
 */
using System.Numerics;

namespace Corvale.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (end cap to end cap) along the axis
/// <see cref="Direction"/> (0 x, 1 y, 2 z) through <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public int Direction { get; set; } = 1;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        // Height includes both caps, so the defaults give 2 / 2 - 0.5 = 0.5; a Height under twice
        // the Radius clamps to 0, leaving a sphere.
        var halfSegment = MathF.Max(0, Height / 2 - Radius);
        var a = -axis * halfSegment;
        var b = axis * halfSegment;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.UnitY;

        // The side: the infinite cylinder, kept where it lies between the caps.
        var dPerp = direction - axis * Vector3.Dot(direction, axis);
        var oPerp = origin - axis * Vector3.Dot(origin, axis);
        var qa = Vector3.Dot(dPerp, dPerp);
        // A ray along the axis never crosses the side, so the caps alone decide.
        if (qa > 1e-12f)
        {
            var qb = Vector3.Dot(oPerp, dPerp);
            var qc = Vector3.Dot(oPerp, oPerp) - Radius * Radius;
            var disc = qb * qb - qa * qc;
            if (disc >= 0)
            {
                // An origin within the infinite cylinder starts at 0; if it lies beyond the
                // segment, the range check below rejects it and leaves the hit to the caps.
                var tc = qc <= 0 ? 0 : (-qb - MathF.Sqrt(disc)) / qa;
                var along = Vector3.Dot(origin + direction * tc, axis);
                if (tc >= 0 && along >= -halfSegment && along <= halfSegment)
                {
                    best = tc;
                    var p = origin + direction * tc;
                    var radial = p - axis * along;
                    bestNormal = radial.LengthSquared() > 0 ? Vector3.Normalize(radial) : Vector3.UnitY;
                }
            }
        }

        foreach (var cap in (ReadOnlySpan<Vector3>)[a, b])
        {
            if (Sphere(origin, direction, cap, Radius, out var ts) && ts < best)
            {
                best = ts;
                var p = origin + direction * ts - cap;
                bestNormal = p.LengthSquared() > 0 ? Vector3.Normalize(p) : axis;
            }
        }

        t = best;
        normal = bestNormal;
        return !float.IsPositiveInfinity(best);
    }
}
