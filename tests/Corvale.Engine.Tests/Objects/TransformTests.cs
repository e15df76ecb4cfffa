/*
 * Checks the conversion between Euler angles and quaternions, and the lookup of a child by path.
 * The angle tests call static methods and need no scene, while the path test builds a loop and a
 * small tree first.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Objects;

public sealed class TransformTests
{
    /// <summary>
    /// Different angle triples can describe one rotation, so the test converts back to a quaternion
    /// and compares rotations, not angles.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(10, 200, 300)]
    [InlineData(350, 0, 20)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));

        // Same rotation (q and -q are equal rotations).
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void YawOfNinetyTurnsForwardToRight()
    {
        // Forward is +Z, and a positive yaw of 90 degrees must carry it to +X.
        var f = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(0, 90, 0)));
        Assert.Equal(1, f.X, 4);
        Assert.Equal(0, f.Z, 4);
    }

    /// <summary>
    /// Empty path parts are skipped, so "/Lane//Boom/" equals "Lane/Boom". Each part matches direct
    /// children only, which is why "Boom" alone finds nothing, and an empty path gives the starting
    /// transform.
    /// </summary>
    [Theory]
    [InlineData("Press", "Press")]
    [InlineData("Lane/Boom", "Boom")]
    [InlineData("/Lane//Boom/", "Boom")]
    [InlineData("Lane/Missing", null)]
    [InlineData("Boom", null)]
    [InlineData("", "root")]
    public void Find_walks_a_path_of_child_names(string path, string? found)
    {
        _ = new EngineLoop(new ManualClock());
        var root = new SceneObject("root");
        var press = new SceneObject("Press");
        press.Transform.SetParent(root.Transform, false);
        var lane = new SceneObject("Lane");
        lane.Transform.SetParent(root.Transform, false);
        var boom = new SceneObject("Boom");
        boom.Transform.SetParent(lane.Transform, false);
        Assert.Equal(found, root.Transform.Find(path)?.SceneObject.Name);
    }
}
