using System.Text.Json.Nodes;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Layout;

/// <summary>State of one layout save: the root that paths are relative to.</summary>
public sealed class LayoutWriteContext
{
    internal LayoutWriteContext(SceneObject root, LayoutRegistry registry)
    {
        Root = root;
        Registry = registry;
    }

    public SceneObject Root { get; }

    public LayoutRegistry Registry { get; }

    /// <summary>A reference as {"ref": path[, "component": name]}; null for nothing or for a target outside the tree.</summary>
    public JsonNode? WriteRef(object? target)
    {
        SceneObject? node = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (node is null || node.IsDestroyed)
        {
            return null;
        }

        var path = PathBetween(Root, node);
        if (path is null)
        {
            return null;
        }

        var result = new JsonObject { ["ref"] = path };
        if (target is Component comp and not Transform && Registry.Find(comp.GetType()) is { } type)
        {
            result["component"] = type.Name;
        }

        return result;
    }

    /// <summary>The "/"-separated names from <paramref name="root"/> down to <paramref name="node"/>, or null when it is not below.</summary>
    internal static string? PathBetween(SceneObject? root, SceneObject node)
    {
        if (root is null)
        {
            return null;
        }

        var names = new List<string>();
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                names.Reverse();
                return string.Join('/', names);
            }

            names.Add(t.SceneObject.Name);
        }

        return null;
    }
}
