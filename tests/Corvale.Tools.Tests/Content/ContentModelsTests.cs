/*
 * Checks the built content bundles by loading them through the engine's own decoders. Entry reads
 * one file out of a zip bundle under the resource root, Model decodes such a file into a template,
 * and a test instantiates that template when it needs live transforms, which FindDeep then
 * searches by name. Other tests start from the JSON tables and layouts of the repository's content
 * folder and look up the bundle that each row calls for. Those tests mostly gather their faults in
 * a list and assert that it is empty, so one run names them together. The constructor sets the
 * root path and creates an engine loop before each test case.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Corvale.Engine.Anim;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.TestSupport;
using Part = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Tools.Tests.Content;

/// <summary>The generated characters, clips and stages, built from the repository's own tables.</summary>
[Collection(ClientStateCollection.Name)]
public sealed class ContentModelsTests
{
    private readonly string _root;

    public ContentModelsTests()
    {
        _root = SampleContent.Repository.ResourceRoot;
        // The loop is not kept, so only the effect of constructing it counts. xUnit creates the
        // class anew for each test case, which gives each case its own loop and manual clock.
        _ = new EngineLoop(new ManualClock());
    }

    /// <summary>
    /// A bundle is a plain zip archive, opened and closed on each call. The entry name must match
    /// exactly, including its case, and a missing entry throws with its name instead of failing
    /// later on a null.
    /// </summary>
    private byte[] Entry(string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(_root, bundle));
        using var stream = (zip.GetEntry(entry) ?? throw new FileNotFoundException(entry)).Open();
        // The bytes are copied to memory because the entry's stream ends with the archive, which
        // is disposed when the method returns.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// The entry inside the bundle is the name plus ".glb" in its own case, while callers pass the
    /// bundle path in lower case. A decoder that returns another asset type fails the test here,
    /// before the caller's assertions run.
    /// </summary>
    private ModelTemplate Model(string bundle, string name) =>
        Assert.IsType<ModelAsset>(AssetDecoders.Decode(name, AssetKinds.Prefab, Entry(bundle, name + ".glb"))).Template;

    [Theory]
    [InlineData("boy_base", "b_face_000")]
    [InlineData("girl_base", "g_face_000")]
    public void A_body_has_the_biped_skeleton_face_bones_a_shadow_and_its_face_renderer(string name, string face)
    {
        var body = Model($"model/character/{name}.u", name).Instantiate();

        // These bones sit at different depths of the skeleton, so they are searched through the
        // whole hierarchy instead of among the root's children.
        foreach (var bone in (string[])["Bip001 Spine1", "Bip001 Head", "Bip001 L Thigh", "Bip001 R Thigh", "Bip001 L Clavicle", "Bip001 Spine2", "Bip001 Pelvis", "Bip001 L Forearm", "Bip001 R Hand"])
        {
            Assert.NotNull(FindDeep(body.Transform, bone));
        }

        Assert.Equal("Bip001", body.Transform.GetChild(0).SceneObject.Name);
        Assert.NotNull(FindDeep(body.Transform, "Face_Eye_L"));
        Assert.NotNull(body.Find("Shadow"));
        var faceRenderer = body.Find(face)?.GetComponent<SkinnedMeshRenderer>();
        Assert.NotNull(faceRenderer);

        // A slot and a sub-mesh of its own for each face item kind, so each item shows where it belongs.
        Assert.Equal(["face_1", "eye_1", "eyebrow_1", "lip_1"], faceRenderer.SharedMaterials.Select(m => m?.Name));
        var faceMesh = faceRenderer.SharedMesh!.BindMesh;
        Assert.Equal(4, faceMesh.SubMeshCount);
        // A count of four alone would accept empty sub-meshes, which would leave a face item with
        // nothing to be drawn on.
        Assert.All(Enumerable.Range(0, 4), k => Assert.NotEmpty(faceMesh.GetTriangles(k)));
        var head = FindDeep(body.Transform, "Bip001 Head")!;
        // The range checks the scale of the skeleton as well as its pose: in metres a head near
        // 1.5 passes, while one exported in centimetres would stand near 150.
        Assert.InRange(head.Position.Y, 1.3f, 1.7f);
    }

    /// <summary>
    /// Every facial slider of the creation and re-edit layouts moves something on the face: among the bones its
    /// group moves, one carries vertices of the body's meshes, for both sexes.
    /// </summary>
    [Theory]
    [InlineData("boy_base", "facial_0")]
    [InlineData("girl_base", "facial_1")]
    public void Every_facial_slider_of_the_layouts_moves_a_part_of_the_face(string body, string facial)
    {
        // The group numbers are picked out of the raw text, so they are found at whatever depth a
        // layout nests them. The set drops repeats between layouts.
        var layouts = Directory.GetFiles(RepositoryRoot.Combine("content", "layouts"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"facialType\":\\s*(\\d+)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
            .ToHashSet();
        // Without this, a renamed key in the layouts would leave the loop below with nothing to
        // check and the test would pass.
        Assert.NotEmpty(layouts);
        var groups = Corvale.Game.World.FacialModifyAsset.FromJson(facial, Entry($"assetdata/facialconfig/{facial}.u", facial + ".json"))!.group;
        // Collects the names of bones that really pull a vertex. Each vertex has four influence
        // slots, and a slot of weight 0 must not count: (3, 0.7) with (0, 0) adds only bone 3.
        // Bone numbers index the mesh's own BoneNames, so they become names before the meshes are
        // merged.
        var moved = Model($"model/character/{body}.u", body).SkinnedMeshes
            .SelectMany(m => m.Weights.SelectMany(w => (IEnumerable<(int Bone, float Weight)>)[(w.Bone0, w.Weight0), (w.Bone1, w.Weight1), (w.Bone2, w.Weight2), (w.Bone3, w.Weight3)])
                .Where(b => b.Weight > 0).Select(b => m.BoneNames[b.Bone]))
            .ToHashSet();
        foreach (var type in layouts)
        {
            // Single throws when the configuration has no group for a slider, or has two, so
            // either case fails the test too.
            var group = groups.Single(g => (int)g.groupType == type);
            // One followed bone is enough: a group may also list bones that carry no vertex.
            Assert.True(group.modifys.Any(m => moved.Contains(m.boneName)), $"the slider of facial group {group.groupType} moves only bones no vertex of {body} follows");
        }
    }

    [Fact]
    public void Cloth_parts_are_separate_skinned_meshes_that_follow_a_wearer_rebound_by_bone_name()
    {
        var body = Model("model/character/boy_base.u", "boy_base").Instantiate();
        // The coat comes with bones of its own and is placed under the body, so until BindBones
        // runs it follows its own skeleton and not the wearer's.
        var coat = Model("model/cloth/m_coat_0_1.u", "m_coat_0_1").Instantiate(body.Transform);
        var smr = coat.GetComponentInChildren<SkinnedMeshRenderer>()!;
        smr.Skin();
        // The vertices are copied so that the baseline stays valid even if the second Skin call
        // writes into the same array.
        var before = smr.DrawnMesh!.Vertices.Select(v => v).ToArray();

        // The callback resolves each bone name from the body's root. The search is depth-first and
        // Bip001 is the body's first child, so the wearer's bones are met before those of a coat
        // added after it.
        Assert.Equal(0, smr.BindBones(n => FindDeep(body.Transform, n)));
        // Moving the root bone carries the whole skeleton along. A coat still bound to its own
        // bones would stay put, and the comparison of Z values below would fail.
        FindDeep(body.Transform, "Bip001")!.LocalPosition += new System.Numerics.Vector3(0, 0, 1);
        smr.Skin();

        // Every vertex moved with the wearer's hips, a metre forward.
        var after = smr.DrawnMesh!.Vertices;
        Assert.All(Enumerable.Range(0, after.Length), i => Assert.Equal(before[i].Z + 1, after[i].Z, 3));
        Assert.NotEmpty(Entry("model/cloth/m_coat_0_1.u", "m_coat_0_1_config.json"));
    }

    /// <summary>
    /// Loading the template already proves that the bundle opens, holds the named entry and decodes
    /// as a model, since a failure in any of those steps throws. The assertion adds that the model
    /// has a skinned mesh to bind.
    /// </summary>
    [Theory]
    [InlineData("m_hair_0_1")]
    [InlineData("m_coat_1_2")]
    [InlineData("m_pants_1_1")]
    [InlineData("m_shoes_0_2")]
    [InlineData("m_allbody_0_1")]
    [InlineData("m_all_1_1")]
    [InlineData("m_upbody_0_2")]
    [InlineData("m_coat_both")]
    public void Every_cloth_model_of_the_equip_table_is_built(string model) =>
        Assert.NotEmpty(Model($"model/cloth/{model}.u", model).SkinnedMeshes);

    /// <summary>
    /// Whatever the bag or the mall lets a player put on shows on the character: every equipment row of a part the
    /// character draws as a model has that model built (a cloth part bound to the skeleton, or an equipment part
    /// with a place to hang it). Socks, skins and face parts are not models, and a vehicle needs its rider's clips,
    /// which the sample does not have.
    /// </summary>
    [Fact]
    public void Every_wearable_model_of_the_equip_table_is_built_and_every_hung_part_has_its_place()
    {
        JsonArray Table(string name) => JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", name + ".json")))!.AsArray();
        Part[] cloth = [Part.Hair, Part.Coat, Part.Pants, Part.Shoes, Part.All, Part.UpBody, Part.AllBody, Part.Gloves];
        // Maps item to part, since the equipment table itself is read only for its item number and
        // model. A repeated item number throws here, and an equipment row without an item throws
        // at the lookup in the loop.
        var parts = Table("t_item").ToDictionary(r => (uint)r!["f_ItemID"]!, r => (Part)(int)r!["f_Type2"]!);
        var places = Table("t_equip_put_pos").Select(r => (Part)(int)r!["f_Part"]!).ToHashSet();
        var missing = new List<string>();
        foreach (var row in Table("t_equip"))
        {
            var model = (string)row!["f_Model"]!;
            var part = parts[(uint)row["f_ItemID"]!];
            // Cloth must have a skinned mesh, because it deforms with the wearer's skeleton; a
            // bundle that holds only rigid meshes counts as missing.
            if (cloth.Contains(part) && !Built($"model/cloth/{model.ToLowerInvariant()}.u", model, t => t.SkinnedMeshes.Count > 0))
            {
                missing.Add($"{model} ({part}): no cloth model");
            }
            else if (part is >= Part.Top and <= Part.Finish or Part.Neck)
            {
                // Hung parts are counted by Meshes and not by SkinnedMeshes. The model and the
                // place are checked separately, so one row can report both faults.
                if (!Built($"model/equip/{model.ToLowerInvariant()}.u", model, t => t.Meshes.Count > 0))
                {
                    missing.Add($"{model} ({part}): no equipment model");
                }

                if (!places.Contains(part))
                {
                    missing.Add($"{model} ({part}): no place to hang it");
                }
            }
        }

        Assert.Empty(missing);

        // The file is tested first so that an absent bundle becomes a line in the list instead of
        // an exception that ends the run. A bundle that exists but lacks its entry still throws.
        bool Built(string bundle, string name, Func<ModelTemplate, bool> shows) =>
            File.Exists(Path.Combine(_root, bundle)) && shows(Model(bundle, name));
    }

    /// <summary>
    /// A costume's cell never shows the picture of an item that is not worn: an accessory in the bag does not look
    /// like a gift to open or a material to spend.
    /// </summary>
    [Fact]
    public void No_costume_icon_is_the_picture_of_an_item_that_is_not_worn()
    {
        // An f_Type1 of 0 marks an item that is worn. Rows without an icon are dropped because
        // they have no picture to load, and head frames are left out of the comparison.
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_item.json")))!.AsArray()
            .Select(r => (Icon: (string)r!["f_IconName"]!, Worn: (int)r["f_Type1"]! == 0, Name: (string)r["f_ItemID"]!.ToString()))
            .Where(r => r.Icon.Length > 0 && !r.Icon.StartsWith("head_frame_", StringComparison.Ordinal))
            .ToList();
        // The hash of the PNG file stands for the picture, so two icons match only when their
        // files are identical byte for byte. One changed pixel makes them different.
        string Picture(string icon) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Entry($"image/itemicon/{icon.ToLowerInvariant()}.u", icon + ".png")));
        // Items that are not worn may share a picture, and ToDictionary would throw on the
        // repeated key. Grouping first keeps one entry for each picture, with its first item to
        // name in the message.
        var notWorn = rows.Where(r => !r.Worn).GroupBy(r => Picture(r.Icon)).ToDictionary(g => g.Key, g => g.First().Name);
        var clashes = rows.Where(r => r.Worn).Where(r => notWorn.ContainsKey(Picture(r.Icon)))
            .Select(r => $"item {r.Name} ({r.Icon}) looks like item {notWorn[Picture(r.Icon)]}").ToList();
        Assert.Empty(clashes);
    }

    /// <summary>Socks, wings, a necklace and a vehicle each show a picture of their own part, never another part's.</summary>
    [Fact]
    public void Socks_back_neck_and_vehicle_items_each_look_like_their_own_part()
    {
        byte[] parts = [(byte)Part.Socks, (byte)Part.Back, (byte)Part.Vehicle, (byte)Part.Neck];
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_item.json")))!.AsArray()
            .Where(r => (int)r!["f_Type1"]! == 0 && parts.Contains((byte)(int)r["f_Type2"]!))
            .Select(r => (Icon: (string)r!["f_IconName"]!, Part: (int)r["f_Type2"]!))
            .ToList();
        string Picture(string icon) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Entry($"image/itemicon/{icon.ToLowerInvariant()}.u", icon + ".png")));
        // Each of the four parts must occur in the table, or the comparison below would pass by
        // having nothing to compare.
        Assert.Equal(parts.Length, rows.Select(r => r.Part).Distinct().Count());
        // A picture is a fault only when its group spans two or more parts. Two pairs of socks
        // with the same picture are accepted.
        var shared = rows.GroupBy(r => Picture(r.Icon)).Where(g => g.Select(r => r.Part).Distinct().Count() > 1)
            .Select(g => string.Join(", ", g.Select(r => r.Icon))).ToList();
        Assert.Empty(shared);
    }

    /// <summary>
    /// The creation's body step fills every cell its layout gives a part with an item of that sex and part, each
    /// with a picture of its own: no cell is left as the empty mark, and no two cells of a part look alike.
    /// </summary>
    [Fact]
    public void Every_body_cell_of_the_creation_shows_an_item_of_its_own_for_either_sex()
    {
        var layout = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "layouts", "ui_create_role", "ui_create_role.json")))!;
        // Flattens the layout tree and expects exactly one body editor component in it; none or
        // two throws. Its fields hold the cell lists read below.
        var editor = Descendants(layout).SelectMany(n => n["components"]?.AsArray() ?? [])
            .Single(c => (string?)c!["type"] == nameof(Corvale.Game.Screens.Social.UI_EditBodyCtrl))!["fields"]!;
        var repaint = Corvale.Game.Resources.Config_t_character_repaint.FromJson(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_character_repaint.json")))!;
        var icons = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_item.json")))!.AsArray()
            .ToDictionary(r => (uint)r!["f_ItemID"]!, r => (string)r!["f_IconName"]!);
        string Picture(string icon) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Entry($"image/itemicon/{icon.ToLowerInvariant()}.u", icon + ".png")));
        var faults = new List<string>();
        foreach (var sex in (ReadOnlySpan<Corvale.Game.Kernel.SexType>)[Corvale.Game.Kernel.SexType.Boy, Corvale.Game.Kernel.SexType.Girl])
        {
            // The strings are keys of the layout's fields and must match its spelling,
            // cellShoseList included. A key the layout lacks yields null and throws at the count.
            foreach (var (list, part) in (ReadOnlySpan<(string, Part)>)[("cellSkinList", Part.Skin), ("cellHairList", Part.Hair), ("cellShoseList", Part.Shoes), ("cellCoatList", Part.Coat), ("cellPantsList", Part.Pants)])
            {
                var cells = editor[list]!.AsArray().Count;
                var rows = repaint.GetConfigBySexAndPart(sex, (uint)part);
                // Fewer items than cells is a fault, because the last cells would stay empty. More
                // items than cells is allowed.
                if (rows.Count < cells)
                {
                    faults.Add($"{sex} {part}: {cells} cells, {rows.Count} items");
                }

                // Only the rows that reach a cell are compared: with 6 cells and 9 rows, the last
                // three may repeat a picture. Among the six, one repeat leaves 5 distinct pictures
                // and is reported.
                var pictures = rows.Take(cells).Select(r => icons.TryGetValue(r.f_ItemID, out var icon) ? Picture(icon) : $"no item {r.f_ItemID}").ToList();
                if (pictures.Distinct().Count() < pictures.Count)
                {
                    faults.Add($"{sex} {part}: two cells show the same picture");
                }
            }
        }

        Assert.Empty(faults);

        // Yields the node itself and then its subtree, parents first. A node without children ends
        // the recursion, and null entries in the array are skipped by OfType.
        static IEnumerable<JsonNode> Descendants(JsonNode node) =>
            (node["children"]?.AsArray() ?? []).OfType<JsonNode>().SelectMany(Descendants).Prepend(node);
    }

    /// <summary>
    /// A preset cell's portrait shows the hair the preset puts on: the top of its head has the colour of that hair
    /// item's model, so the cell a player picks gives the look it shows.
    /// </summary>
    [Fact]
    public void A_preset_portrait_wears_the_colour_of_the_hair_the_preset_puts_on()
    {
        JsonArray Table(string name) => JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", name + ".json")))!.AsArray();
        // The pair 0 and 0 in the two type columns selects the hair items, which is how the hair
        // is told from the other clothes of a preset.
        var hairs = Table("t_item").Where(r => (int)r!["f_Type1"]! == 0 && (int)r["f_Type2"]! == 0).Select(r => (uint)r!["f_ItemID"]!).ToHashSet();
        var models = Table("t_equip").ToDictionary(r => (uint)r!["f_ItemID"]!, r => (string)r!["f_Model"]!);
        var presets = Table("t_preinstall_character");
        Assert.NotEmpty(presets);
        foreach (var preset in presets)
        {
            var icon = (string)preset!["f_Icon"]!;
            // The clothes column is a comma-separated list of item numbers, of which exactly one
            // must be hair. If only 57 is a hair item, "12,57,80" gives 57; a list with no hair or
            // with two throws.
            var hair = ((string)preset["f_Clothes"]!).Split(',').Select(uint.Parse).Single(hairs.Contains);
            var model = Model($"model/cloth/{models[hair].ToLowerInvariant()}.u", models[hair]);
            // Single also demands that the hair model has one material in all its nodes, so there
            // is no doubt which colour the portrait must show.
            var colour = model.Nodes.SelectMany(n => n.Materials).Single().Color;
            // Four channels are forced whatever the PNG stores, because the index below counts
            // four bytes to a pixel.
            var picture = StbImageSharp.ImageResult.FromMemory(Entry($"image/itemicon/{icon.ToLowerInvariant()}.u", icon + ".png"), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // Byte offset of the pixel in the middle of row 14, counted from the top. For a
            // picture 128 wide this is (14 * 128 + 64) * 4 = 7424, where red comes first, then
            // green and blue.
            var at = ((14 * picture.Width) + (picture.Width / 2)) * 4;
            var top = (picture.Data[at], picture.Data[at + 1], picture.Data[at + 2]);
            // The cast cuts off the fraction, so a channel of 0.5 becomes 127 and not 128. The
            // tolerance of 3 in Near absorbs such differences: 127 against 130 passes, 131 does
            // not.
            var expected = ((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
            Assert.True(Near(top, expected), $"preset {preset["f_PreinstallID"]} shows hair {top} in its portrait but puts on {models[hair]} in {expected}");
        }

        static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
            Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;
    }

    [Theory]
    [InlineData("animation/boy/idle.u", "idle", true)]
    [InlineData("animation/girl/zou.u", "zou", true)]
    [InlineData("animation/boy/paobu.u", "paobu", true)]
    [InlineData("animation/girl/fs_10112_xiuxian.u", "fs_10112_xiuxian", false)]
    [InlineData("animation/dance/boy/dance_01.u", "dance_01", false)]
    [InlineData("animation/dance/girl/dance_02.u", "dance_02", false)]
    public void Clips_are_built_per_sex_with_their_wrap(string bundle, string name, bool loops)
    {
        var clip = Assert.IsType<AnimationClipAsset>(AssetDecoders.Decode(name, AssetKinds.Animation, Entry(bundle, name + ".glb"))).Clip;

        Assert.True(clip.Length > 0.5f);
        Assert.Equal(loops ? WrapMode.Loop : WrapMode.ClampForever, clip.WrapMode);
        // Either limb will do, because a clip may key the upper body only, as the sample idle
        // does, and then has no thigh track.
        Assert.NotNull(clip.FindTrack("Bip001 L Thigh") ?? clip.FindTrack("Bip001 L UpperArm"));
    }

    [Theory]
    [InlineData("boy", "boy_base")]
    [InlineData("girl", "girl_base")]
    public void A_body_that_stops_walking_stands_idle_with_its_legs_at_rest(string sex, string body)
    {
        var model = Model($"model/character/{body}.u", body).Instantiate();
        var player = model.AddComponent<ClipPlayer>();
        foreach (var name in (string[])["zou", "idle"])
        {
            // The clips are registered under their bare names, which are the keys that Play,
            // CrossFade and IsPlaying use below.
            player.AddClip(Assert.IsType<AnimationClipAsset>(AssetDecoders.Decode(name, AssetKinds.Animation, Entry($"animation/{sex}/{name}.u", name + ".glb"))).Clip, name);
        }

        // The sample idle keys the upper body only: its legs are the walk's until the rule of rest brings them back.
        Assert.Null(player["idle"]!.Clip.FindTrack("Bip001 L Thigh"));
        var legs = (string[])["Bip001 L Thigh", "Bip001 R Thigh", "Bip001 L Calf", "Bip001 R Calf", "Bip001 L Foot"];
        // Taken before a clip has played, while the bones still stand as instantiated. Later the
        // legs would already be in the walk's pose.
        var rest = legs.Select(l => FindDeep(model.Transform, l)!.LocalRotation).ToArray();

        player.Play("zou");
        // Seven ticks of 0.05 bring the walk to 0.35, a moment when the legs should be in mid
        // stride.
        for (var i = 0; i < 7; i++)
        {
            player.Tick(0.05f);
        }

        // One leg bone more than 5 degrees off rest proves that the walk has moved the legs.
        // Otherwise the final check would hold without the fade having done anything.
        Assert.Contains(legs, l => Angle(FindDeep(model.Transform, l)!.LocalRotation, rest[Array.IndexOf(legs, l)]) > 5);
        player.CrossFade("idle", 0.2f);
        // Ten ticks of 0.05 make 0.5, which outlasts the fade of 0.2, so the walk must have ended
        // and released the legs.
        for (var i = 0; i < 10; i++)
        {
            player.Tick(0.05f);
        }

        Assert.False(player.IsPlaying("zou"));
        for (var i = 0; i < legs.Length; i++)
        {
            // The half degree leaves room for rounding. Angle uses the absolute value of the dot
            // product, so a quaternion that returns with its sign flipped still counts as the same
            // rotation.
            Assert.True(Angle(FindDeep(model.Transform, legs[i])!.LocalRotation, rest[i]) < 0.5f, $"{legs[i]} stays in the stride");
        }
    }

    /// <summary>Degrees between two rotations.</summary>
    private static float Angle(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;

    [Theory]
    // The asker of a pair stands to his left of the shared point, the receiver to her right; holds loop.
    [InlineData("animation/boy/carry_qishi_bg_01.u", "carry_qishi_bg_01", false, -1)]
    [InlineData("animation/girl/carry_daiji_bg_02.u", "carry_daiji_bg_02", true, 1)]
    [InlineData("animation/boy/carry_daiji_gb_02.u", "carry_daiji_gb_02", true, 1)]
    [InlineData("animation/girl/hand_zoulu_gg_01.u", "hand_zoulu_gg_01", true, -1)]
    [InlineData("animation/boy/hand_jieshu_bb_02.u", "hand_jieshu_bb_02", false, 0)]
    [InlineData("animation/girl/hug_gg_02.u", "hug_gg_02", false, 0)]
    [InlineData("animation/boy/ride_daiji_bb_01.u", "ride_daiji_bb_01", true, -1)]
    public void Action_cards_have_a_clip_for_every_name_in_the_players_folder_each_to_its_side(string bundle, string name, bool loops, int side)
    {
        var clip = Assert.IsType<AnimationClipAsset>(AssetDecoders.Decode(name, AssetKinds.Animation, Entry(bundle, name + ".glb"))).Clip;

        Assert.Equal(loops ? WrapMode.Loop : WrapMode.ClampForever, clip.WrapMode);
        // The sideways offset is read from the last key of the root bone's track. Side is a sign
        // on 0.45: -1 expects -0.45, 1 expects 0.45 and 0 expects the shared point, each compared
        // to two decimals.
        var root = clip.FindTrack("Bip001")!;
        // Where the clip leaves the character: out to its side in a hold or after a begin, back on the point after an end or a once card.
        Assert.Equal(side * 0.45f, root.Positions[^1].X, 2);
    }

    [Fact]
    public void Dance_clips_come_with_their_beat_maps()
    {
        // Bundle and entry differ in name here: the bundle carries the suffix _asset, while the
        // JSON inside does not.
        var json = System.Text.Encoding.UTF8.GetString(Entry("assetdata/danceanim/dance_01_asset.u", "dance_01.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The three numbers belong together: 120 frames over 8 beats is 15 frames to a beat, and
        // the list of key frames has as many entries as there are beats.
        Assert.Equal(8, doc.RootElement.GetProperty("BeatCount").GetInt32());
        Assert.Equal(120, doc.RootElement.GetProperty("FrameCount").GetInt32());
        Assert.Equal(8, doc.RootElement.GetProperty("KeyBeatFrames").GetArrayLength());
    }

    [Fact]
    public void The_capital_has_ground_with_a_collider_and_a_walkable_area_and_its_utility_holds_a_bench_and_a_door()
    {
        var capital = Model("model/social/atlas_01.u", "Atlas_01").Instantiate();
        var ground = capital.Find("Ground")!;
        Assert.NotNull(ground.GetComponent<Corvale.Engine.Physics.BoxCollider>());
        // The walkable area travels as JSON text in the ground node's extras. Only the presence of
        // the key is checked here, not the shape of the area.
        Assert.Contains("walkArea", ground.GetComponent<NodeExtras>()!.Json);

        var utility = Model("model/social/atlas_01_utility.u", "Atlas_01_utility").Instantiate();
        // The name is a path, so the bench must lie directly under UnitAction; one elsewhere in
        // the model would not be found.
        Assert.NotNull(utility.Find("UnitAction/Bench_01"));
        Assert.NotNull(utility.Find("UnitAction/Door_01"));
        Assert.NotNull(Model("model/stage/dancestage_1.u", "DanceStage_1").Instantiate().Find("Floor"));
    }

    [Fact]
    public void Every_listed_camera_timeline_has_its_rig_and_every_shot_names_a_camera_of_that_rig()
    {
        var names = Corvale.Game.Dance.TimelineDataName.FromAsset(
            AssetDecoders.Decode("timelinedataname", AssetKinds.Data, Entry("timeline/timelinedataname.u", "timelinedataname.json"))).Names;
        Assert.Contains("starlight_01", names);
        // The default timeline is added by hand because its rig has a different name, which the
        // rule in the loop below would not produce.
        var pairs = new List<(string Timeline, string Rig)> { ("defaultDanceCamera", "defaultVC") };
        foreach (var name in names)
        {
            // Show timelines swap their prefix for that of the rig and keep the rest, so
            // showtimeCamera1 pairs with showtimeVC_1. Other timelines share their name with the
            // rig, as starlight_01 does.
            pairs.Add(name.StartsWith("showtimeCamera", StringComparison.Ordinal) ? (name, "showtimeVC_" + name["showtimeCamera".Length..]) : (name, name));
        }

        // Makes sure that the list holds a show timeline, so the renaming rule above is exercised.
        Assert.Contains(pairs, p => p.Rig == "showtimeVC_1");
        foreach (var (timeline, rig) in pairs)
        {
            var data = Assert.IsType<TimelineAsset>(AssetDecoders.Decode(timeline, AssetKinds.Timeline, Entry($"timeline/timeline/{timeline.ToLowerInvariant()}.u", timeline + ".json"))).Data;
            // Only direct children of the rig whose extras hold virtualCamera count as cameras. A
            // child without extras gives null through the whole chain and is left out.
            var cameras = Model($"timeline/camerarig/{rig.ToLowerInvariant()}.u", rig).Instantiate().Transform.Children
                .Where(c => c.SceneObject.GetComponent<NodeExtras>()?.Parse()["virtualCamera"] is not null).Select(c => c.SceneObject.Name).ToHashSet();
            // A clip on a camera track names the camera it cuts to, so clip names are compared
            // with the rig's node names.
            var shots = data.Tracks.Where(t => t.Kind == Corvale.Engine.Timeline.TrackKind.Camera).SelectMany(t => t.Clips).ToList();
            // Needed because Assert.All passes on an empty list, which would let a timeline
            // without shots through.
            Assert.NotEmpty(shots);
            Assert.All(shots, c => Assert.Contains(c.Name, cameras));
        }
    }

    [Fact]
    public void The_show_has_its_light_captions_end_shot_and_victory_clips()
    {
        // Nodes without extras compare as null against true and are passed over, so the search
        // needs one node that carries the marker.
        Assert.NotNull(Model("effect/dance/showtime_light.u", "ShowTime_Light").Nodes.Find(n => n.Extras?.Contains("fxLookAtCamera", StringComparison.Ordinal) == true));
        var captions = System.Text.Json.Nodes.JsonNode.Parse(Entry("effect/dance_ui/uifx_dancefont.u", "UIFX_DanceFont.json"))!["children"]!.AsArray().Select(c => c!["name"]!.GetValue<string>());
        Assert.Equal(["ShowTime", "ALL_PERFECT", "ALL_Combo", "COMPLETE", "Super_Challenge"], captions);
        Assert.Contains(Model("timeline/camerarig/enddanceshot.u", "EndDanceShot").Clips, c => c.Name == "Win");
        foreach (var sex in (ReadOnlySpan<string>)["boy", "girl"])
        {
            // The clip is not decoded: Entry throws if the bundle or its entry is missing, and the
            // assertion rejects an empty file.
            Assert.NotEmpty(Entry($"animation/{sex}/shengli_1.u", "shengli_1.glb"));
        }

        foreach (var sound in (ReadOnlySpan<string>)["showtime", "result_allperfect", "result_allcombo", "result_complete"])
        {
            Assert.True(File.Exists(Path.Combine(_root, "audio", "effect", sound + ".u")), sound);
        }
    }

    /// <summary>
    /// Searches depth-first and starts with the root itself, so the first match in child order wins
    /// when a name occurs twice. Names are compared exactly, case included, and null means that no
    /// node has the name.
    /// </summary>
    private static Transform? FindDeep(Transform root, string name)
    {
        if (root.SceneObject.Name == name)
        {
            return root;
        }

        foreach (var child in root.Children)
        {
            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
