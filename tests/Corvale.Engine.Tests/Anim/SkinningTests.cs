/*
 * Checks skinning from a model template to drawn vertices, and that the same model survives being
 * written as binary glTF and decoded again. Arm builds the shared template: two bones, a
 * three-vertex sleeve, a ground collider and a clip that bends the forearm. Tests instantiate it,
 * move bones directly or through ClipPlayer, call Skin and read DrawnMesh. Skin has to run after a
 * bone has moved, because the tests read the vertices it produced.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Physics;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Anim;

public sealed class SkinningTests
{
    /// <summary>A two-bone arm: the root at the origin, "Bip001 Forearm" one unit up; a vertex on each, one shared.</summary>
    private static ModelTemplate Arm()
    {
        // Parents are indices into the node list, so the order of the Add calls matters: 0 is the
        // root, 1 and 2 are the bones, 3 the sleeve and 4 the ground. The sub-mesh test also
        // reaches the sleeve as node 3.
        var template = new ModelTemplate("arm");
        template.Nodes.Add(new TemplateNode { Name = "arm" });
        template.Nodes.Add(new TemplateNode { Name = "Bip001", Parent = 0 });
        template.Nodes.Add(new TemplateNode { Name = "Bip001 Forearm", Parent = 1, Position = new(0, 1, 0) });
        var mesh = new Mesh
        {
            Name = "sleeve",
            Vertices = [new(0, 0, 0), new(1, 1, 0), new(0, 2, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        };
        mesh.Triangles = [0, 1, 2];
        var weights = new[]
        {
            BoneWeight4.Single(0),
            new BoneWeight4 { Bone0 = 0, Bone1 = 1, Weight0 = 0.5f, Weight1 = 0.5f },
            BoneWeight4.Single(1),
        };
        // These undo the bones' rest positions: nothing for the bone at the origin, one unit down
        // for the forearm that stands one unit up. In the rest pose bone and bind pose cancel out,
        // so the vertices stay where they were authored.
        Matrix4x4[] poses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        template.SkinnedMeshes.Add(new SkinnedMesh(mesh, weights, ["Bip001", "Bip001 Forearm"], poses, "Bip001"));
        template.Nodes.Add(new TemplateNode
        {
            Name = "sleeve",
            Parent = 0,
            SkinnedMesh = 0,
            Materials = [new Material { Name = "coat", Color = new Color(0.2f, 0.3f, 0.8f) }],
        });
        // The collider travels as JSON in the node's extras. A box centred at -0.05 with height
        // 0.1 has its top at exactly 0, and it reaches 2 units to either side, which is where the
        // ray cast of the glTF test must hit.
        template.Nodes.Add(new TemplateNode
        {
            Name = "Ground",
            Parent = 0,
            Extras = """{"layer":10,"collider":{"type":"box","center":[0,-0.05,0],"size":[4,0.1,4]}}""",
        });
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Bends the forearm by a quarter turn in one second and then holds it, so at time 1 the
        // pose is the same one that the first test sets by hand.
        template.Clips.Add(new AnimationClip("bend", [new BoneTrack("Bip001 Forearm") { RotationTimes = [0, 1], Rotations = [Quaternion.Identity, turn] }])
        {
            WrapMode = WrapMode.ClampForever,
        });
        return template;
    }

    [Fact]
    public void Bones_move_the_vertices_they_weigh_and_the_bind_pose_leaves_the_mesh_as_it_is()
    {
        _ = new EngineLoop(new ManualClock());
        var root = Arm().Instantiate();
        var smr = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // In the rest pose the forearm's vertex must come out untouched. This also gives a first
        // result that the second Skin has to replace.
        smr.Skin();
        Assert.Equal(new Vector3(0, 2, 0), smr.DrawnMesh!.Vertices[2]);

        root.Find("Bip001/Bip001 Forearm")!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        smr.Skin();

        var v = smr.DrawnMesh!.Vertices;
        // The root's vertex does not move. The forearm's vertex (0, 2, 0) is (0, 1, 0) seen from
        // the elbow, turns to (-1, 0, 0) and ends at (-1, 1, 0).
        Assert.Equal(Vector3.Zero, v[0]);
        // The forearm's vertex swings about the elbow at (0, 1, 0) by a quarter turn.
        Assert.Equal(-1f, v[2].X, 4);
        Assert.Equal(1f, v[2].Y, 4);
        // The shared vertex goes halfway between its two bones' results.
        var byForearm = Vector3.Transform(new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)) + new Vector3(0, 1, 0);
        Assert.Equal((new Vector3(1, 1, 0) + byForearm) / 2, v[1]);
    }

    [Fact]
    public void A_part_rebound_by_bone_name_follows_the_wearer_and_a_missing_bone_keeps_its_bind_pose()
    {
        _ = new EngineLoop(new ManualClock());
        var wearer = Arm().Instantiate();
        var part = Arm().Instantiate();
        var smr = part.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The wearer's forearm is left out on purpose, so the lookup returns null for one of the
        // two bones, and BindBones must report that count.
        var wearerBones = new Dictionary<string, Transform>
        {
            ["Bip001"] = wearer.Find("Bip001")!.Transform,
        };

        var missing = smr.BindBones(n => wearerBones.GetValueOrDefault(n));
        wearer.Find("Bip001")!.Transform.LocalPosition = new Vector3(5, 0, 0);
        smr.Skin();

        Assert.Equal(1, missing);
        // The vertex bound to the wearer's root follows it by 5. The vertex of the missing bone
        // stays at its authored place; it follows neither the wearer nor collapses to the origin.
        Assert.Equal(new Vector3(5, 0, 0), smr.DrawnMesh!.Vertices[0]);
        Assert.Equal(new Vector3(0, 2, 0), smr.DrawnMesh!.Vertices[2]);
    }

    [Fact]
    public void A_model_written_as_binary_gltf_reads_back_with_its_bones_skin_clip_colours_and_colliders()
    {
        _ = new EngineLoop(new ManualClock());
        var bytes = GltfModelWriter.Write(Arm());
        // Writing equal templates twice must give identical bytes, so the output cannot depend on
        // such things as object identity or the time of writing.
        Assert.Equal(bytes, GltfModelWriter.Write(Arm()));

        var asset = Assert.IsType<ModelAsset>(AssetDecoders.Decode("arm", AssetKinds.Prefab, bytes));
        var root = asset.Template.Instantiate();

        Assert.Equal("arm", root.Name);
        Assert.NotNull(root.Find("Bip001/Bip001 Forearm"));
        var smr = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(new Color(0.2f, 0.3f, 0.8f), smr.SharedMaterial!.Color);
        var player = root.GetComponent<ClipPlayer>()!;
        var st = player.Play("bend")!;
        // Jumps to the last key and samples by hand, which bends the read-back arm fully. Skin
        // then needs to give the same (-1, 1) as the model that was never written.
        st.Time = 1f;
        Assert.Equal("Bip001 Forearm", st.Clip.Tracks[0].BoneName);
        Assert.Equal(WrapMode.ClampForever, st.WrapMode);
        Assert.Equal(1f, st.Clip.Length, 3);
        player.Sample();
        Assert.NotEqual(Quaternion.Identity, root.Find("Bip001/Bip001 Forearm")!.Transform.LocalRotation);
        smr.Skin();
        Assert.Equal(-1f, smr.DrawnMesh!.Vertices[2].X, 4);
        Assert.Equal(1f, smr.DrawnMesh!.Vertices[2].Y, 4);

        var ground = root.Find("Ground")!;
        Assert.Equal(10, ground.Layer);
        // The ray starts 5 above the ground and off its centre, and no frame is stepped before it,
        // so the decoded collider must already be in the physics world once the template is
        // instantiated.
        Assert.True(PhysicsWorld.Current.Raycast(new Ray(new Vector3(1, 5, 1), -Vector3.UnitY), out var hit));
        Assert.Same(ground, hit.Collider.SceneObject);
        Assert.Equal(0f, hit.Point.Y, 4);
    }

    [Fact]
    public void Sub_meshes_and_their_slots_read_back_from_binary_gltf_and_skinning_keeps_them()
    {
        _ = new EngineLoop(new ManualClock());
        var template = Arm();
        var sleeve = template.SkinnedMeshes[0].BindMesh;
        // Three sub-meshes use the same three vertices in a different corner order, so a mixed-up
        // slot shows in the indices. The materials below match the sub-meshes by position.
        sleeve.SetSubMeshes([0, 1, 2], [2, 1, 0], [0, 2, 1]);
        template.Nodes[3].Materials =
        [
            new Material { Name = "cuff", Color = new Color(1, 0, 0) },
            new Material("Character/Skin") { Name = "sleeve", Color = new Color(0, 1, 0) },
            new Material { Name = "patch", Color = new Color(0, 0, 1) },
        ];

        var asset = Assert.IsType<ModelAsset>(AssetDecoders.Decode("arm", AssetKinds.Prefab, GltfModelWriter.Write(template)));
        var smr = asset.Template.Instantiate().GetComponentInChildren<SkinnedMeshRenderer>()!;

        Assert.Equal(["cuff", "sleeve", "patch"], smr.SharedMaterials.Select(m => m!.Name));
        Assert.Equal(new Color(0, 0, 1), smr.SharedMaterials[2]!.Color);
        // The shader family decides what a wearer merges, so the name comes back with its slot.
        Assert.Equal(["Standard", "Character/Skin", "Standard"], smr.SharedMaterials.Select(m => m!.Shader));
        smr.Skin();
        var drawn = smr.DrawnMesh!;
        // The vertices are still three: neither writing, reading nor skinning may split them by
        // sub-mesh.
        Assert.Equal(3, drawn.Vertices.Length);
        Assert.Equal([[0, 1, 2], [2, 1, 0], [0, 2, 1]], Enumerable.Range(0, drawn.SubMeshCount).Select(drawn.GetTriangles));
    }

    /// <summary>
    /// One set of bytes is decoded under two kinds. As an animation it gives the clip, renamed from
    /// "bend" to the entry's name. As a prefab, a cut-off model throws InvalidDataException, but
    /// bytes that are not binary glTF at all, such as JSON, come back as a plain BytesAsset.
    /// </summary>
    [Fact]
    public void A_clip_entry_decodes_as_its_first_animation_named_after_the_entry_and_broken_bytes_fail()
    {
        var bytes = GltfModelWriter.Write(Arm());
        var clip = Assert.IsType<AnimationClipAsset>(AssetDecoders.Decode("zou", AssetKinds.Animation, bytes));
        Assert.Equal("zou", clip.Clip.Name);
        Assert.Equal(1f, clip.Clip.Length, 4);

        var broken = bytes[..40];
        Assert.Throws<InvalidDataException>(() => AssetDecoders.Decode("bad", AssetKinds.Prefab, broken));
        Assert.IsType<BytesAsset>(AssetDecoders.Decode("json", AssetKinds.Prefab, "{}"u8.ToArray()));
    }

    [Fact]
    public void Skinning_in_steady_state_allocates_nothing()
    {
        _ = new EngineLoop(new ManualClock());
        var smr = Arm().Instantiate().GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The first call may create buffers, so it stays outside the measurement. The hundred
        // calls after it must reuse them.
        smr.Skin();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            smr.Skin();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
