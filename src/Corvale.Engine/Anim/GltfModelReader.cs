/*
 * Parses binary glTF bytes and copies the scene into a flat node list, with meshes, skinned meshes
 * and clips beside it. Control runs from Read through a depth-first walk in AddNode, which reads
 * each mesh on its first use and stores its index in the node; animations follow and refer to
 * nodes by name alone. Two dictionaries made in Read are passed down the walk so that nodes
 * sharing a mesh share one entry. Positions, rotations, triangle order and bind matrices pass
 * through GltfSpace on the way, while scales are taken as they are.
 */
using System.Numerics;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Render;
using SharpGLTF.Schema2;
using EngineMesh = Corvale.Engine.Render.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using Material = Corvale.Engine.Render.Material;

namespace Corvale.Engine.Anim;

/// <summary>
/// Reads a binary glTF file into a <see cref="ModelTemplate"/>: the default scene's nodes, each mesh's primitives
/// over the first one's vertices as its sub-meshes (skinned when the node has a skin), the base colour of each one's
/// material as the node's material slots, node extras, and every
/// animation as a clip of bone tracks by node name. The file's space is turned into the engine's (<see cref="GltfSpace"/>).
/// </summary>
public static class GltfModelReader
{
    /// <summary>
    /// A parse failure comes out as InvalidDataException carrying the model's name, except running
    /// out of memory, which passes through unchanged. Errors met after parsing, such as a mesh
    /// without positions, are not wrapped again.
    /// </summary>
    public static ModelTemplate Read(string name, byte[] glb)
    {
        ModelRoot root;
        try
        {
            root = ModelRoot.ParseGLB(new ArraySegment<byte>(glb));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Model '{name}' is not a readable binary glTF file: {e.Message}", e);
        }

        var template = new ModelTemplate(name);
        // Without a default scene the first one is used. A file with no scene gives a template
        // without nodes, though its clips are still read.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null);
        var meshIndex = new Dictionary<SharpGLTF.Schema2.Mesh, int>();
        // The key holds the skin too, because bone names and bind poses come from the skin: one
        // mesh worn with two skins becomes two entries.
        var skinIndex = new Dictionary<(SharpGLTF.Schema2.Mesh, Skin), int>();
        if (scene is not null)
        {
            foreach (var child in scene.VisualChildren)
            {
                AddNode(template, child, -1, meshIndex, skinIndex);
            }
        }

        foreach (var animation in root.LogicalAnimations)
        {
            template.Clips.Add(ReadClip(animation));
        }

        return template;
    }

    /// <summary>
    /// Appends the node, then its children. A parent is therefore stored at a lower index than its
    /// children, an order GltfModelWriter needs when it creates nodes in one pass. Roots get parent
    /// -1.
    /// </summary>
    private static void AddNode(ModelTemplate template, GltfNode node, int parent,
        Dictionary<SharpGLTF.Schema2.Mesh, int> meshIndex, Dictionary<(SharpGLTF.Schema2.Mesh, Skin), int> skinIndex)
    {
        var local = node.LocalTransform.GetDecomposed();
        var entry = new TemplateNode
        {
            Name = node.Name ?? "",
            Parent = parent,
            Position = GltfSpace.Point(local.Translation),
            Rotation = GltfSpace.Rotation(local.Rotation),
            Scale = local.Scale,
            Extras = node.Extras?.ToJsonString(),
        };
        var index = template.Nodes.Count;
        template.Nodes.Add(entry);

        if (node.Mesh is { } mesh && mesh.Primitives.Count > 0)
        {
            var primitive = mesh.Primitives[0];
            var parts = SubMeshes(template.Name, mesh);
            // One material per kept part, in the same order, so slot k belongs to sub-mesh k.
            // Materials are read for each node, even when the mesh entry is shared.
            entry.Materials = [.. parts.Select(p => ReadMaterial(p.Material))];
            // A node with a skin whose first primitive has no joint numbers falls through to the
            // plain mesh branch, so ReadSkinned can count on JOINTS_0 being there.
            if (node.Skin is { } skin && primitive.GetVertexAccessor("JOINTS_0") is not null)
            {
                if (!skinIndex.TryGetValue((mesh, skin), out var s))
                {
                    s = template.SkinnedMeshes.Count;
                    template.SkinnedMeshes.Add(ReadSkinned(mesh.Name ?? entry.Name, parts, skin));
                    skinIndex.Add((mesh, skin), s);
                }

                entry.SkinnedMesh = s;
            }
            else
            {
                if (!meshIndex.TryGetValue(mesh, out var m))
                {
                    m = template.Meshes.Count;
                    template.Meshes.Add(ReadMesh(mesh.Name ?? entry.Name, parts));
                    meshIndex.Add(mesh, m);
                }

                entry.Mesh = m;
            }
        }

        foreach (var child in node.VisualChildren)
        {
            AddNode(template, child, index, meshIndex, skinIndex);
        }
    }

    // The primitives drawn over the first one's vertices, which become its sub-meshes; one with vertices of its
    // own is left out.
    private static List<MeshPrimitive> SubMeshes(string model, SharpGLTF.Schema2.Mesh mesh)
    {
        var first = mesh.Primitives[0];
        var positions = first.GetVertexAccessor("POSITION");
        var parts = new List<MeshPrimitive> { first };
        for (var i = 1; i < mesh.Primitives.Count; i++)
        {
            var primitive = mesh.Primitives[i];
            // Sharing is judged by accessor identity, not by equal contents. If primitives 0 and 2
            // use one POSITION accessor and 1 has its own, the parts are 0 and 2, and primitive 2
            // becomes sub-mesh 1.
            if (positions is not null && ReferenceEquals(primitive.GetVertexAccessor("POSITION"), positions))
            {
                parts.Add(primitive);
            }
            else
            {
                Log.Warning($"Model '{model}': part {i} of mesh '{mesh.Name}' has vertices of its own; it is not read.");
            }
        }

        return parts;
    }

    private static Material ReadMaterial(SharpGLTF.Schema2.Material? material)
    {
        var result = new Material { Name = material?.Name ?? "" };
        // The shader name travels in the material's extras, where GltfModelWriter puts it. A
        // missing or empty one leaves the material's default shader.
        if (material?.Extras?["shader"]?.GetValue<string>() is { Length: > 0 } shader)
        {
            result.Shader = shader;
        }

        if (material?.FindChannel("BaseColor") is { } channel)
        {
            var c = channel.Color;
            result.Color = new Color(c.X, c.Y, c.Z, c.W);

            // A see-through colour draws after the solid surfaces, back to front.
            if (c.W < 1)
            {
                // The colour's alpha alone decides this: 0.99 moves the material to the later
                // queue, 1 leaves the queue it was created with.
                result.RenderQueue = Material.TransparentQueueStart + 500;
            }
        }

        return result;
    }

    /// <summary>
    /// Vertex data comes from the first part only; the others add just their triangles. Normals and
    /// texture coordinates are optional and are dropped when their count differs from the vertex
    /// count.
    /// </summary>
    private static EngineMesh ReadMesh(string name, List<MeshPrimitive> parts)
    {
        var primitive = parts[0];
        var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new InvalidDataException($"Mesh '{name}' has no positions.");
        var vertices = new Vector3[positions.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = GltfSpace.Point(positions[i]);
        }

        var mesh = new EngineMesh { Name = name, Vertices = vertices };
        if (primitive.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } normals && normals.Count == vertices.Length)
        {
            var n = new Vector3[normals.Count];
            for (var i = 0; i < n.Length; i++)
            {
                // Normals use the same conversion as positions, so an offset or unit scale added
                // to GltfSpace.Point would distort them as well.
                n[i] = GltfSpace.Point(normals[i]);
            }

            mesh.Normals = n;
        }

        if (primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() is { } uv && uv.Count == vertices.Length)
        {
            mesh.Uv = [.. uv];
        }

        mesh.SetSubMeshes([.. parts.Select(static p => GltfSpace.Winding(p.GetIndices().Select(i => (int)i).ToArray()))]);
        return mesh;
    }

    private static SkinnedMesh ReadSkinned(string name, List<MeshPrimitive> parts, Skin skin)
    {
        var primitive = parts[0];
        var mesh = ReadMesh(name, parts);
        var joints = primitive.GetVertexAccessor("JOINTS_0")!.AsVector4Array();
        var weightsIn = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
        var weights = new BoneWeight4[mesh.Vertices.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            var j = joints[i];
            // A mesh with joints but no weights hangs each vertex wholly on its first joint.
            var w = weightsIn is null ? Vector4.UnitX : weightsIn[i];
            var sum = w.X + w.Y + w.Z + w.W;
            // Weights are divided by their sum to keep BoneWeight4's rule that they add up to 1:
            // four weights of 0.5 sum to 2 and become 0.25 each. A sum of zero would divide by
            // zero, so such a vertex goes to its first joint instead.
            if (sum <= 0)
            {
                w = Vector4.UnitX;
                sum = 1;
            }

            // These bone numbers are positions in the skin's joint list, so they index the names
            // and poses filled below, not the template's nodes.
            weights[i] = new BoneWeight4
            {
                Bone0 = (int)j.X,
                Bone1 = (int)j.Y,
                Bone2 = (int)j.Z,
                Bone3 = (int)j.W,
                Weight0 = w.X / sum,
                Weight1 = w.Y / sum,
                Weight2 = w.Z / sum,
                Weight3 = w.W / sum,
            };
        }

        var names = new string[skin.JointsCount];
        var poses = new Matrix4x4[skin.JointsCount];
        for (var i = 0; i < names.Length; i++)
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            names[i] = joint.Name ?? "";
            poses[i] = GltfSpace.Matrix(inverseBind);
        }

        return new SkinnedMesh(mesh, weights, names, poses, skin.Skeleton?.Name ?? "");
    }

    private static AnimationClip ReadClip(Animation animation)
    {
        // Channels are gathered per node name, as ClipPlayer binds tracks by name. Nodes with
        // equal names share a track, and a later channel for the same property replaces the
        // earlier keys. A channel whose target has no name could not be bound and is skipped.
        var tracks = new Dictionary<string, BoneTrack>(StringComparer.Ordinal);
        foreach (var channel in animation.Channels)
        {
            var target = channel.TargetNode?.Name;
            if (string.IsNullOrEmpty(target))
            {
                continue;
            }

            if (!tracks.TryGetValue(target, out var track))
            {
                track = new BoneTrack(target);
                tracks.Add(target, track);
            }

            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    // The keys are put in an array first, so times and values are drawn from one
                    // list and stay matched by index.
                    var t = channel.GetTranslationSampler().GetLinearKeys().ToArray();
                    track.PositionTimes = [.. t.Select(k => k.Key)];
                    track.Positions = [.. t.Select(k => GltfSpace.Point(k.Value))];
                    break;
                case PropertyPath.rotation:
                    var r = channel.GetRotationSampler().GetLinearKeys().ToArray();
                    track.RotationTimes = [.. r.Select(k => k.Key)];
                    track.Rotations = [.. r.Select(k => GltfSpace.Rotation(k.Value))];
                    break;
                case PropertyPath.scale:
                    var s = channel.GetScaleSampler().GetLinearKeys().ToArray();
                    track.ScaleTimes = [.. s.Select(k => k.Key)];
                    track.Scales = [.. s.Select(k => k.Value)];
                    break;
            }
        }

        var clip = new AnimationClip(animation.Name ?? "", [.. tracks.Values], animation.Duration);
        // glTF has no wrap mode, so GltfModelWriter marks a clamping clip in its extras. Any other
        // value leaves the clip's default mode.
        if (animation.Extras?["wrap"]?.GetValue<string>() == "clamp")
        {
            clip.WrapMode = WrapMode.ClampForever;
        }

        return clip;
    }
}
