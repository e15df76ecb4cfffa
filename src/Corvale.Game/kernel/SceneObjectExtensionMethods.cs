using System.Numerics;

namespace Corvale.Game.Kernel;

/// <summary>Helpers for building object trees under a parent.</summary>
public static class SceneObjectExtensionMethods
{
    /// <summary>A new empty object; under <paramref name="parent"/> it sits at the parent's origin and takes its layer.</summary>
    public static SceneObject AddChild(this SceneObject? parent)
    {
        var child = new SceneObject();
        if (parent is not null)
        {
            Place(child, parent);
            child.Layer = parent.Layer;
        }

        return child;
    }

    /// <summary>
    /// An instance of <paramref name="template"/> (null when it is not a scene object). Under a parent it sits
    /// at the parent's origin and its whole tree takes the parent's layer; without one it keeps the
    /// template's placement and layers.
    /// </summary>
    public static SceneObject? AddChild(this SceneObject? parent, object? template)
    {
        if (template is not SceneObject source)
        {
            return null;
        }

        var instance = SceneObject.Instantiate(source);
        if (parent is not null)
        {
            Place(instance, parent);
            instance.SetLayer(parent.Layer);
        }

        return instance;
    }

    /// <summary>Sets the layer of <paramref name="obj"/> and of every descendant.</summary>
    public static void SetLayer(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            child.SceneObject.SetLayer(layer);
        }
    }

    /// <summary>
    /// Renumbers the render queues of the materials under <paramref name="obj"/> from <paramref name="beginQ"/> + 1
    /// upwards, keeping their order: materials that shared a queue keep sharing one. A material used by several
    /// renderers is visited once per use, and the second time it is compared with the queue it was just given.
    /// </summary>
    public static void SetEffectRenderQ(this SceneObject obj, int beginQ)
    {
        var materials = new List<Material>();
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.SharedMaterials)
            {
                if (material is not null)
                {
                    materials.Add(material);
                }
            }
        }

        // A stable sort, so equal queues keep the order the renderers were found in.
        var sorted = materials.OrderBy(m => m.RenderQueue).ToList();
        var counter = 0;
        var remembered = -1;
        foreach (var material in sorted)
        {
            if (material.RenderQueue != remembered)
            {
                remembered = material.RenderQueue;
                counter++;
            }

            material.RenderQueue = beginQ + counter;
        }
    }

    private static void Place(SceneObject child, SceneObject parent)
    {
        var t = child.Transform;
        t.SetParent(parent.Transform, keepWorld: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }
}
