using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Content.Art;
using Corvale.Content.Models;
using Corvale.Engine.Anim;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

// The generated 3D content: bodies, cloth parts, clips and their beat maps, stages. All of it is made from code and
// the tables, written as binary glTF, so the same sources give the same bundles.
public sealed partial class ContentBuilder
{
    public const string SkinnedInfoKind = "SkinnedInfo";
    public const string ClothConfigKind = "ClothConfigData";
    public const string DanceAnimDataKind = "DanceAnimData";

    /// <summary>What models/models.json asks for: bodies and cloth from the tables, the clips, the stages it lists.</summary>
    private void CollectModels()
    {
        if (!TryReadList(Path.Combine(contentDir, "models", "models.json"), "Models", out var list))
        {
            return;
        }

        if (list?["charactersFromTables"]?.GetValue<bool>() == true)
        {
            CollectCharacters();
        }

        if (list?["clips"]?.GetValue<bool>() == true)
        {
            CollectClips();
        }

        foreach (var stage in list?["stages"]?.AsArray() ?? [])
        {
            switch (stage?.GetValue<string>())
            {
                case StageModels.Capital:
                    AddModel("model/social", StageModels.Atlas());
                    AddModel("model/social", StageModels.AtlasUtility());
                    break;
                case StageModels.DanceStage:
                    AddModel("model/stage", StageModels.DanceStageModel());
                    break;
                case string dance when dance.StartsWith(StageModels.DanceStagePrefix, StringComparison.Ordinal):
                    AddModel("model/stage", StageModels.DanceStageModel(dance));
                    break;
                case string wait when wait.StartsWith(StageModels.WaitRoomPrefix, StringComparison.Ordinal):
                    AddModel("model/social", StageModels.WaitRoomModel(wait));
                    AddModel("model/social", StageModels.WaitRoomUtility(wait));
                    break;
                default:
                    Log.Error($"Stage skipped, no generator for '{stage?.ToJsonString()}'");
                    break;
            }
        }
    }

    private void CollectCharacters()
    {
        foreach (var (model, girl) in CharacterRows())
        {
            AddModel("model/character", CharacterModels.Body(model, girl));
        }

        foreach (var (_, model) in EquipRows())
        {
            if (ClothOf(model) is not { } cloth)
            {
                continue;
            }

            var template = CharacterModels.Cloth(model, cloth.Kind, cloth.Girl, cloth.Variant);
            var bundle = AddModel("model/cloth", template);
            foreach (var node in template.Nodes)
            {
                if (node.SkinnedMesh >= 0)
                {
                    var skinned = template.SkinnedMeshes[node.SkinnedMesh];
                    var info = new JsonObject
                    {
                        ["BoneNames"] = new JsonArray([.. skinned.BoneNames.Select(b => (JsonNode)b)]),
                        ["RootBone"] = skinned.RootBone,
                    };
                    bundle.Add(node.Name + "_bone", SkinnedInfoKind, node.Name + "_bone.json", Encoding.UTF8.GetBytes(info.ToJsonString()));
                }
            }

            bundle.Add(model + "_config", ClothConfigKind, model + "_config.json", """{"Effects":[],"SpringBones":[]}"""u8.ToArray());
        }

        foreach (var (_, model) in EquipRows())
        {
            if (EquipOf(model) is { } equip)
            {
                AddModel("model/equip", CharacterModels.Equip(model, equip.Kind, equip.Girl, equip.Variant));
            }
        }

        // The shared body textures and the lighting ramp the character data holds loaded for the run.
        foreach (var (name, colour) in (ReadOnlySpan<(string, (byte, byte, byte, byte))>)[("b_body_000", (232, 190, 160, 255)), ("g_body_000", (242, 200, 170, 255)), ("model_ramp", (200, 200, 200, 255))])
        {
            var rgba = new byte[4 * 4 * 4];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = colour;
            }

            Bundle($"image/model/{name}.u").Add(name, AssetKinds.Texture, name + ".png", Corvale.Engine.Render.PngWriter.Encode(4, 4, rgba));
        }

        // The characters' shader bundle, held loaded with them; the backend draws the shading, so it carries a note only.
        Bundle("model/shader/tovani.u").Add("tovani", AssetKinds.Text, "tovani.txt", "Character shading: lit through the ramp texture model_ramp."u8.ToArray());

        CollectItemIcons();

        // The facial data per sex: face shape groups and emotion groups over the skeleton's face bones.
        foreach (var girl in (ReadOnlySpan<bool>)[false, true])
        {
            var sex = girl ? 1 : 0;
            AddFacial($"facial_{sex}", FacialConfigs.Shapes(girl));
            AddFacial($"emotion_{sex}", FacialConfigs.Emotions(girl));
        }

        // Face parts are textures: a small plain image per face, eye, eyebrow and lip item.
        foreach (var (_, model) in EquipRows())
        {
            if (FaceColour(model) is { } colour)
            {
                var rgba = new byte[4 * 4 * 4];
                for (var i = 0; i < rgba.Length; i += 4)
                {
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = colour;
                }

                Bundle($"image/model/{model.ToLowerInvariant()}.u").Add(model, AssetKinds.Texture, model + ".png", Corvale.Engine.Render.PngWriter.Encode(4, 4, rgba));
            }
        }
    }

    /// <summary>
    /// The item icons of the item table ("ItemIcon/{f_IconName}") and the preset characters' icons: a picture of what
    /// the item is in its own colour (its cloth part's, its face part's, its skin's), a coin, gem, horn, gift, card or
    /// piece for the other items, and a portrait per preset, so the creation cells and the reward cells show it.
    /// </summary>
    private void CollectItemIcons()
    {
        var models = EquipRows().ToDictionary(e => e.Id, e => e.Model);
        var skins = TableRows("t_equip").ToDictionary(r => r["f_ItemID"]?.GetValue<uint>() ?? 0, r => r["f_SkinValue"]?.GetValue<string>() ?? "");
        var icons = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var actionCards = TableRows("t_animation_card").Where(r => r["f_type"]?.GetValue<int>() == (int)Corvale.Game.Kernel.ActionCardType.Action)
            .Select(r => r["f_item"]?.GetValue<uint>() ?? 0).ToHashSet();
        foreach (var row in TableRows("t_item"))
        {
            var icon = row["f_IconName"]?.GetValue<string>();
            var id = row["f_ItemID"]?.GetValue<uint>() ?? 0;
            if (string.IsNullOrEmpty(icon) || icons.ContainsKey(icon))
            {
                continue;
            }

            var model = models.GetValueOrDefault(id, "");
            icons[icon] = icon.StartsWith(HeadFramePrefix, StringComparison.Ordinal) ? ItemIcons.Frame(FrameColours[id % (uint)FrameColours.Length])
                : ClothOf(model) is { } cloth ? ItemIcons.Draw(cloth.Kind, Rgba(Bytes(CharacterModels.Palette(cloth.Kind, cloth.Girl, cloth.Variant))))
                : FaceColour(model) is { } face ? ItemIcons.Draw(model.Split('_')[1], Rgba(face))
                : SkinColour(skins.GetValueOrDefault(id, "")) is { } skin ? ItemIcons.Draw("skin", Rgba(skin))
                : actionCards.Contains(id) ? ItemIcons.Draw("card", Art.Rgba.Hex(0xE0609A))
                : EquipOf(model) is { } equip ? ItemIcons.Draw(equip.Kind is "back" or "neck" ? equip.Kind : "jewel", Rgba(Bytes(CharacterModels.Palette(equip.Kind, equip.Girl, equip.Variant))))
                // Any other costume (socks, a vehicle) is still worn, not a gift or a material.
                : row["f_Type1"]?.GetValue<int>() == 0 ? WornIcon(row["f_Type2"]?.GetValue<int>() ?? -1, row["f_SexNeed"]?.GetValue<int>() ?? 0)
                : OtherIcon(id, row["f_Type2"]?.GetValue<int>() ?? -1);
        }

        // A preset's portrait wears the hair the preset puts on, so the cell shows the look a click gives.
        var hairs = TableRows("t_item").Where(r => r["f_Type1"]?.GetValue<int>() == 0 && r["f_Type2"]?.GetValue<int>() == 0)
            .Select(r => r["f_ItemID"]?.GetValue<uint>() ?? 0).ToHashSet();
        foreach (var row in TableRows("t_preinstall_character"))
        {
            if (row["f_Icon"]?.GetValue<string>() is { Length: > 0 } icon)
            {
                var girl = (row["f_Gender"]?.GetValue<int>() ?? 0) != 0;
                var hair = (row["f_Clothes"]?.GetValue<string>() ?? "").Split(',')
                    .Select(c => uint.TryParse(c, out var id) ? id : 0).FirstOrDefault(hairs.Contains);
                if (ClothOf(models.GetValueOrDefault(hair, "")) is not { Kind: "hair" } cloth)
                {
                    throw new InvalidDataException($"t_preinstall_character: preset {row["f_PreinstallID"]} puts on no hair the builder draws");
                }

                icons[icon] = ItemIcons.Preset(girl, cloth.Variant, Rgba(Bytes(CharacterModels.Palette(cloth.Kind, cloth.Girl, cloth.Variant))));
            }
        }

        foreach (var (icon, rgba) in icons)
        {
            Bundle($"image/itemicon/{icon.ToLowerInvariant()}.u").Add(icon, AssetKinds.Texture, icon + ".png",
                Corvale.Engine.Render.PngWriter.Encode(ItemIcons.Size, ItemIcons.Size, rgba));
        }
    }

    // A worn item without a model of its own: socks and vehicles have pictures of their own, in the sex's colour.
    internal static byte[] WornIcon(int type2, int sexNeed)
    {
        var colour = Art.Rgba.Hex(sexNeed == (int)Corvale.Game.Kernel.SexType.Girl ? 0xE0609Au : 0x4FA0E0u);
        return type2 switch
        {
            (int)Corvale.Game.Kernel.ItemCoustum_2rdType.Socks => ItemIcons.Draw("socks", colour),
            (int)Corvale.Game.Kernel.ItemCoustum_2rdType.Vehicle => ItemIcons.Draw("vehicle", colour),
            _ => ItemIcons.Draw("jewel", colour),
        };
    }

    // Head frame items are drawn over a head picture, so their icon is the frame itself, clear in the middle.
    private const string HeadFramePrefix = "head_frame_";

    private static readonly Art.Rgba[] FrameColours = [Art.Rgba.Hex(0xFFC83C), Art.Rgba.Hex(0x6AD0F0), Art.Rgba.Hex(0xE0609A), Art.Rgba.Hex(0x4FC3A1)];

    // The items that are not worn, by their kind (the item table's second type). The currencies and the two stones
    // wear the colours of their marks in the currency bars, so a prize on the wheel reads as the count it adds to.
    internal static byte[] OtherIcon(uint id, int type2) => (id, type2) switch
    {
        (3, _) => ItemIcons.Draw("gem", Art.Rgba.Hex(0xE04A8A)),
        (2, _) => ItemIcons.Draw("coin", Art.Rgba.Hex(0x33B3E6)),
        (13, _) => ItemIcons.Draw("piece", Art.Rgba.Hex(0xF2732A)),
        (_, 4) => ItemIcons.Draw("coin", Art.Rgba.Hex(0xFFC83C)),
        (_, 5 or 8 or 9) => ItemIcons.Draw("star", Art.Rgba.Hex(0x9A7BFF)),
        (_, 0) => ItemIcons.Draw("horn", Art.Rgba.Hex(0x33B3E6)),
        (_, 2 or 6 or 7) => ItemIcons.Draw("piece", Art.Rgba.Hex(0x4FC3A1)),
        (_, 10) => ItemIcons.Draw("card", Art.Rgba.Hex(0xF2732A)),
        _ => ItemIcons.Draw("gift", Art.Rgba.Hex(0xE0405A)),
    };

    private static Art.Rgba Rgba((byte R, byte G, byte B, byte A) c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static (byte, byte, byte, byte) Bytes(Corvale.Engine.Render.Color c) =>
        ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);

    private static (byte, byte, byte, byte)? SkinColour(string cell) =>
        cell.Split(',') is [var r, var g, var b, ..] && byte.TryParse(r, out var R) && byte.TryParse(g, out var G) && byte.TryParse(b, out var B)
            ? (R, G, B, 255)
            : null;

    private static (byte, byte, byte, byte)? FaceColour(string model) => model.Split('_') switch
    {
        ["m", "face", _, "2"] => (240, 175, 120, 255),
        ["m", "face", _, _] => (245, 140, 160, 255),
        ["m", "eye", _, "2"] => (70, 160, 255, 255),
        ["m", "eye", _, _] => (150, 85, 35, 255),
        ["m", "eyebrow", _, "2"] => (175, 115, 50, 255),
        ["m", "eyebrow", _, _] => (60, 40, 25, 255),
        ["m", "lip", _, "2"] => (150, 60, 140, 255),
        ["m", "lip", _, _] => (200, 85, 92, 255),
        _ => null,
    };

    private void CollectClips()
    {
        foreach (var girl in (ReadOnlySpan<bool>)[false, true])
        {
            var folder = girl ? "girl" : "boy";
            AddClip($"animation/{folder}", CharacterClips.Idle(girl));
            AddClip($"animation/{folder}", CharacterClips.Walk(girl));
            AddClip($"animation/{folder}", CharacterClips.Run(girl));
            foreach (var (id, _) in RestItems())
            {
                AddClip($"animation/{folder}", CharacterClips.Rest(girl, $"fs_{id}_xiuxian"));
            }

            foreach (var dance in CharacterClips.DanceNames)
            {
                AddClip($"animation/dance/{folder}", CharacterClips.Dance(girl, dance));
            }

            foreach (var tryOn in CharacterClips.TryOnNames)
            {
                AddClip($"animation/{folder}", CharacterClips.TryOn(girl, tryOn));
            }
        }

        foreach (var (folder, clip) in CardClips.All(CardRows()))
        {
            AddClip($"animation/{folder}", clip);
        }

        foreach (var dance in CharacterClips.DanceNames)
        {
            Bundle($"assetdata/danceanim/{dance.ToLowerInvariant()}_asset.u")
                .Add(dance, DanceAnimDataKind, dance + ".json", Encoding.UTF8.GetBytes(CharacterClips.DanceAnimDataJson(dance)));
        }
    }

    /// <summary>A content list file: false when it is absent, or (logged) when it is not valid JSON.</summary>
    private static bool TryReadList(string listFile, string what, out JsonNode? list)
    {
        list = null;
        if (!File.Exists(listFile))
        {
            return false;
        }

        try
        {
            list = JsonNode.Parse(File.ReadAllText(listFile));
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"{what} skipped, {listFile} is not valid JSON: {e.Message}");
            return false;
        }
    }

    private void AddFacial(string name, Corvale.Game.World.FacialModifyAsset asset) =>
        Bundle($"assetdata/facialconfig/{name}.u").Add(name, Corvale.Game.World.FacialModifyAsset.Kind, name + ".json", Encoding.UTF8.GetBytes(asset.ToJson()));

    private BundleWriter AddModel(string folder, ModelTemplate template)
    {
        var bundle = Bundle($"{folder}/{template.Name.ToLowerInvariant()}.u");
        bundle.Add(template.Name, AssetKinds.Prefab, template.Name + ".glb", GltfModelWriter.Write(template));
        return bundle;
    }

    private void AddClip(string folder, AnimationClip clip)
    {
        var holder = new ModelTemplate(clip.Name);
        var skeleton = new Skeleton(false);
        skeleton.AddNodes(holder, -1);
        holder.Clips.Add(clip);
        Bundle($"{folder}/{clip.Name.ToLowerInvariant()}.u").Add(clip.Name, AssetKinds.Animation, clip.Name + ".glb", GltfModelWriter.Write(holder));
    }

    /// <summary>"m_{kind}_{sex}_{n}" of a cloth kind, or the sex-free "m_{kind}_both" (variant 0).</summary>
    internal static (string Kind, bool Girl, int Variant)? ClothOf(string model)
    {
        var parts = model.Split('_');
        if (parts.Length < 3 || parts[0] != "m" || !CharacterModels.ClothKinds.Contains(parts[1]))
        {
            return null;
        }

        // Variant 0: a sex-free part has a colour of its own, so it is not taken for either sex's first one.
        if (parts.Length == 3 && parts[2] == "both")
        {
            return (parts[1], true, 0);
        }

        return parts.Length == 4 && int.TryParse(parts[2], out var sex) && int.TryParse(parts[3], out var n)
            ? (parts[1], sex != 0, n)
            : null;
    }

    /// <summary>"m_{kind}_{sex}_{n}" of an equipment kind.</summary>
    internal static (string Kind, bool Girl, int Variant)? EquipOf(string model) =>
        model.Split('_') is ["m", var kind, var sex, var n] && CharacterModels.EquipKinds.Contains(kind) && int.TryParse(sex, out var girl) && int.TryParse(n, out var variant)
            ? (kind, girl != 0, variant)
            : null;

    private IEnumerable<(string Model, bool Girl)> CharacterRows()
    {
        foreach (var row in TableRows("t_character"))
        {
            var model = row["f_Model"]?.GetValue<string>();
            if (!string.IsNullOrEmpty(model))
            {
                yield return (model, (row["f_Gender"]?.GetValue<int>() ?? 0) != 0);
            }
        }
    }

    private IEnumerable<(uint Id, string Model)> EquipRows()
    {
        foreach (var row in TableRows("t_equip"))
        {
            var model = row["f_Model"]?.GetValue<string>();
            if (!string.IsNullOrEmpty(model))
            {
                yield return (row["f_ItemID"]?.GetValue<uint>() ?? 0, model);
            }
        }
    }

    private IEnumerable<(uint Id, string Model)> RestItems() =>
        TableRows("t_equip").Where(r => r["f_RestAction"]?.GetValue<bool>() == true)
            .Select(r => (r["f_ItemID"]?.GetValue<uint>() ?? 0, r["f_Model"]?.GetValue<string>() ?? ""));

    /// <summary>The action card rows, for their clips; none when the table is absent or unreadable (logged).</summary>
    private Corvale.Game.Resources.Item_t_animation_card[] CardRows()
    {
        var file = Path.Combine(contentDir, "tables", "t_animation_card.json");
        if (!File.Exists(file))
        {
            return [];
        }

        var rows = Corvale.Game.Resources.Config_t_animation_card.FromJson(File.ReadAllText(file))?.Array;
        if (rows is null)
        {
            Log.Error($"Card clips skipped, {file} is not a readable card table.");
        }

        return rows ?? [];
    }

    private List<JsonObject> TableRows(string table)
    {
        var file = Path.Combine(contentDir, "tables", table + ".json");
        if (!File.Exists(file))
        {
            return [];
        }

        try
        {
            return [.. (JsonNode.Parse(File.ReadAllText(file))?.AsArray() ?? []).OfType<JsonObject>()];
        }
        catch (JsonException e)
        {
            Log.Error($"Models from {table} skipped, the table is not valid JSON: {e.Message}");
            return [];
        }
    }
}
