/*
 * Checks how a character's face and skin-showing parts are merged into one renderer with one
 * texture atlas, and which costume changes cause a new merge. The tests start from Dressed, change
 * something, let the loads settle and compare counters: CombineCount rises with every merge,
 * MeshCombineCount only when mesh and uvs are rebuilt too. CombineIDs tells which items the last
 * merge was made for. The atlas lives in the static TextureRegistry and is looked up there by the
 * id in the merged material.
 */
using Corvale.Engine.Anim;
using Corvale.Engine.Render;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.Tests.World;

public sealed class PlayerCombineTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A boy in the skin-showing coat with a face and red lips.</summary>
    private Player Dressed(params uint[] worn)
    {
        // The defaults are replaced before loading, because they decide what the character wears
        // at first and what returns when an item is taken off. Settling afterwards makes sure the
        // first merge is done before a test reads its counters.
        var data = Data(worn);
        data.defaultCloths = [Hair, SkinCoat, Pants, Shoes, Skin, RoundFace, RedLips];
        var player = _f.Loaded(data);
        _f.Settle(player);
        return player;
    }

    /// <summary>
    /// Inactive objects are included because the merge switches its source renderers off, and a
    /// search of active ones would miss them. Single throws when no renderer or more than one has
    /// the name.
    /// </summary>
    private static SkinnedMeshRenderer Renderer(Player p, string name) =>
        p.EntityObject!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == name);

    /// <summary>
    /// Reads the encoded picture behind the merged material, or an empty array when that texture is
    /// not registered.
    /// </summary>
    private static byte[] AtlasBytes(Player p) =>
        TextureRegistry.TryGet(p.SkinSmr!.SharedMaterial!.MainTextureId, out var data) ? data.Encoded : [];

    [Fact]
    public void A_loaded_character_merges_its_face_and_skin_parts_once_into_one_renderer_and_hides_the_sources()
    {
        var player = Dressed();

        // Every part calls the check as it goes on; the merge waits for the last of them.
        Assert.Equal(1, player.CombineCount);
        // The list also holds hair, trousers and shoes, which keep their own renderers, but it
        // leaves out the Skin item.
        Assert.Equal([Hair, SkinCoat, Pants, Shoes, RoundFace, RedLips], player.CombineIDs);
        var merged = player.SkinSmr!;
        Assert.Equal(Player.SkinSmrName, merged.SceneObject.Name);
        Assert.Same(player.EntityTransform, merged.Transform.Parent);
        // The coat's triangle and the face's four slots, one sub-mesh, skinned by the character's own bones.
        Assert.Equal(3 + 4 * 3, merged.SharedMesh!.BindMesh.Vertices.Length);
        Assert.Equal(1, merged.SharedMesh.BindMesh.SubMeshCount);
        // Bones are compared by reference: each must be the very object the character gives for
        // that name, not a copy with the same name.
        Assert.All(merged.Bones, b => Assert.Same(player.GetBone(b!.SceneObject.Name), b));
        // The material is the first source's (the coat's) with the atlas as its textures.
        var material = merged.SharedMaterial!;
        Assert.Equal("Character/Skin", material.Shader);
        Assert.NotEqual(0, material.MainTextureId);
        Assert.Equal(material.MainTextureId, material.GetTexture(Player.ChannelTexName));
        Assert.True(TextureRegistry.TryGet(material.MainTextureId, out var atlas));
        // The parts' few small pictures take a small square, not the largest atlas.
        Assert.Equal(atlas.Width, atlas.Height);
        Assert.InRange(atlas.Width, TextureAtlas.PlainSize, 64);

        // The sources are hidden, not destroyed; the parts of the base family draw as they are.
        foreach (var name in (string[])["m_coat_skin_mesh", "b_face_000"])
        {
            var source = Renderer(player, name);
            Assert.False(source.SceneObject.ActiveSelf, name);
            Assert.False(source.SceneObject.IsDestroyed, name);
        }

        Assert.True(Renderer(player, "m_hair_mesh").SceneObject.ActiveSelf);
        Assert.True(Renderer(player, "b_body_000").SceneObject.ActiveSelf);
    }

    [Fact]
    public void New_lips_redraw_the_atlas_alone_and_a_new_skin_part_rebuilds_mesh_uvs_and_atlas()
    {
        var player = Dressed();
        // Mesh and atlas are kept from before the change, to tell a reused mesh from a rebuilt one
        // and an old picture from a new one.
        var mesh = player.SkinSmr!.SharedMesh;
        var atlas = AtlasBytes(player);

        player.LoadAndPutOnCostume([PlumLips]);
        _f.Settle(player);

        // The first load merged once, mesh included. The plum lips add a merge but no mesh build,
        // since they fit the place of the red ones and the uvs stay valid.
        Assert.Equal((2, 1), (player.CombineCount, player.MeshCombineCount));
        Assert.Same(mesh, player.SkinSmr!.SharedMesh);
        Assert.NotEqual(atlas, AtlasBytes(player));
        Assert.Equal([Hair, SkinCoat, Pants, Shoes, RoundFace, PlumLips], player.CombineIDs);

        player.LoadAndPutOnCostume([SkinGloves]);
        _f.Settle(player);

        Assert.Equal((3, 2), (player.CombineCount, player.MeshCombineCount));
        var rebuilt = player.SkinSmr!.SharedMesh!;
        Assert.NotSame(mesh, rebuilt);
        // Three vertices each for coat and gloves plus twelve for the face make 18; before the
        // gloves it was 15.
        Assert.Equal(3 + 3 + 4 * 3, rebuilt.BindMesh.Vertices.Length);
        Assert.False(Renderer(player, "m_gloves_skin_mesh").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lips_of_another_size_move_in_the_atlas_so_the_uvs_are_rebuilt_with_it()
    {
        var player = Dressed();
        var uv = player.SkinSmr!.SharedMesh!.BindMesh.Uv;

        player.LoadAndPutOnCostume([WideLips]);
        _f.Settle(player);

        // Lips of the same size would give (2, 1). Here the places in the atlas shift, and old uvs
        // would point at the wrong parts of the picture.
        Assert.Equal((2, 2), (player.CombineCount, player.MeshCombineCount));
        Assert.NotEqual(uv, player.SkinSmr!.SharedMesh!.BindMesh.Uv);
    }

    [Fact]
    public void Taking_a_part_off_leaves_the_merge_as_it_is_and_swapping_a_suit_for_a_coat_merges_once()
    {
        var player = Dressed(SkinGloves);
        // Dressing has already merged, so the checks below count upwards from this value.
        var merges = player.CombineCount;

        // The set only lost an id: no merge.
        player.PutOffOneCostume(Slot.Gloves);
        // The counter is read without settling, because taking the gloves off starts no load here.
        Assert.Equal(merges, player.CombineCount);

        player.LoadAndPutOnCostume([UpBody]);
        _f.Settle(player);
        Assert.Equal(merges + 1, player.CombineCount);
        // The suit covers the coat's slot, so the skin coat must leave the merge as well.
        Assert.DoesNotContain(SkinCoat, player.CombineIDs);

        // The suit goes off and the default hair comes back while the coat is not on yet: one merge, after the coat.
        player.LoadAndPutOnCostume([SkinCoat]);
        _f.Settle(player);
        Assert.Equal(merges + 2, player.CombineCount);
        Assert.Equal([Hair, SkinCoat, Pants, Shoes, RoundFace, RedLips], player.CombineIDs);
        // Back to 3 + 12 = 15 vertices: nothing of the gloves or the suit is left in the mesh.
        Assert.Equal(3 + 4 * 3, player.SkinSmr!.SharedMesh!.BindMesh.Vertices.Length);
    }

    [Fact]
    public void The_skin_colour_is_set_on_the_merged_renderer()
    {
        var player = Dressed();
        var block = new MaterialPropertyBlock();

        // The colour is kept in the renderer's property block, so that is where it is read, both
        // before and after the change.
        player.SkinSmr!.GetPropertyBlock(block);
        Assert.True(block.TryGetColor(Player.BlockColorName, out var worn));
        Assert.Equal(Color.FromBytes(230, 200, 180, 255), worn);

        player.ChangeSkinColor((10, 20, 30, 255));
        player.SkinSmr.GetPropertyBlock(block);
        Assert.True(block.TryGetColor(Player.BlockColorName, out var changed));
        Assert.Equal(Color.FromBytes(10, 20, 30, 255), changed);
    }

    [Fact]
    public void Destroying_the_character_releases_the_atlas_and_the_merged_mesh()
    {
        var player = Dressed();
        // The renderer and the atlas id are taken before Destroy, because SkinSmr is null
        // afterwards and could no longer lead to them.
        var merged = player.SkinSmr!;
        var atlas = merged.SharedMaterial!.MainTextureId;

        player.Destroy();

        // The registry is static, so an atlas left in it would outlive the character.
        Assert.False(TextureRegistry.TryGet(atlas, out _));
        Assert.Null(merged.SharedMesh);
        Assert.Null(player.SkinSmr);
        Assert.Empty(player.CombineIDs);
    }
}
