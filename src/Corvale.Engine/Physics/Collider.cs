using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Physics;

/// <summary>
/// A shape that ray queries hit, in its object's space (moved, turned and scaled with it) and on its object's
/// layer. It takes part while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }

    /// <summary>A trigger is skipped by ray queries unless they ask for triggers.</summary>
    public bool IsTrigger { get; set; }

    protected internal override void OnEnable() => PhysicsWorld.For(Loop!).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Loop!).Remove(this);

    protected internal override void OnDestroy() => PhysicsWorld.For(Loop!).Remove(this);

    /// <summary>The distance along <paramref name="ray"/> to the first hit, in world units, or false.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var world = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(world, out var toLocal))
        {
            return false;
        }

        // An affine map keeps the ray parameter: t along the local ray is t along the world ray.
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!IntersectLocal(origin, direction, out var t, out var localNormal) || t < 0 || t > maxDistance)
        {
            return false;
        }

        var normal = Vector3.TransformNormal(localNormal, world);
        hit = new RaycastHit(this, ray.GetPoint(t), normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY, t);
        return true;
    }

    /// <summary>The smallest t ≥ 0 with origin + t·direction on the shape (centred on the origin), and its normal there.</summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    internal static bool Sphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float t)
    {
        t = 0;
        var oc = origin - centre;
        var a = Vector3.Dot(direction, direction);
        if (a <= 0)
        {
            return false;
        }

        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - radius * radius;
        if (c <= 0)
        {
            // Inside: the ray starts on the shape.
            return true;
        }

        var disc = b * b - a * c;
        if (disc < 0 || b > 0)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }
}

/// <summary>What a ray query hit: the collider, the world point, the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
}
