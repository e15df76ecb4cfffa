/*
 * Tests the bone chains and effects that a cloth brings to its wearer, and the motion of the
 * spring that drives such a chain. The first tests dress a loaded player through Wearing and
 * inspect bones, colliders and scene objects after each change of clothes. The later ones skip the
 * player: Chain builds a bare body, root and tip, and the test steps SpringBone.Advance by hand
 * with fixed time steps.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.Tests.World;

public sealed class SpringChainTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Settles after every item, so a later one meets the earlier one already on the player. The
    /// order of the arguments therefore matters: with TailHair, TailCoat the coat finds the hair's
    /// chain in place.
    /// </summary>
    private Player Wearing(params uint[] items)
    {
        var player = _f.Loaded(Data());
        foreach (var item in items)
        {
            player.LoadAndPutOnCostume([item]);
            _f.Settle(player);
        }

        return player;
    }

    [Fact]
    public void A_cloth_with_a_chain_and_effects_builds_them_on_its_wearer_and_takes_them_away_when_it_comes_off()
    {
        var player = Wearing(TailHair);
        var hair = Assert.IsType<CharacterCloth>(player.GetWornCostume(Slot.Hair));
        var head = player.GetBone("Bip001 Head")!;

        var root = player.GetBone("tail_root")!;
        var tip = player.GetBone("tail_tip")!;
        Assert.Same(head, root.Parent);
        Assert.Same(root, tip.Parent);
        Assert.Null(player.GetBone("tail_lost")); // a child without a record is left out
        var spring = hair.SpringBones["tail_root"];
        Assert.Same(root, spring.Root);
        // The spring holds the player's own list, not a copy, so a collider added to the wearer
        // later is seen by the spring too.
        Assert.Same(player.BoneColliderList, spring.Colliders);
        Assert.Contains(player.BoneColliderList, c => c.SceneObject == head.SceneObject);

        Assert.Equal(2, hair.Effects.Count);
        Assert.Same(head, hair.Effects[0].Transform.Parent);
        Assert.Equal(new Vector3(0, 0.2f, 0), hair.Effects[0].Transform.LocalPosition);
        Assert.Same(player.EntityTransform, hair.Effects[1].Transform.Parent); // the bone is missing: on the root

        // Plain hair takes over the hair slot, which is what takes the tailed hair off. The root
        // fetched earlier is kept to show that its object is destroyed, not merely missing from
        // the bone lookup.
        player.LoadAndPutOnCostume([Hair]);
        _f.Settle(player);

        Assert.Null(player.GetBone("tail_root"));
        Assert.Null(player.GetBone("tail_tip"));
        Assert.True(root.SceneObject.IsDestroyed);
        Assert.Empty(player.EntityObject!.GetComponentsInChildren<SpringBone>());
        Assert.DoesNotContain(player.EntityObject.GetComponentsInChildren<Transform>(true), t => t.SceneObject.Name is "fx_spark" or "fx_glow");
    }

    [Fact]
    public void A_chain_root_already_on_the_wearer_loses_its_nodes_to_the_new_parts_chain()
    {
        // Both items bring a tail_root. The hair hangs it from the head with a tail_tip below;
        // after the coat it hangs from Bip001 and the tip is gone, both from the object tree
        // (inactive objects included) and from the bone lookup.
        var player = Wearing(TailHair, TailCoat);
        var oldTip = player.EntityObject!.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.SceneObject.Name == "tail_tip");

        Assert.Null(oldTip);
        Assert.Same(player.GetBone("Bip001"), player.GetBone("tail_root")!.Parent);
        Assert.Null(player.GetBone("tail_tip"));
    }

    /// <summary>
    /// The root sits at the body's origin and the tip one unit below it, so the distance from tip
    /// to body is the length of the segment, 1.
    /// </summary>
    private static (SceneObject body, Transform tip) Chain(SpringBone spring)
    {
        var body = new SceneObject("body");
        var root = new SceneObject("root");
        root.Transform.SetParent(body.Transform, false);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(root.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0, -1, 0);
        spring.Root = root.Transform;
        return (body, tip.Transform);
    }

    [Fact]
    public void A_spring_node_lags_behind_a_move_keeps_its_length_and_settles_back_into_its_pose()
    {
        var spring = new SceneObject("s").AddComponent<SpringBone>();
        spring.Damping = 0.2f;
        spring.Elasticity = 0.1f;
        var (body, tip) = Chain(spring);
        // One step at rest comes before the move, so the chain has a former position to lag behind
        // from.
        spring.Advance(1 / 30f);

        body.Transform.Position = new Vector3(1, 0, 0);
        spring.Advance(1 / 30f);
        // A rigid tip would be at x = 1 by now, so at least half of the move must still be
        // outstanding after one step.
        Assert.InRange(tip.Position.X, 0f, 0.5f); // left behind by the move
        var lengths = new List<float>();
        // Three seconds in steps of 1/60. The length is taken at each step, so a stretch in
        // mid-swing fails as well as one at the end.
        for (var i = 0; i < 180; i++)
        {
            spring.Advance(1 / 60f);
            lengths.Add(Vector3.Distance(tip.Position, body.Transform.Position));
        }

        Assert.All(lengths, l => Assert.Equal(1f, l, 3));
        // The rest pose is the body at (1, 0, 0) plus the tip's offset (0, -1, 0).
        Assert.True(Vector3.Distance(tip.Position, new Vector3(1, -1, 0)) < 0.01f, $"tip at {tip.Position}");
    }

    [Fact]
    public void A_spring_node_stays_out_of_a_collider_in_its_pose()
    {
        var spring = new SceneObject("s").AddComponent<SpringBone>();
        spring.Radius = 0.05f;
        var (body, tip) = Chain(spring);
        var bone = new SceneObject("thigh");
        bone.Transform.SetParent(body.Transform, false);
        // The tip's pose (0, -1, 0) is only 0.1 from this centre, well inside the radius of 0.3,
        // so the pose itself can't be reached.
        bone.Transform.Position = new Vector3(0.1f, -1, 0);
        var collider = bone.AddComponent<SpringCollider>();
        collider.Radius = 0.3f;
        spring.Colliders = [collider];

        for (var i = 0; i < 120; i++)
        {
            spring.Advance(1 / 30f);
        }

        // The gap needed is the collider's 0.3 plus the node's own 0.05, less a small tolerance
        // for rounding. The next check holds the tip at distance 1 from the root all the same, so
        // it has to swing aside, not shorten the chain.
        Assert.True(Vector3.Distance(tip.Position, bone.Transform.Position) >= 0.35f - 1e-3f, $"tip at {tip.Position}");
        Assert.Equal(1f, tip.Position.Length(), 3);
        Assert.True(tip.Position.X < 0, "pushed to the side away from the collider");
    }
}
