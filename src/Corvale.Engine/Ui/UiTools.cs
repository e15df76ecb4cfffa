using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Small helpers the windows use to build their trees.</summary>
public static class UiTools
{
    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, named like the template, with its
    /// local pose reset and the parent's layer. Its creation hooks run inside this call.
    /// </summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject template)
    {
        var copy = SceneObject.Instantiate(template, parent.Transform);
        copy.Name = template.Name;
        copy.Layer = parent.Layer;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>An empty child object of <paramref name="parent"/> on the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject parent, string name = "New Object")
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
