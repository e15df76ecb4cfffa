using System.Numerics;

namespace Corvale.Game;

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

    private static void Place(SceneObject child, SceneObject parent)
    {
        var t = child.Transform;
        t.SetParent(parent.Transform, keepWorld: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }
}
