using System.Numerics;

namespace Corvale.Game.World;

/// <summary>
/// A body part that spring chains (hair, ribbons, skirts) do not pass through: a sphere, or a capsule along one of
/// its bone's local axes, in the bone's local space.
/// </summary>
public sealed class SpringCollider : Component
{
    public float Radius { get; set; } = 0.1f;

    public Vector3 Center { get; set; }

    /// <summary>The capsule's axis: 0 for a sphere, 1 for local x, 2 for y, 3 for z.</summary>
    public int Axis { get; set; }

    /// <summary>The capsule's whole length, ends included; a height of twice the radius or less is a sphere.</summary>
    public float Height { get; set; }

    /// <summary>Moves <paramref name="point"/> out of the collider grown by <paramref name="margin"/>; true when it moved.</summary>
    public bool PushOut(ref Vector3 point, float margin)
    {
        var world = Transform.LocalToWorld;
        var a = Vector3.Transform(Center, world);
        var b = a;
        var half = Height / 2 - Radius;
        if (Axis is >= 1 and <= 3 && half > 0)
        {
            var axis = Axis switch { 1 => Vector3.UnitX, 2 => Vector3.UnitY, _ => Vector3.UnitZ };
            a = Vector3.Transform(Center - axis * half, world);
            b = Vector3.Transform(Center + axis * half, world);
        }

        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        var closest = a + ab * t;
        var away = point - closest;
        var reach = Radius + margin;
        var length = away.Length();
        if (length >= reach)
        {
            return false;
        }

        point = closest + (length > 1e-6f ? away / length : Vector3.UnitY) * reach;
        return true;
    }
}
