using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Anim;

/// <summary>
/// Merges the skinned renderers of one wearer into one skinned mesh drawn with one material: the vertices,
/// normals and triangles one after another, the bones as the union of the sources' bone nodes, and the UVs moved
/// into an atlas that holds one block per source (its colour over its picture's place). Sources whose bind poses
/// put a shared bone elsewhere are moved into the first source's mesh space first.
/// </summary>
public static class SkinnedMeshCombiner
{
    /// <summary>Pixels of one atlas block; a source's UVs all point at its block's centre.</summary>
    public const int BlockSize = 4;

    public sealed record Result(SkinnedMesh Mesh, Transform?[] Bones, int AtlasTextureId, int SourceCount);

    public static Result Combine(IReadOnlyList<SkinnedMeshRenderer> sources, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var weights = new List<BoneWeight4>();
        var boneNodes = new List<Transform?>();
        var boneNames = new List<string>();
        var bindPoses = new List<Matrix4x4>();
        var colours = new List<Color>();
        var rootBone = "";
        var used = sources.Where(s => s.SharedMesh is not null).ToList();
        var atlasWidth = Math.Max(1, used.Count) * BlockSize;

        foreach (var source in used)
        {
            var skin = source.SharedMesh!;
            var nodes = source.Bones;
            rootBone = rootBone.Length > 0 ? rootBone : skin.RootBone;

            // Mesh space of this source relative to the combined one, through a bone both know.
            var toCombined = Matrix4x4.Identity;
            for (var b = 0; b < nodes.Length; b++)
            {
                var at = IndexOf(boneNodes, boneNames, nodes[b], skin.BoneNames[b]);
                if (at >= 0)
                {
                    Matrix4x4.Invert(bindPoses[at], out var inverse);
                    toCombined = skin.BindPoses[b] * inverse;
                    break;
                }
            }

            var remap = new int[nodes.Length];
            for (var b = 0; b < nodes.Length; b++)
            {
                var at = IndexOf(boneNodes, boneNames, nodes[b], skin.BoneNames[b]);
                if (at < 0)
                {
                    at = boneNodes.Count;
                    boneNodes.Add(nodes[b]);
                    boneNames.Add(skin.BoneNames[b]);
                    Matrix4x4.Invert(toCombined, out var back);
                    bindPoses.Add(back * skin.BindPoses[b]);
                }

                remap[b] = at;
            }

            var first = vertices.Count;
            var bind = skin.BindMesh;
            var u = (colours.Count * BlockSize + BlockSize * 0.5f) / atlasWidth;
            for (var i = 0; i < bind.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(bind.Vertices[i], toCombined));
                normals.Add(i < bind.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(bind.Normals[i], toCombined)) : Vector3.UnitY);
                uvs.Add(new Vector2(u, 0.5f));
                var w = skin.Weights[i];
                weights.Add(w with { Bone0 = remap[w.Bone0], Bone1 = remap[w.Bone1], Bone2 = remap[w.Bone2], Bone3 = remap[w.Bone3] });
            }

            foreach (var t in bind.Triangles)
            {
                triangles.Add(first + t);
            }

            colours.Add(source.SharedMaterial is { } material ? source.ColorFor(material) : Color.White);
        }

        var mesh = new Mesh { Name = name };
        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. normals];
        mesh.Uv = [.. uvs];
        mesh.Triangles = [.. triangles];
        var combined = new SkinnedMesh(mesh, [.. weights], [.. boneNames], [.. bindPoses], rootBone);
        return new Result(combined, [.. boneNodes], Atlas(name, colours, atlasWidth), used.Count);
    }

    /// <summary>Draws the merged mesh on a new child of <paramref name="root"/> and hides the sources; returns its renderer.</summary>
    public static SkinnedMeshRenderer Apply(SceneObject root, IReadOnlyList<SkinnedMeshRenderer> sources, string name)
    {
        var result = Combine(sources, name);
        var holder = new SceneObject(name) { Layer = root.Layer };
        holder.Transform.SetParent(root.Transform, false);
        var renderer = holder.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = result.Mesh;
        renderer.Bones = result.Bones;
        renderer.UpdateWhenOffscreen = true;
        var material = new Material { Name = name, Color = Color.White };
        material.MainTextureId = result.AtlasTextureId;
        renderer.SharedMaterial = material;
        foreach (var source in sources)
        {
            if (source.SharedMesh is not null)
            {
                source.SceneObject.SetActive(false);
            }
        }

        return renderer;
    }

    private static int IndexOf(List<Transform?> nodes, List<string> names, Transform? node, string name)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (node is not null ? ReferenceEquals(nodes[i], node) : nodes[i] is null && names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Atlas(string name, List<Color> colours, int width)
    {
        var rgba = new byte[width * BlockSize * 4];
        for (var block = 0; block < colours.Count; block++)
        {
            var c = colours[block];
            for (var y = 0; y < BlockSize; y++)
            {
                for (var x = 0; x < BlockSize; x++)
                {
                    var p = ((y * width) + block * BlockSize + x) * 4;
                    rgba[p] = ToByte(c.R);
                    rgba[p + 1] = ToByte(c.G);
                    rgba[p + 2] = ToByte(c.B);
                    rgba[p + 3] = ToByte(c.A);
                }
            }
        }

        return TextureRegistry.Register(name + "_atlas", PngWriter.Encode(width, BlockSize, rgba))!.Id;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
