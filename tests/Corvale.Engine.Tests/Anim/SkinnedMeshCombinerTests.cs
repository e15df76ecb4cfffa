/*
 * Checks that SkinnedMeshCombiner merges several skinned parts into one mesh with one bone list
 * and one texture atlas. The constructor builds a two-bone skeleton, Part makes one-triangle
 * renderers bound to it, and Combine or Apply merges them. The merged vertices follow the order of
 * the parts, so three-vertex parts start at multiples of three. Sample reads the atlas at a merged
 * UV, which ties the UVs, the atlas places and the pixels together in one check.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Anim;

public sealed class SkinnedMeshCombinerTests
{
    /// <summary>
    /// The skeleton that Part binds its renderers to. Sharing the same transforms lets parts merge
    /// their bones by name and follow one pose.
    /// </summary>
    private readonly Transform _root;
    private readonly Transform _head;

    /// <summary>
    /// xUnit creates a new instance for each test, so a test may move the head bone without
    /// affecting the next. The loop is created before the scene objects.
    /// </summary>
    public SkinnedMeshCombinerTests()
    {
        _ = new EngineLoop(new ManualClock());
        _root = new SceneObject("Bip001").Transform;
        _head = new SceneObject("Bip001 Head").Transform;
        _head.SetParent(_root, false);
        _head.LocalPosition = new Vector3(0, 1, 0);
    }

    /// <summary>A one-triangle part weighed to <paramref name="bones"/>, its mesh space moved up by <paramref name="offset"/>.</summary>
    private SkinnedMeshRenderer Part(string name, Color colour, float offset, params string[] bones)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [new(0, offset, 0), new(1, offset, 0), new(0, 1 + offset, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        };
        mesh.Triangles = [0, 1, 2];
        // A bind pose takes a vertex from mesh space to bone space: it undoes the bone's rest
        // height, 1 for the head and 0 for the root, and the part's own offset. A part raised by 2
        // and bound to the head therefore gets -3, and its first vertex at height 2 skins to 2 - 3
        // + 1 = 0.
        var poses = bones.Select(b => Matrix4x4.CreateTranslation(0, -(b == "Bip001 Head" ? 1 : 0) - offset, 0)).ToArray();
        // The last vertex belongs to the last bone named. With two bones a part is weighed to
        // both, with one bone the index is 0 and the three vertices share it.
        var skin = new SkinnedMesh(mesh, [BoneWeight4.Single(0), BoneWeight4.Single(0), BoneWeight4.Single(bones.Length - 1)], bones, poses);
        var renderer = new SceneObject(name).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = skin;
        // Binding comes after the mesh is assigned, since the names asked for are the mesh's bone
        // names.
        renderer.BindBones(n => n == "Bip001" ? _root : n == "Bip001 Head" ? _head : null);
        renderer.SharedMaterial = new Material { Color = colour };
        return renderer;
    }

    [Fact]
    public void Parts_merge_into_one_mesh_with_the_union_of_their_bones_and_one_atlas_place_each()
    {
        var coat = Part("coat", new Color(1, 0, 0), 0, "Bip001", "Bip001 Head");
        var hair = Part("hair", new Color(0, 0, 1), 0, "Bip001 Head");

        var result = SkinnedMeshCombiner.Combine([coat, hair], "skinSmr");

        // Both parts bring three vertices, and the hair's indices are shifted by the three of the
        // coat. Both parts name the head bone, but the merged list holds it once.
        Assert.Equal(6, result.Mesh.BindMesh.Vertices.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5], result.Mesh.BindMesh.Triangles);
        Assert.Equal(["Bip001", "Bip001 Head"], result.Mesh.BoneNames);
        Assert.Same(_head, result.Bones[1]);
        // The hair's only bone is the combined mesh's second.
        Assert.Equal(1, result.Mesh.Weights[3].Bone0);
        Assert.True(TextureRegistry.TryGet(result.AtlasTextureId, out var atlas));
        // Two blocks of colour take the smallest square that holds them, not the largest atlas.
        Assert.Equal((8, 8), (atlas.Width, atlas.Height));
        // Parts without a texture show their colour: their UVs point into a block of it.
        var pixels = StbImageSharp.ImageResult.FromMemory(atlas.Encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
        Assert.Equal((255, 0, 0), Sample(pixels, 8, result.Mesh.BindMesh.Uv[0]));
        Assert.Equal((0, 0, 255), Sample(pixels, 8, result.Mesh.BindMesh.Uv[5]));
    }

    private static (int R, int G, int B) Sample(byte[] rgba, int size, Vector2 uv)
    {
        // Turns a UV into a byte offset, with v = 0 on the first row and four bytes per pixel. For
        // size 8 the UV (0.5, 0.25) is column 4 of row 2, pixel 20, byte 80. The UV must lie below
        // 1, or the read slips into the next row or past the end.
        var p = ((int)(uv.Y * size) * size + (int)(uv.X * size)) * 4;
        return (rgba[p], rgba[p + 1], rgba[p + 2]);
    }

    [Fact]
    public void A_textured_parts_uvs_move_into_its_atlas_place_where_the_atlas_shows_the_same_texels()
    {
        // An 8 x 8 picture whose texel (x, y) is (x * 30, y * 30, 77), drawn at half red.
        var rgba = new byte[8 * 8 * 4];
        // Column and row are written into red and green, so a texel read back tells which place it
        // came from. The largest value is 7 * 30 = 210 and fits a byte.
        for (var i = 0; i < 64; i++)
        {
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i % 8 * 30), (byte)(i / 8 * 30), 77, 255);
        }

        var picture = TextureRegistry.Register("cloth", PngWriter.Encode(8, 8, rgba))!.Id;
        var plain = Part("plain", new Color(0, 1, 0), 0, "Bip001");
        var cloth = Part("cloth", new Color(0.5f, 1, 1), 0, "Bip001");
        // The UVs include the edges: a corner at 0, a point just short of the right side and a v
        // of exactly 1, which must still land inside the picture's own place.
        Vector2[] uvs = [new(0, 0), new(0.99f, 0.3f), new(0.45f, 1)];
        cloth.SharedMesh!.BindMesh.Uv = uvs;
        cloth.SharedMaterial!.MainTextureId = picture;
        using var atlas = new TextureAtlas("a", 64);

        var result = SkinnedMeshCombiner.Combine([plain, cloth], "skinSmr", atlas);

        Assert.Equal(atlas.TextureId, result.AtlasTextureId);
        var rect = result.Rects[1];
        // The atlas is as large as its pictures need: an 8-pixel picture and a block of colour fit 16 pixels.
        Assert.Equal(16, atlas.Side);
        Assert.Equal((8f / 16, 8f / 16), (rect.Width, rect.Height));
        for (var i = 0; i < 3; i++)
        {
            // The cloth is the second part, so its vertices start at index 3.
            var merged = result.Mesh.BindMesh.Uv[3 + i];
            Assert.True(rect.Contains(merged), $"UV {merged} is outside {rect}");
            // Works out the texel the UV showed before the merge; the Min puts v = 1 on the last
            // row, 7, instead of 8. The second UV (0.99, 0.3) is texel (7, 2), whose colour (210,
            // 60, 77) becomes (105, 60, 77) once the half red of the material is baked into the
            // atlas.
            var texel = ((int)Math.Min(7, uvs[i].X * 8), (int)Math.Min(7, uvs[i].Y * 8));
            Assert.Equal(((int)Math.Round(texel.Item1 * 30 * 0.5f), texel.Item2 * 30, 77), Sample(atlas.Pixels, atlas.Side, merged));
        }

        // The registry is shared by the whole process, so the picture registered above is given
        // back here.
        TextureRegistry.Release(picture);
    }

    [Fact]
    public void A_part_in_another_mesh_space_is_moved_so_the_merged_mesh_skins_to_the_same_place()
    {
        var coat = Part("coat", Color.White, 0, "Bip001", "Bip001 Head");
        var raised = Part("raised", Color.White, 2, "Bip001 Head");
        // The head leaves its bind position before anything is compared. In the bind pose a wrong
        // bone or bind pose could go unnoticed.
        _head.LocalPosition = new Vector3(0.5f, 1.5f, 0);
        var before = raised.DrawnMesh!.Vertices.Select(v => Vector3.Transform(v, raised.Transform.LocalToWorld)).ToArray();

        var merged = SkinnedMeshCombiner.Apply(new SceneObject("character"), [coat, raised], "skinSmr");
        // The coat's mesh space has no offset while the other part's is raised by 2, so the merge
        // must bring both into one space. The raised part's first vertex should skin to height 2 -
        // 3 + 1.5 = 0.5 from either mesh.
        merged.Skin();
        var after = merged.DrawnMesh!.Vertices.Skip(3).Select(v => Vector3.Transform(v, merged.Transform.LocalToWorld)).ToArray();

        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f, $"vertex {i}: {before[i]} became {after[i]}");
        }

        // Apply hides the parts it has merged, otherwise the character would be drawn twice.
        Assert.False(raised.SceneObject.ActiveSelf);
        Assert.False(coat.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_sub_mesh_shows_its_own_slots_picture_and_slots_with_one_picture_share_its_place()
    {
        var face = Part("face", Color.White, 0, "Bip001", "Bip001 Head");
        var mesh = face.SharedMesh!.BindMesh;
        mesh.Vertices = [.. mesh.Vertices, new(2, 0, 0)];
        mesh.Normals = [.. mesh.Normals, Vector3.UnitZ];
        var skin = face.SharedMesh;
        // A fourth vertex needs a fourth weight, so the skinned mesh is built again around the
        // enlarged mesh, and the renderer is bound again because its mesh was replaced.
        face.SharedMesh = new SkinnedMesh(mesh, [.. skin.Weights, BoneWeight4.Single(1)], skin.BoneNames, skin.BindPoses);
        face.BindBones(n => n == "Bip001" ? _root : _head);
        // Three slots: the first two share vertex 1 and 2; the third draws the same picture as the first.
        mesh.SetSubMeshes([0, 1, 2], [1, 3, 2], [2, 1, 0]);
        face.SharedMaterials = [new Material { Color = new Color(1, 0, 0) }, new Material { Color = new Color(0, 1, 0) }, new Material { Color = new Color(1, 0, 0) }];
        using var atlas = new TextureAtlas("a", 64);

        var result = SkinnedMeshCombiner.Combine([face], "skinSmr", atlas);

        // There is one rectangle per material slot, not per picture. Slots one and three are
        // different material objects of the same red, yet they get the same place.
        Assert.Equal(3, result.Rects.Length);
        Assert.Equal(result.Rects[0], result.Rects[2]);
        Assert.NotEqual(result.Rects[0], result.Rects[1]);
        var merged = result.Mesh.BindMesh;
        // The shared vertices are copied for the second slot, so each copy reads its own slot's colour.
        Assert.Equal(9, merged.Vertices.Length);
        Assert.Equal(1, merged.SubMeshCount);
        // Source vertex 1 is used by the three slots, at merged corners 1, 3 and 7. Its position
        // is the same in the copies, but the colours read below are red, green and red. With three
        // corners in each of three slots, the copies make nine vertices.
        Assert.Equal(mesh.Vertices[1], merged.Vertices[merged.Triangles[3]]);
        Assert.Equal((255, 0, 0), Sample(atlas.Pixels, atlas.Side, merged.Uv[merged.Triangles[1]]));
        Assert.Equal((0, 255, 0), Sample(atlas.Pixels, atlas.Side, merged.Uv[merged.Triangles[3]]));
        Assert.Equal((255, 0, 0), Sample(atlas.Pixels, atlas.Side, merged.Uv[merged.Triangles[7]]));
    }
}
