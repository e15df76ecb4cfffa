using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Tests.Objects;

public sealed class TransformTests
{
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
        var f = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(0, 90, 0)));
        Assert.Equal(1, f.X, 4);
        Assert.Equal(0, f.Z, 4);
    }
}
