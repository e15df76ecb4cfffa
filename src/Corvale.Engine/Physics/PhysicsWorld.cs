using System.Runtime.CompilerServices;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;

namespace Corvale.Engine.Physics;

/// <summary>The colliders taking part in one engine loop, and the ray queries over them.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>What a query without a mask tests: every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly ConditionalWeakTable<EngineLoop, PhysicsWorld> Worlds = new();

    private readonly List<Collider> _colliders = [];

    public static PhysicsWorld For(EngineLoop loop) => Worlds.GetValue(loop, static _ => new PhysicsWorld());

    public static PhysicsWorld Current => For(EngineLoop.Current);

    public int Count => _colliders.Count;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>; triggers are skipped.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var c in _colliders)
        {
            var layer = c.SceneObject.Layer;
            if (c.IsTrigger || (layerMask & (1 << layer)) == 0)
            {
                continue;
            }

            if (c.Raycast(ray, best, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }

        return found;
    }
}
