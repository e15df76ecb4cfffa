/*
 * Casts rays at capsules, spheres and boxes and compares the hit distances with values worked out
 * by hand. Each test takes the physics world of a new loop and then adds colliders to scene
 * objects. No frame is stepped, so a change to an object must show in the very next cast.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Physics;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static PhysicsWorld World() => PhysicsWorld.For(new EngineLoop(new ManualClock()));

    /// <summary>
    /// The ray runs towards -Z from the given point, and an expected value of -1 stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.82f, 5f, 4.59f)] // the side of the capsule, radius 0.41
    [InlineData(0f, 1.6f, 5f, 5f - 0.17664f)] // the upper cap: centre 1.23, so z = sqrt(0.41² - 0.37²)
    [InlineData(0f, 1.7f, 5f, -1f)] // above the top at 1.64
    [InlineData(0.5f, 0.82f, 5f, -1f)] // beside it
    public void A_character_capsule_is_hit_on_its_side_and_caps(float x, float y, float z, float expected)
    {
        var world = World();
        var player = new SceneObject("player");
        var capsule = player.AddComponent<CapsuleCollider>();
        // Centre 0.82 and height 1.64 make the capsule reach from y = 0 to 1.64. At mid height the
        // ray meets the side at 5 - 0.41 = 4.59.
        capsule.Center = new Vector3(0, 0.82f, 0);
        capsule.Radius = 0.41f;
        capsule.Height = 1.64f;

        var hit = world.Raycast(new Ray(new Vector3(x, y, z), -Vector3.UnitZ), out var h, 500);

        Assert.Equal(expected >= 0, hit);
        if (hit)
        {
            Assert.Equal(expected, h.Distance, 3);
        }
    }

    [Fact]
    public void The_nearest_hit_wins_masks_and_distance_limit_apply_and_disabled_colliders_drop_out()
    {
        var world = World();
        var near = new SceneObject("near") { Layer = 11 };
        near.Transform.Position = new Vector3(0, 0, 3);
        near.AddComponent<SphereCollider>().Radius = 0.5f;
        var far = new SceneObject("far") { Layer = 10 };
        far.Transform.Position = new Vector3(0, 0, 10);
        var box = far.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(world.Raycast(ray, out var first));
        Assert.Equal("near", first.Collider.Name);
        // The sphere's centre lies at 3 and its radius is 0.5, so its surface starts at 2.5.
        Assert.Equal(2.5f, first.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, first.Normal);

        // Only bit 10 is set, so the nearer sphere on layer 11 is passed over. The box then
        // answers at 10 - 1 = 9.
        Assert.True(world.Raycast(ray, out var masked, 500, 1 << 10));
        Assert.Equal("far", masked.Collider.Name);
        Assert.Equal(9f, masked.Distance, 4);
        // The closest surface is at 2.5, beyond the limit of 2.
        Assert.False(world.Raycast(ray, out _, 2f));

        near.SetActive(false);
        Assert.True(world.Raycast(ray, out var after));
        Assert.Equal("far", after.Collider.Name);
        // Immediate destruction, so the box must be out of the world without waiting for a frame
        // end.
        SceneObject.DestroyImmediate(far);
        Assert.False(world.Raycast(ray, out _));
    }

    [Fact]
    public void A_box_turns_and_scales_with_its_object()
    {
        var world = World();
        var o = new SceneObject("door");
        o.Transform.Position = new Vector3(0, 0, 5);
        o.Transform.LocalScale = new Vector3(1, 1, 4);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Size keeps its start value, and the distances below fit a side of one unit. The scaled
        // box is 4 long, so after the turn it reaches 0.5 along z (5 - 0.5 = 4.5) and 2 along x
        // (10 - 2 = 8).
        o.AddComponent<BoxCollider>();

        // Turned a quarter, the long z side now lies along x: a ray along z meets the short side.
        Assert.True(world.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(world.Raycast(new Ray(new Vector3(-10, 0, 5), Vector3.UnitX), out var side));
        Assert.Equal(8f, side.Distance, 3);
    }
}
