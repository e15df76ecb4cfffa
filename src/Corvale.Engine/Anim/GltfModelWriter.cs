/*
 * Builds a glTF model in memory from a template and returns it as GLB bytes. Write works in passes
 * that depend on each other: it creates the nodes, indexes them by name, attaches meshes and
 * skins, then adds the animations, since skins and tracks find their nodes by name.
 * WritePrimitives turns one engine mesh into primitives over shared vertex accessors, with Vertex
 * packing the float data, and Keys prepares animation keys. The reader calls the same GltfSpace
 * conversions, so a round trip restores the values only while each conversion is its own inverse.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using EngineMesh = Corvale.Engine.Render.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Corvale.Engine.Anim;

/// <summary>
/// Writes a <see cref="ModelTemplate"/> as a binary glTF file through SharpGLTF: its nodes with extras, one mesh
/// primitive per sub-mesh of each drawing node (sharing the node's vertices) with its slot's base-colour material, skins with their inverse bind matrices and its clips as
/// animations. The output depends only on the template, so a content build is repeatable.
/// </summary>
public static class GltfModelWriter
{
    public static byte[] Write(ModelTemplate template)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var nodes = new GltfNode[template.Nodes.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = template.Nodes[i];
            // The parent must already be in the array, so the template has to list each parent
            // before its children. A negative parent makes a root of the scene.
            var node = n.Parent < 0 ? scene.CreateNode(n.Name) : nodes[n.Parent].CreateNode(n.Name);
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(n.Scale, GltfSpace.Rotation(n.Rotation), GltfSpace.Point(n.Position));
            if (n.Extras is not null)
            {
                // Extras are kept in the template as JSON text and must parse, or the write fails
                // here.
                node.Extras = JsonNode.Parse(n.Extras);
            }

            nodes[i] = node;
        }

        var byName = new Dictionary<string, GltfNode>(StringComparer.Ordinal);
        foreach (var node in nodes)
        {
            // The first node in template order wins a repeated name, so joints and tracks with
            // that name go to it.
            byName.TryAdd(node.Name, node);
        }

        // This needs a second pass because a skin may name bones that come later in the node list
        // than the node wearing it.
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = template.Nodes[i];
            if (n.Mesh >= 0)
            {
                // A mesh is created per node even when two nodes share a template mesh, because
                // glTF ties materials to primitives while the template keeps them on the node.
                // Reading the result back gives one mesh entry for each such node.
                var mesh = model.CreateMesh(template.Meshes[n.Mesh].Name);
                WritePrimitives(model, mesh, template.Meshes[n.Mesh], null, n.Materials);
                nodes[i].Mesh = mesh;
            }
            else if (n.SkinnedMesh >= 0)
            {
                var skinned = template.SkinnedMeshes[n.SkinnedMesh];
                var mesh = model.CreateMesh(skinned.Name);
                WritePrimitives(model, mesh, skinned.BindMesh, skinned, n.Materials);
                nodes[i].Mesh = mesh;
                var skin = model.CreateSkin(skinned.Name + "_skin");
                var joints = new List<(GltfNode, Matrix4x4)>();
                for (var b = 0; b < skinned.BoneNames.Length; b++)
                {
                    // Joints must follow the order of BoneNames, since the vertices refer to them
                    // by position. Skipping a missing bone would shift the later ones, so it stops
                    // the write.
                    var joint = byName.GetValueOrDefault(skinned.BoneNames[b])
                        ?? throw new InvalidOperationException($"Skinned mesh '{skinned.Name}' names bone '{skinned.BoneNames[b]}' the model lacks.");
                    joints.Add((joint, GltfSpace.Matrix(skinned.BindPoses[b])));
                }

                skin.BindJoints(joints);
                // A root bone that matches no node leaves the skeleton unset, which the reader
                // turns into an empty name.
                if (byName.TryGetValue(skinned.RootBone, out var root))
                {
                    skin.Skeleton = root;
                }

                nodes[i].Skin = skin;
            }
        }

        foreach (var clip in template.Clips)
        {
            var animation = model.CreateAnimation(clip.Name);
            if (clip.WrapMode == WrapMode.ClampForever)
            {
                animation.Extras = new JsonObject { ["wrap"] = "clamp" };
            }

            foreach (var track in clip.Tracks)
            {
                // Unlike a missing joint, a track for a node the model lacks is passed over, and
                // the rest of the clip is still written.
                if (!byName.TryGetValue(track.BoneName, out var node))
                {
                    continue;
                }

                if (track.HasPosition)
                {
                    // The final argument asks for linear interpolation, matching the linear keys
                    // the reader fetches.
                    animation.CreateTranslationChannel(node, Keys(track.PositionTimes, track.Positions, GltfSpace.Point), true);
                }

                if (track.HasRotation)
                {
                    animation.CreateRotationChannel(node, Keys(track.RotationTimes, track.Rotations, GltfSpace.Rotation), true);
                }

                if (track.HasScale)
                {
                    animation.CreateScaleChannel(node, Keys(track.ScaleTimes, track.Scales, static v => v), true);
                }
            }
        }

        return [.. model.WriteGLB()];
    }

    /// <summary>
    /// Pairs times with values up to the shorter array. At a repeated time the last value wins:
    /// times 0, 0.5, 0.5 with values a, b, c give a at 0 and c at 0.5.
    /// </summary>
    private static Dictionary<float, T> Keys<T>(float[] times, T[] values, Func<T, T> convert)
    {
        var keys = new Dictionary<float, T>();
        for (var i = 0; i < times.Length && i < values.Length; i++)
        {
            keys[times[i]] = convert(values[i]);
        }

        return keys;
    }

    private static void WritePrimitives(ModelRoot model, SharpGLTF.Schema2.Mesh mesh, EngineMesh source, SkinnedMesh? skinned, Render.Material[] materials)
    {
        // The accessors are made once and set on each primitive below. This sharing matters, as
        // the reader drops a later primitive whose POSITION accessor is not the first one's.
        var vertices = new Dictionary<string, Accessor>(StringComparer.Ordinal)
        {
            ["POSITION"] = Vertex(model, source.Vertices.Select(GltfSpace.Point).ToArray(), DimensionType.VEC3),
        };
        // Attributes of one primitive must have equal counts, so normals, and likewise texture
        // coordinates, are left out unless there is one per vertex.
        if (source.Normals.Length == source.Vertices.Length)
        {
            vertices["NORMAL"] = Vertex(model, source.Normals.Select(GltfSpace.Point).ToArray(), DimensionType.VEC3);
        }

        if (source.Uv.Length == source.Vertices.Length)
        {
            vertices["TEXCOORD_0"] = Vertex(model, source.Uv, DimensionType.VEC2);
        }

        if (skinned is not null)
        {
            // Four joint numbers per vertex lie side by side, so vertex 2 fills elements 8 to 11.
            // Bone numbers must fit in 0 to 65535.
            var joints = new ushort[skinned.Weights.Length * 4];
            var weights = new Vector4[skinned.Weights.Length];
            for (var i = 0; i < skinned.Weights.Length; i++)
            {
                var w = skinned.Weights[i];
                joints[i * 4] = (ushort)w.Bone0;
                joints[i * 4 + 1] = (ushort)w.Bone1;
                joints[i * 4 + 2] = (ushort)w.Bone2;
                joints[i * 4 + 3] = (ushort)w.Bone3;
                weights[i] = new Vector4(w.Weight0, w.Weight1, w.Weight2, w.Weight3);
            }

            var jointView = model.UseBufferView(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
            var jointAccessor = model.CreateAccessor();
            jointAccessor.SetVertexData(jointView, 0, skinned.Weights.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
            vertices["JOINTS_0"] = jointAccessor;
            vertices["WEIGHTS_0"] = Vertex(model, weights, DimensionType.VEC4);
        }

        for (var k = 0; k < source.SubMeshCount; k++)
        {
            var primitive = mesh.CreatePrimitive();
            foreach (var (attribute, accessor) in vertices)
            {
                primitive.SetVertexAccessor(attribute, accessor);
            }

            var indices = GltfSpace.Winding(source.GetTriangles(k)).Select(i => (uint)i).ToArray();
            var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);

            // A sub-mesh past the node's slots takes the last slot's material, as the renderer draws it.
            var slot = materials.Length > 0 ? materials[Math.Min(k, materials.Length - 1)] : null;
            var material = model.CreateMaterial(slot?.Name ?? "");
            // This must come before FindChannel, which has a BaseColor channel to return only once
            // the material has its metallic-roughness part.
            material.InitializePBRMetallicRoughness();
            var channel = material.FindChannel("BaseColor")!.Value;
            var color = slot?.Color ?? Render.Color.White;
            // The render queue is not written; the reader works it out again from this alpha. A
            // node without slots gets white.
            channel.Color = new Vector4(color.R, color.G, color.B, color.A);
            // The default shader is left out, and the reader takes its absence to mean the
            // default.
            if (slot is not null && slot.Shader != Render.Material.DefaultShader)
            {
                // glTF has no shader names; the one a material is drawn with (and its family) rides in its extras.
                material.Extras = new JsonObject { ["shader"] = slot.Shader };
            }

            primitive.Material = material;
        }
    }

    /// <summary>
    /// Copies the array's memory as it stands into a buffer view, tightly packed. T must therefore
    /// consist of exactly the floats that the dimensions name, such as Vector3 with VEC3 at 12
    /// bytes an element.
    /// </summary>
    private static Accessor Vertex<T>(ModelRoot model, T[] data, DimensionType dimensions) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }
}
