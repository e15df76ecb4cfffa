/*
 * Checks how AddChild places an empty object or a copy of a template under a parent. With a
 * parent, the child moves to the parent's origin and takes over its layer; without one, the copy
 * keeps the template's own values.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class SceneObjectExtensionTests
{
    public SceneObjectExtensionTests() => new EngineLoop(new ManualClock()).MakeCurrent();

    [Fact]
    public void A_child_sits_at_the_parents_origin_and_its_whole_tree_takes_the_parents_layer()
    {
        var parent = new SceneObject("parent") { Layer = 5 };
        parent.Transform.LocalPosition = new Vector3(3, 4, 5);
        var template = new SceneObject("item") { Layer = 9 };
        // Position and layer both differ from the expected result, so neither check can pass by
        // accident.
        template.Transform.LocalPosition = new Vector3(7, 7, 7);
        var inner = new SceneObject("inner") { Layer = 9 };
        inner.Transform.SetParent(template.Transform);

        var empty = parent.AddChild();
        // The cast selects the overload that takes any object, whose result is null when the
        // argument is not a scene object.
        var copy = parent.AddChild((object)template)!;

        Assert.Same(parent.Transform, empty.Transform.Parent);
        Assert.Equal(5, empty.Layer);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(5, copy.Transform.GetChild(0).SceneObject.Layer);
        // Only the copy is changed; the template stays reusable for further children.
        Assert.Equal(9, template.Layer);
    }

    [Fact]
    public void Without_a_parent_the_copy_keeps_the_templates_placement_and_a_non_object_gives_null()
    {
        var template = new SceneObject("item") { Layer = 9 };
        template.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Called as an ordinary static method, because a null literal cannot be the receiver of an
        // extension call.
        var copy = SceneObjectExtensionMethods.AddChild(null, (object)template)!;
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(9, copy.Layer);
        Assert.Null(SceneObjectExtensionMethods.AddChild(null, "not an object"));
    }
}
