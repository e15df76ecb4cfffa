/*
 * Builds a collider component on a scene object from the "collider" entry of its JSON extras.
 * Apply picks a helper by the type string; the helper adds the component and sets its dimensions,
 * then Apply sets the centre common to the three shapes. Absent settings take defaults, while a
 * FormatException or InvalidOperationException is logged and turned into a null result, so the
 * caller carries on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Physics;

/// <summary>
/// Colliders written on model nodes: <c>"collider": {"type": "box"|"sphere"|"capsule", "center": [x,y,z],
/// "size": [x,y,z], "radius": r, "height": h, "direction": 0|1|2}</c>, in the node's own space as the engine has it
/// (extras are settings, written and read as they stand).
/// </summary>
public static class ColliderExtras
{
    public static Collider? Apply(SceneObject target, JsonObject extras)
    {
        if (extras["collider"] is not JsonObject c)
        {
            return null;
        }

        try
        {
            // Read before the switch, so a centre holding non-numeric values throws before a
            // component is added.
            var centre = Vec(c["center"], Vector3.Zero);
            // A missing type arrives here as null, falls to the last arm and is reported like an
            // unknown name.
            Collider collider = c["type"]?.GetValue<string>() switch
            {
                "box" => Box(target, Vec(c["size"], Vector3.One)),
                "sphere" => Sphere(target, c["radius"]?.GetValue<float>() ?? 0.5f),
                "capsule" => Capsule(target, c),
                var other => throw new FormatException($"unknown collider type '{other}'"),
            };
            collider.Center = centre;
            return collider;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Error($"Collider skipped on '{target.Name}': {e.Message}");
            return null;
        }
    }

    private static BoxCollider Box(SceneObject target, Vector3 size)
    {
        var box = target.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static SphereCollider Sphere(SceneObject target, float radius)
    {
        var sphere = target.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    private static CapsuleCollider Capsule(SceneObject target, JsonObject c)
    {
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.Radius = c["radius"]?.GetValue<float>() ?? 0.5f;
        capsule.Height = c["height"]?.GetValue<float>() ?? 2f;
        capsule.Direction = c["direction"]?.GetValue<int>() ?? 1;
        return capsule;
    }

    /// <summary>
    /// Only an array of exactly three elements is read: [1, 2] yields the fallback without an
    /// error, whereas ["a", 0, 0] throws in GetValue.
    /// </summary>
    private static Vector3 Vec(JsonNode? node, Vector3 fallback) => node is JsonArray { Count: 3 } a
        ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
        : fallback;
}
