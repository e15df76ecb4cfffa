/*
 * Tests that ZkLookAt turns to face its target once per arming, stepping a headless host so that
 * the component's update runs.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.World;

public sealed class ZkLookAtTests
{
    [Fact]
    public void It_turns_once_towards_its_target_with_the_targets_up_and_again_only_when_armed()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(5, 0, 0);
        // The tilt makes the target's up differ from the world's, so the check on t.Up can tell
        // which was used.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // up along +z
        var looker = new SceneObject("looker").AddComponent<ZkLookAt>();
        looker.LookTarget = target;

        host.Step();

        var t = looker.Transform;
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Up) < 1e-4f);
        Assert.False(looker.Looking);

        // Looking is false by now, so the moved target must be ignored.
        target.Position = new Vector3(0, 0, -5);
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f);

        looker.Looking = true;
        host.Step();
        // The view direction now runs parallel to the target's up, so only Forward is checked.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, t.Forward) < 1e-4f);
    }

    [Fact]
    public void Without_a_target_it_stays_armed()
    {
        using var host = new HeadlessHost();
        // Looking is never set here: the component starts armed.
        var looker = new SceneObject("looker").AddComponent<ZkLookAt>();
        host.Step();
        Assert.True(looker.Looking);
        Assert.Equal(Quaternion.Identity, looker.Transform.Rotation);
    }
}
