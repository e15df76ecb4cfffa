/*
 * Walks an object tree depth first and builds one JSON object per node, with its state, transform,
 * components and children. Save makes the context once and WriteNode passes it down, so references
 * are written as paths from the same root. The registry supplies the type name and the fields of a
 * component, and each field writes its own value from the live component.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>Writes an object tree as a layout document (the form <see cref="LayoutLoader"/> reads).</summary>
public static class LayoutWriter
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The tree under <paramref name="root"/>; components of types the registry does not know are left out.</summary>
    public static JsonObject Save(SceneObject root, LayoutRegistry? registry = null)
    {
        var context = new LayoutWriteContext(root, registry ?? LayoutRegistry.Default);
        return WriteNode(root, context);
    }

    public static string SaveJson(SceneObject root, LayoutRegistry? registry = null) =>
        Save(root, registry).ToJsonString(Indented);

    private static JsonObject WriteNode(SceneObject obj, LayoutWriteContext context)
    {
        var t = obj.Transform;
        var node = new JsonObject
        {
            ["name"] = obj.Name,
            ["active"] = obj.ActiveSelf,
            ["layer"] = obj.Layer,
        };
        var transform = new JsonObject { ["position"] = Vector(t.LocalPosition) };
        // Left out when there is no rotation, so a reader has to take a missing rotation as
        // identity. Position and scale are written in all cases.
        if (t.LocalRotation != Quaternion.Identity)
        {
            transform["rotation"] = Vector(t.LocalEulerAngles);
        }

        transform["scale"] = Vector(t.LocalScale);
        node["transform"] = transform;

        var components = new JsonArray();
        foreach (var c in obj.Components)
        {
            // Find matches the exact runtime type, so a subclass needs its own registration to be
            // saved. Transform is skipped because it is written above.
            if (c is Transform || c.IsDestroyed || context.Registry.Find(c.GetType()) is not { } type)
            {
                continue;
            }

            // Runs before the fields are read, so state that the hook updates still gets into the
            // document.
            if (c is ILayoutHooks hooks)
            {
                hooks.OnBeforeSave();
            }

            var entry = new JsonObject { ["type"] = type.Name };
            // Written only when false, so a missing "enabled" stands for true.
            if (c is Behaviour { Enabled: false })
            {
                entry["enabled"] = false;
            }

            var fields = new JsonObject();
            foreach (var f in type.Fields)
            {
                fields[f.Name] = f.Write(c, context);
            }

            entry["fields"] = fields;
            components.Add((JsonNode)entry);
        }

        node["components"] = components;
        var children = new JsonArray();
        for (var i = 0; i < t.ChildCount; i++)
        {
            children.Add((JsonNode)WriteNode(t.GetChild(i).SceneObject, context));
        }

        node["children"] = children;
        return node;
    }

    private static JsonArray Vector(Vector3 v) => new(v.X, v.Y, v.Z);
}
