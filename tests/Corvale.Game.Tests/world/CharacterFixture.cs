/*
 * Builds a small world for character tests: item, equipment and character tables, and bundles for
 * models, clips, effects, pictures and rooms written into the resource cache. The constructor does
 * this once; the local function Item adds the table rows and, for cloth, the bundle, and the
 * tables are set when the rows are complete. Models come from a few builders that share one
 * skeleton, so the bone names fit between body, cloth and clips. Tests then create a player with
 * Data and Loaded, advance time with Step, and use Settle to wait for costumes.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Resources;
using Corvale.Game.World;

namespace Corvale.Game.Tests.World;

/// <summary>
/// Characters over a cached set of tiny models: a body "boy_base" with a two-bone skeleton, cloth parts that are one
/// skinned quad each, the clips "idle", "zou", "paobu" and "wave" (2 s), and the tables that name them.
/// </summary>
public sealed class CharacterFixture : IDisposable
{
    /// <summary>
    /// Item ids. Some also occur in clip names made below: CoatA 12 in fs_12_xiuxian, DanceCoat 80
    /// in fs_80_daiji, EnterCoat 90 in fs_90_sc and WalkCoat 97 in fs_97_zoulu, so id and clip have
    /// to change together.
    /// </summary>
    public const uint Hair = 1, Coat = 2, Pants = 3, Shoes = 4, Skin = 5, CoatA = 12, CoatB = 13, PantsP = 23, All = 40, UpBody = 50, AllBody = 60, Vehicle = 70, DanceCoat = 80, EnterCoat = 90, TailHair = 95, TailCoat = 96, WalkCoat = 97, BlueEyes = 100, DarkBrows = 101, RoundFace = 102, RedLips = 103, PlumLips = 104, WideLips = 105, SkinCoat = 110, SkinGloves = 111;

    /// <summary>
    /// Owns the engine loop, the host and the cache folder that this fixture fills; it is disposed
    /// with the fixture.
    /// </summary>
    private readonly ResourceFixture _f = new();

    public CharacterFixture()
    {
        // Loads advance only when these two are updated, so they run at the start of each frame.
        // The downloader goes first, which lets the loader see its results in the same frame.
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
        // Rows gather in these two lists, one of each per item under the same id, and become
        // tables once the items are all declared.
        var items = new List<Item_t_item>();
        var equips = new List<Item_t_equip>();
        // Adds one wearable item. The flags choose its special actions, config adds effects and
        // spring bones, and cloth: false leaves out the model bundle.
        void Item(uint id, ItemCoustum_2rdType slot, string model, bool cloth = true, bool rest = false, bool standby = false, bool enter = false, string? config = null, bool walk = false, string shader = Material.DefaultShader)
        {
            items.Add(new Item_t_item { f_ItemID = id, f_Type2 = (byte)slot });
            // Some fields follow from the others: a colour string is given for the skin slot
            // alone, effects are on when there is a config, and a walk action comes with speed 3,
            // otherwise 0.
            equips.Add(new Item_t_equip { f_ItemID = id, f_Model = model, f_RestAction = rest, f_StandbyAction = standby, f_EnterAction = enter, f_SkinValue = slot == ItemCoustum_2rdType.Skin ? "230,200,180,255" : "", f_CanEffect = config is not null, f_CanAction = walk, f_Speed = walk ? 3 : 0 });
            if (cloth)
            {
                // Besides the model, the bundle lists the bone names, in the same order as AddQuad
                // binds them, so the mesh can be attached to the body's skeleton.
                var bundle = new BundleWriter().Add(model, AssetKinds.Prefab, model + ".glb", GltfModelWriter.Write(Cloth(model, shader)))
                    .Add(model + "_mesh_bone", ClothAssetItem.SkinnedInfoKind, "i.json", """{"BoneNames":["Bip001","Bip001 Head"],"RootBone":"Bip001"}"""u8.ToArray());
                if (config is not null)
                {
                    // The config is a third asset in the same bundle, named after the model with
                    // "_config" added.
                    bundle.Add(model + "_config", ClothAssetItem.ClothConfigKind, "c.json", System.Text.Encoding.UTF8.GetBytes(config));
                }

                Cache($"Model/Cloth/{model}.u", bundle);
            }
        }

        // A hair with a two-node tail chain on the head and two effects, one on a bone the body lacks; a coat whose
        // chain has the same root name.
        const string tail = """
            {"Effects":[{"EffectName":"fx_spark","RootName":"Bip001 Head","LocalOffset":{"X":0,"Y":0.2,"Z":0}},{"EffectName":"fx_glow","RootName":"Bip009"}],
             "SpringBones":[{"RootBone":"tail_root","m_Radius":0.02,"m_Damping":0.1,"m_Elasticity":0.1,"m_Stiffness":0,"m_Inert":0,
               "Bones":[{"BoneName":"tail_root","RootName":"Bip001 Head","LocalPos":{"X":0,"Y":0,"Z":-0.1},"ChildList":["tail_tip","tail_lost"]},
                        {"BoneName":"tail_tip","RootName":"tail_root","LocalPos":{"X":0,"Y":-0.3,"Z":0}}]}]}
            """;
        // The child list also names tail_lost, which has no bone entry, so the chain that can be
        // built has two nodes.
        Item(TailHair, ItemCoustum_2rdType.Hair, "m_hair_tail", config: tail);
        Item(WalkCoat, ItemCoustum_2rdType.Coat, "m_coat_walk", walk: true);
        // This chain hangs from Bip001 and not from the head, and has a single node, so it can be
        // told apart from the hair's chain.
        Item(TailCoat, ItemCoustum_2rdType.Coat, "m_coat_tail", config: """{"SpringBones":[{"RootBone":"tail_root","Bones":[{"BoneName":"tail_root","RootName":"Bip001","ChildList":[]}]}]}""");
        foreach (var fx in (ReadOnlySpan<string>)["fx_spark", "fx_glow"])
        {
            // An effect needs no mesh here: one named node is enough to see that it was loaded and
            // where it was attached.
            var effect = new ModelTemplate(fx);
            effect.Nodes.Add(new TemplateNode { Name = fx });
            Cache($"Effect/Cloth/{fx}.u", new BundleWriter().Add(fx, AssetKinds.Prefab, fx + ".glb", GltfModelWriter.Write(effect)));
        }

        // These first five items form the default outfit that Data hands to each player.
        Item(Hair, ItemCoustum_2rdType.Hair, "m_hair");
        Item(Coat, ItemCoustum_2rdType.Coat, "m_coat");
        Item(Pants, ItemCoustum_2rdType.Pants, "m_pants");
        Item(Shoes, ItemCoustum_2rdType.Shoes, "m_shoes");
        // Skin is a colour taken from the table row, so it has no model to load.
        Item(Skin, ItemCoustum_2rdType.Skin, "m_skin", cloth: false);
        // The rest flag goes with the 3-second clip fs_12_xiuxian.
        Item(CoatA, ItemCoustum_2rdType.Coat, "m_coat_a", rest: true);
        Item(CoatB, ItemCoustum_2rdType.Coat, "m_coat_b");
        Item(PantsP, ItemCoustum_2rdType.Pants, "m_pants_p");
        Item(All, ItemCoustum_2rdType.All, "m_all");
        Item(UpBody, ItemCoustum_2rdType.UpBody, "m_upbody");
        Item(AllBody, ItemCoustum_2rdType.AllBody, "m_allbody");
        Item(Vehicle, ItemCoustum_2rdType.Vehicle, "m_vehicle", cloth: false);
        Item(DanceCoat, ItemCoustum_2rdType.Coat, "m_coat_dance", standby: true);
        // Parts that show skin: drawn with the skin shader family, so the wearer merges them with the face.
        Item(SkinCoat, ItemCoustum_2rdType.Coat, "m_coat_skin", shader: "Character/Skin");
        Item(SkinGloves, ItemCoustum_2rdType.Gloves, "m_gloves_skin", shader: "Character/Skin");
        // The enter flag goes with the half-second clip fs_90_sc, kept short so that a test soon
        // gets past it.
        Item(EnterCoat, ItemCoustum_2rdType.Coat, "m_coat_enter", enter: true);
        // Face items are pictures written into the face renderer's slots.
        // The lips differ in colour; the wide ones are a picture of another size.
        foreach (var (id, slot, model, size, rgb) in (ReadOnlySpan<(uint, ItemCoustum_2rdType, string, int, byte[])>)[
            (BlueEyes, ItemCoustum_2rdType.Eye, "m_eye_blue", 1, [40, 90, 200]), (DarkBrows, ItemCoustum_2rdType.Eyebrow, "m_brow_dark", 1, [40, 90, 200]),
            (RoundFace, ItemCoustum_2rdType.Face, "m_face_round", 2, [240, 200, 180]), (RedLips, ItemCoustum_2rdType.Lip, "m_lip_red", 2, [220, 30, 40]),
            (PlumLips, ItemCoustum_2rdType.Lip, "m_lip_plum", 2, [120, 30, 90]), (WideLips, ItemCoustum_2rdType.Lip, "m_lip_wide", 8, [220, 30, 40])])
        {
            Item(id, slot, model, cloth: false);
            // One flat colour with full alpha, four bytes a pixel: size 2 gives 4 pixels and 16
            // bytes.
            var pixels = Enumerable.Range(0, size * size).SelectMany(_ => (byte[])[.. rgb, 255]).ToArray();
            Cache($"Image/Model/{model}.u", new BundleWriter().Add(model, AssetKinds.Texture, model + ".png", PngWriter.Encode(size, size, pixels)));
        }

        // The tables are static instances built from a snapshot of the lists, so items must be
        // declared above this line.
        Config_t_item.Instance = Config_t_item.FromRows([.. items]);
        Config_t_equip.Instance = Config_t_equip.FromRows([.. equips]);
        // The one character row ties gender 0 to boy_base, the body model cached below.
        Config_t_character.Instance = Config_t_character.FromRows(new Item_t_character { f_Model = "boy_base", f_Gender = 0 });

        // Both rooms are made from the same two builders; the bundle and asset names differ, while
        // the root nodes inside keep the Atlas_01 names.
        Cache("Model/Social/Atlas_01.u", new BundleWriter().Add("Atlas_01", AssetKinds.Prefab, "s.glb", GltfModelWriter.Write(Stage())));
        Cache("Model/Social/Atlas_01_utility.u", new BundleWriter().Add("Atlas_01_utility", AssetKinds.Prefab, "u.glb", GltfModelWriter.Write(Utility())));
        Cache("Model/Social/WaitRoom_01.u", new BundleWriter().Add("WaitRoom_01", AssetKinds.Prefab, "s.glb", GltfModelWriter.Write(Stage())));
        Cache("Model/Social/WaitRoom_01_utility.u", new BundleWriter().Add("WaitRoom_01_utility", AssetKinds.Prefab, "u.glb", GltfModelWriter.Write(Utility())));
        Cache("Model/Character/boy_base.u", new BundleWriter().Add("boy_base", AssetKinds.Prefab, "b.glb", GltfModelWriter.Write(Body())));
        // Clip names with their lengths in seconds. The fs_ clips belong to the items whose id
        // they contain.
        foreach (var (name, length) in (ReadOnlySpan<(string, float)>)[("idle", 1), ("zou", 1), ("paobu", 1), ("wave", 2), ("fs_12_xiuxian", 3), ("fs_80_daiji", 1), ("fs_90_sc", 0.5f), ("fs_97_zoulu", 1)])
        {
            var clip = new ModelTemplate(name);
            // The track moves Bip001, so the file needs a node of that name for the animation to
            // refer to.
            clip.Nodes.Add(new TemplateNode { Name = "Bip001" });
            // Lifts the bone by one unit over the clip's length, so the pose at a given time can
            // be read from its height.
            clip.Clips.Add(new AnimationClip(name, [new BoneTrack("Bip001") { PositionTimes = [0, length], Positions = [Vector3.Zero, Vector3.UnitY] }], length));
            Cache($"Animation/Boy/{name}.u", new BundleWriter().Add(name, AssetKinds.Animation, name + ".glb", GltfModelWriter.Write(clip)));
        }
    }

    /// <summary>A dance clip of the boy and its beat map, as the content ships them.</summary>
    public void AddDanceClip(string name, float length, int beats)
    {
        var clip = new ModelTemplate(name);
        clip.Nodes.Add(new TemplateNode { Name = "Bip001" });
        // Moves sideways along X, where the ordinary clips move up along Y, so the two can be told
        // apart in a pose.
        clip.Clips.Add(new AnimationClip(name, [new BoneTrack("Bip001") { PositionTimes = [0, length], Positions = [Vector3.Zero, Vector3.UnitX] }], length));
        Cache($"Animation/Dance/Boy/{name}.u", new BundleWriter().Add(name, AssetKinds.Animation, name + ".glb", GltfModelWriter.Write(clip)));
        // Frames are counted at 30 a second and cut to a whole number: 2.5 seconds gives 75.
        var map = $$"""{"AnimName":"{{name}}","BeatCount":{{beats}},"FrameCount":{{(int)(length * 30)}},"KeyBeatFrames":[]}""";
        // The file name ends in "_asset", but the asset inside carries the plain clip name.
        Cache($"AssetData/DanceAnim/{name}_asset.u", new BundleWriter().Add(name, "DanceAnimData", name + ".json", System.Text.Encoding.UTF8.GetBytes(map)));
    }

    public EngineLoop Loop => _f.Loop;

    public void RunUntil(Func<bool> done) => _f.RunUntil(done);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++)
        {
            // Steps the host one frame at a time; a count of zero does nothing.
            _f.Host.Step(1, dt);
        }
    }

    /// <summary>
    /// The default outfit is the same for every player; the ids passed in are worn on top, and none
    /// leaves that list empty.
    /// </summary>
    public static PlayerData Data(params uint[] worn) => new()
    {
        defaultCloths = [Hair, Coat, Pants, Shoes, Skin],
        putonCloths = [.. worn],
    };

    public Player Loaded(PlayerData data)
    {
        var player = new Player(data);
        var done = false;
        // The load finishes in a later frame, so frames are run until the callback has set the
        // flag; the player returned has completed LoadAsset.
        player.LoadAsset(() => done = true);
        RunUntil(() => done);
        return player;
    }

    /// <summary>
    /// Costume changes load over several frames; call this after a change and before looking at the
    /// result.
    /// </summary>
    public void Settle(Player player) => RunUntil(() => !player.IsLoadingCostumes);

    /// <summary>Puts a clip of <paramref name="length"/> seconds into the cache as "Animation/{folder}{name}.u".</summary>
    public void CacheClip(string folder, string name, float length)
    {
        // The folder is joined directly to the name, so it needs its closing slash: "Boy/" and
        // "hop" give "Animation/Boy/hop.u".
        var clip = new ModelTemplate(name);
        clip.Nodes.Add(new TemplateNode { Name = "Bip001" });
        clip.Clips.Add(new AnimationClip(name, [new BoneTrack("Bip001") { PositionTimes = [0, length], Positions = [Vector3.Zero, Vector3.UnitY] }], length));
        Cache($"Animation/{folder}{name}.u", new BundleWriter().Add(name, AssetKinds.Animation, name + ".glb", GltfModelWriter.Write(clip)));
    }

    private void Cache(string path, BundleWriter writer)
    {
        // Cache paths are in lower case, so "Model/Cloth/m_hair.u" becomes "model/cloth/m_hair.u".
        // Asset names inside the bundle keep their case.
        var file = _f.CacheFile(path.ToLowerInvariant());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, writer.ToBytes());
    }

    /// <summary>
    /// Three nodes, root, Bip001 and head, at indices 0 to 2. Parents are given by index, so the
    /// order matters. The offsets add up to heights 1 and 1.5, which the bind matrices of the
    /// meshes undo.
    /// </summary>
    private static ModelTemplate Skeleton(string name)
    {
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        t.Nodes.Add(new TemplateNode { Name = "Bip001", Parent = 0, Position = new Vector3(0, 1, 0) });
        t.Nodes.Add(new TemplateNode { Name = "Bip001 Head", Parent = 1, Position = new Vector3(0, 0.5f, 0) });
        return t;
    }

    private static ModelTemplate Stage()
    {
        var t = new ModelTemplate("Atlas_01");
        t.Nodes.Add(new TemplateNode { Name = "Atlas_01" });
        // The box is 0.1 thick and centred at -0.05, so its top lies at height 0. It reaches 20
        // units each way, and the walk area stops at 15, inside its edge.
        t.Nodes.Add(new TemplateNode
        {
            Name = "Ground",
            Parent = 0,
            Extras = """{"layer":16,"sceneFlag":10,"collider":{"type":"box","center":[0,-0.05,0],"size":[40,0.1,40]},"walkArea":[[[-15,-15],[15,-15],[15,15],[-15,15]]]}""",
        });
        return t;
    }

    private static ModelTemplate Utility()
    {
        var t = new ModelTemplate("Atlas_01_utility");
        t.Nodes.Add(new TemplateNode { Name = "Atlas_01_utility" });
        t.Nodes.Add(new TemplateNode { Name = "unitaction", Parent = 0 });
        // Hangs under unitaction, index 1. The 0.5-high box is centred at 0.25, so it stands on
        // the ground. Its near side is at z 3.7, and the break point at 3.2 lies clear of it,
        // inside the stage's walk area.
        t.Nodes.Add(new TemplateNode
        {
            Name = "Bench_01",
            Parent = 1,
            Position = new Vector3(-5, 0.25f, 4),
            Extras = """{"layer":10,"sceneFlag":11,"collider":{"type":"box","center":[0,0,0],"size":[2,0.5,0.6]},"unit":{"unitType":1,"breakPoint":[-5,0,3.2]}}""",
        });
        return t;
    }

    private static ModelTemplate Body()
    {
        var t = Skeleton("boy_base");
        // Adds the body mesh first, which makes it skinned mesh 0 and the face mesh 1.
        AddQuad(t, "b_body_000", "skin");
        t.Nodes.Add(new TemplateNode { Name = "Shadow", Parent = 0 });

        // The face renderer: one triangle per slot (cheeks, eyes, brows, mouth).
        var face = new Mesh { Name = "b_face_000", Vertices = [new(0, 1.5f, 0), new(0.1f, 1.5f, 0), new(0, 1.6f, 0)] };
        // Four sub-meshes reuse the same three vertices. They pair by position with the four
        // materials of the node below, so both lists must keep the same length and order.
        face.SetSubMeshes([0, 1, 2], [0, 2, 1], [1, 2, 0], [2, 1, 0]);
        // All three vertices follow bone 1, the head. The matrices take each bone's rest height, 1
        // and 1.5, back to zero.
        t.SkinnedMeshes.Add(new SkinnedMesh(face, [BoneWeight4.Single(1), BoneWeight4.Single(1), BoneWeight4.Single(1)], ["Bip001", "Bip001 Head"],
            [Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -1.5f, 0)], "Bip001"));
        t.Nodes.Add(new TemplateNode
        {
            Name = "b_face_000",
            Parent = 0,
            SkinnedMesh = t.SkinnedMeshes.Count - 1,
            Materials = [new Material { Name = "face_1" }, new Material { Name = "eye_1" }, new Material { Name = "eyebrow_1" }, new Material { Name = "lip_1" }],
        });
        return t;
    }

    /// <summary>
    /// A cloth model brings its own copy of the skeleton, with the same bone names as the body. The
    /// mesh and material are named after the model, so a test can find them on the wearer.
    /// </summary>
    private static ModelTemplate Cloth(string model, string shader)
    {
        var t = Skeleton(model);
        AddQuad(t, model + "_mesh", model, shader);
        return t;
    }

    /// <summary>
    /// Adds one skinned triangle and the node that shows it, hung under the root node at index 0.
    /// </summary>
    private static void AddQuad(ModelTemplate t, string name, string material, string shader = Material.DefaultShader)
    {
        var mesh = new Mesh { Name = name, Vertices = [new(0, 1, 0), new(1, 1, 0), new(0, 1.5f, 0)] };
        mesh.Triangles = [0, 1, 2];
        // The two lower vertices follow Bip001 and the upper one the head, so both bones have an
        // effect on the mesh.
        t.SkinnedMeshes.Add(new SkinnedMesh(mesh, [BoneWeight4.Single(0), BoneWeight4.Single(0), BoneWeight4.Single(1)], ["Bip001", "Bip001 Head"],
            [Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -1.5f, 0)], "Bip001"));
        // The node refers to its mesh by index, so the mesh has to be in the list first; Count - 1
        // is the one just added.
        t.Nodes.Add(new TemplateNode { Name = name, Parent = 0, SkinnedMesh = t.SkinnedMeshes.Count - 1, Materials = [new Material(shader) { Name = material }] });
    }

    public void Dispose() => _f.Dispose();
}
