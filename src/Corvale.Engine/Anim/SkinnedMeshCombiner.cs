using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Anim;

/// <summary>
/// Merges the skinned renderers of one wearer into one skinned mesh of one sub-mesh drawn with one material: every
/// drawn sub-mesh of every source becomes one entry, its vertices, normals and triangles one after another, the bones
/// as the union of the sources' bone nodes, and the UVs moved into a texture atlas that holds each entry's picture
/// (its slot's main texture times its colour, or a block of its colour when it has no texture). Sources whose bind
/// poses put a shared bone elsewhere are moved into the first source's mesh space first.
/// </summary>
public static class SkinnedMeshCombiner
{
    /// <param name="Rects">Each entry's rectangle in the atlas, normalised, origin top left.</param>
    public sealed record Result(SkinnedMesh Mesh, Transform?[] Bones, int AtlasTextureId, int SourceCount, RectF[] Rects);

    /// <summary>The sources that have a mesh, in order: the ones a merge takes.</summary>
    public static List<SkinnedMeshRenderer> Used(IReadOnlyList<SkinnedMeshRenderer> sources) =>
        [.. sources.Where(s => s.SharedMesh is not null)];

    /// <summary>
    /// The sub-meshes a source draws, in order: one per material slot that has a material (a slot past the last
    /// sub-mesh draws nothing of its own here).
    /// </summary>
    public static IEnumerable<int> Entries(SkinnedMeshRenderer source)
    {
        var count = Math.Min(source.SharedMesh?.BindMesh.SubMeshCount ?? 0, source.MaterialCount);
        for (var k = 0; k < count; k++)
        {
            if (source.MaterialAt(k) is not null)
            {
                yield return k;
            }
        }
    }

    /// <summary>Each entry's picture for the atlas: its slot's main texture and colour after the renderer's overrides.</summary>
    public static List<AtlasSource> AtlasSources(IReadOnlyList<SkinnedMeshRenderer> used) =>
        [.. used.SelectMany(s => Entries(s).Select(k => new AtlasSource(s.TextureFor(k), s.ColorFor(k))))];

    /// <summary>
    /// A source UV moved into its atlas rectangle. UVs are clamped to the picture, and kept half an atlas pixel
    /// inside the rectangle so filtering never reads the neighbouring picture.
    /// </summary>
    public static Vector2 AtlasUv(Vector2 uv, RectF rect, int atlasSize)
    {
        var inset = 0.5f / atlasSize;
        var w = MathF.Max(0, rect.Width - 2 * inset);
        var h = MathF.Max(0, rect.Height - 2 * inset);
        return new Vector2(rect.X + MathF.Min(inset, rect.Width / 2) + Math.Clamp(uv.X, 0, 1) * w,
            rect.Y + MathF.Min(inset, rect.Height / 2) + Math.Clamp(uv.Y, 0, 1) * h);
    }

    /// <summary>Merges the sources; the atlas is drawn into <paramref name="atlas"/> when given (reused), else a new one.</summary>
    public static Result Combine(IReadOnlyList<SkinnedMeshRenderer> sources, string name, TextureAtlas? atlas = null)
    {
        var used = Used(sources);
        atlas ??= new TextureAtlas(name + "_atlas");
        var rects = atlas.Pack(AtlasSources(used));
        var (mesh, bones) = MergeMesh(used, rects, name, atlas.Side);
        return new Result(mesh, bones, atlas.TextureId, used.Count, rects);
    }

    /// <summary>
    /// The merged mesh of <paramref name="used"/> (sources with a mesh) and its bone nodes, each entry's UVs moved
    /// into its rectangle of <paramref name="rects"/> (one per entry, as <see cref="AtlasSources"/> lists them).
    /// </summary>
    public static (SkinnedMesh Mesh, Transform?[] Bones) MergeMesh(IReadOnlyList<SkinnedMeshRenderer> used, IReadOnlyList<RectF> rects, string name, int atlasSize)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var weights = new List<BoneWeight4>();
        var boneNodes = new List<Transform?>();
        var boneNames = new List<string>();
        var bindPoses = new List<Matrix4x4>();
        var rootBone = "";
        var entry = 0;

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

            var bind = skin.BindMesh;
            var copied = new int[bind.Vertices.Length];
            foreach (var k in Entries(source))
            {
                // A vertex two sub-meshes share is copied for each, as each maps it into its own picture.
                Array.Fill(copied, -1);
                var rect = rects[entry++];
                foreach (var i in bind.GetTriangles(k))
                {
                    if (copied[i] < 0)
                    {
                        copied[i] = vertices.Count;
                        vertices.Add(Vector3.Transform(bind.Vertices[i], toCombined));
                        normals.Add(i < bind.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(bind.Normals[i], toCombined)) : Vector3.UnitY);
                        uvs.Add(AtlasUv(i < bind.Uv.Length ? bind.Uv[i] : new Vector2(0.5f), rect, atlasSize));
                        var w = skin.Weights[i];
                        weights.Add(w with { Bone0 = remap[w.Bone0], Bone1 = remap[w.Bone1], Bone2 = remap[w.Bone2], Bone3 = remap[w.Bone3] });
                    }

                    triangles.Add(copied[i]);
                }
            }
        }

        var mesh = new Mesh { Name = name };
        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. normals];
        mesh.Uv = [.. uvs];
        mesh.Triangles = [.. triangles];
        return (new SkinnedMesh(mesh, [.. weights], [.. boneNames], [.. bindPoses], rootBone), [.. boneNodes]);
    }

    /// <summary>Draws the merged mesh on a new child of <paramref name="root"/> and hides the sources; returns its renderer.</summary>
    public static SkinnedMeshRenderer Apply(SceneObject root, IReadOnlyList<SkinnedMeshRenderer> sources, string name, TextureAtlas? atlas = null)
    {
        var result = Combine(sources, name, atlas);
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
}
