/*
 * Intersects a ray with a box by narrowing one parameter interval across the three pairs of faces.
 * Collider.Raycast passes the ray in local space with Center subtracted, so the box sits around
 * the origin.
 */
using System.Numerics;

namespace Corvale.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var half = Size / 2;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        normal = Vector3.UnitY;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            // A ray parallel to these faces never crosses them, so it misses unless its origin
            // lies between them; dividing by d is avoided too.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    t = 0;
                    return false;
                }

                continue;
            }

            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The latest entry decides the face hit: from z = -5 along +z with half 0.5, t1 is 4.5
            // and the normal is -z.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = axis;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = 0;
                return false;
            }
        }

        if (tMax < 0)
        {
            t = 0;
            return false;
        }

        // An origin inside gives a negative tMin, so t becomes 0 and the normal stays +Y.
        t = MathF.Max(tMin, 0);
        if (enterAxis >= 0 && tMin >= 0)
        {
            var n = Vector3.Zero;
            n[enterAxis] = direction[enterAxis] > 0 ? -1 : 1;
            normal = n;
        }

        return true;
    }
}
