/*
 * Tests a ray against a ball at the local origin, deriving the surface normal from the hit point.
 */
using System.Numerics;

namespace Corvale.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Sphere(origin, direction, Vector3.Zero, Radius, out t))
        {
            return false;
        }

        var p = origin + direction * t;
        // Relative to the origin, (0, 0, -0.5) gives normal (0, 0, -1); normalising a zero vector
        // would give NaN.
        normal = p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY;
        return true;
    }
}
