using System.Text.Json;
using Corvale.Engine.Anim;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// A cloth part: a model of skinned renderers whose bones are re-bound, by name, to the wearer's skeleton, so the
/// cloth moves with the body. Effects and spring chains come from the cloth's settings.
/// </summary>
public sealed class CharacterCloth : CostumeBase
{
    private ClothAssetItem? clothAsset;
    private readonly List<SkinnedMeshRenderer> allSmr = [];
    private readonly List<SkinnedMeshRenderer> skinSmr = [];
    private readonly List<SkinnedMeshRenderer> baseSmr = [];

    public override CostumeType Costume => CostumeType.Cloth;

    public static CharacterCloth Create(uint itemID, SexType sexType)
    {
        var part = ReferencePool.Acquire<CharacterCloth>();
        part.Init(itemID, sexType);
        return part;
    }

    protected override void Load()
    {
        if (clothAsset is null)
        {
            clothAsset = new ClothAssetItem(ModelAssetHelp.SubFolder_Cloth, equipConfig?.f_Model ?? "");
            clothAsset.Load(LoadFinished);
        }
        else if (clothAsset.IsLoadComplete)
        {
            LoadFinished();
        }
    }

    public override void PutOn(ICharacterCostume character)
    {
        if (character.EntityObject is not { } root || !IsLoadComplete || IsPutOn)
        {
            return;
        }

        Owner = character;
        CostumeObj = Instantiate(clothAsset?.Prefab, root.Transform, root.Layer);
        if (CostumeObj is null)
        {
            Log.Warning($"Cloth '{equipConfig?.f_Model}' has no model.");
            character.CheckCombine();
            return;
        }

        BindRenderers(character);
        character.CheckCombine();
    }

    private void BindRenderers(ICharacterCostume owner)
    {
        CostumeObj!.GetComponentsInChildren(allSmr, includeInactive: true);
        skinSmr.Clear();
        baseSmr.Clear();
        foreach (var smr in allSmr)
        {
            var shader = smr.SharedMaterial?.Shader ?? "";
            if (shader.EndsWith("Skin", StringComparison.Ordinal))
            {
                skinSmr.Add(smr);
            }
            else if (shader.EndsWith("Base", StringComparison.Ordinal))
            {
                baseSmr.Add(smr);
            }

            owner.CostumeSmrList.Add(smr);
            smr.UpdateWhenOffscreen = true;
            var key = smr.SceneObject.Name + "_bone";
            if (clothAsset is not null && clothAsset.SkinnedInfoDics.TryGetValue(key, out var asset) && ReadInfo(asset) is { } info)
            {
                Rebind(smr, info, owner);
            }
            else
            {
                Log.Warning("setRenderBones warning. can't find render skinned info:" + key + ", cloth asset:" + clothAsset?.Name);
            }
        }
    }

    /// <summary>The renderer's bones become the wearer's bones of the same names; a missing one is left out with a warning.</summary>
    private static void Rebind(SkinnedMeshRenderer smr, SkinnedInfo info, ICharacterCostume owner)
    {
        var names = smr.SharedMesh?.BoneNames ?? [];
        var bones = new Transform?[names.Length];
        foreach (var name in info.BoneNames)
        {
            var index = Array.IndexOf(names, name);
            var bone = owner.GetBone(name);
            if (bone is null)
            {
                Log.Warning("setRenderBones warning. can't find cloth bone:" + name);
            }
            else if (index >= 0)
            {
                bones[index] = bone;
            }
        }

        smr.Bones = bones;
        if (owner.GetBone(info.RootBone) is { } root)
        {
            smr.RootBone = root;
        }
    }

    private static SkinnedInfo? ReadInfo(Asset asset)
    {
        var bytes = asset switch
        {
            BytesAsset b => b.Bytes,
            TextAsset t => t.Bytes,
            _ => null,
        };
        if (bytes is null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var info = new SkinnedInfo { RootBone = doc.RootElement.TryGetProperty("RootBone", out var r) ? r.GetString() ?? "" : "" };
            if (doc.RootElement.TryGetProperty("BoneNames", out var names))
            {
                info.BoneNames = [.. names.EnumerateArray().Select(n => n.GetString() ?? "")];
            }

            return info;
        }
        catch (JsonException e)
        {
            Log.Error($"Skinned info '{asset.Name}' skipped: {e.Message}");
            return null;
        }
    }

    public override void PutOff()
    {
        if (Owner is { } owner)
        {
            foreach (var smr in allSmr)
            {
                owner.CostumeSmrList.Remove(smr);
            }
        }

        allSmr.Clear();
        skinSmr.Clear();
        baseSmr.Clear();
        if (CostumeObj is { IsDestroyed: false } obj)
        {
            SceneObject.Destroy(obj);
        }

        CostumeObj = null;
        Owner = null;
    }

    public override bool GetCostumeSmr(List<SkinnedMeshRenderer> skins, List<SkinnedMeshRenderer> bases)
    {
        skins.AddRange(skinSmr);
        bases.AddRange(baseSmr);
        return skinSmr.Count > 0;
    }

    protected override void DestroyAssets()
    {
        clothAsset?.Destroy();
        clothAsset = null;
    }

    public override void Clear()
    {
        base.Clear();
        clothAsset = null;
        allSmr.Clear();
        skinSmr.Clear();
        baseSmr.Clear();
    }
}
