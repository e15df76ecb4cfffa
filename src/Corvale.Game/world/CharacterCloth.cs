/*
 * Loads a cloth item and dresses a character in it. Load fetches the cloth asset, reads its JSON
 * settings, then loads the effects they name, and completion waits for the last one. PutOn creates
 * the model, builds the spring chains, binds the renderers and adds the effects, in that order,
 * because binding looks up bones which the chains register. PutOff removes the part's renderers,
 * bones, springs and effects from the wearer but keeps the assets, which DestroyAssets releases.
 */
using System.Text.Json;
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
    /// <summary>
    /// Holds each renderer of the worn model; skinSmr and baseSmr are picked from it by shader
    /// name, and a renderer with another shader is in this list alone.
    /// </summary>
    private readonly List<SkinnedMeshRenderer> allSmr = [];
    private readonly List<SkinnedMeshRenderer> skinSmr = [];
    private readonly List<SkinnedMeshRenderer> baseSmr = [];
    /// <summary>
    /// Keyed by effect name, so two settings entries naming the same effect share one asset and
    /// count once in needEffectCount.
    /// </summary>
    private readonly Dictionary<string, EffectAssetItem> effectAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpringBone> springBoneDic = new(StringComparer.Ordinal);
    /// <summary>
    /// The bones this part registered on its wearer, by name, so that PutOff can take out these and
    /// leave the skeleton's own.
    /// </summary>
    private readonly Dictionary<string, Transform> createBoneDic = new(StringComparer.Ordinal);
    private readonly List<SceneObject> effectList = [];
    private ClothConfigData config = new();
    private int needEffectCount;
    private int loadEffectCount;

    public override CostumeType Costume => CostumeType.Cloth;

    /// <summary>The spring chains the part built on its wearer, by chain root name.</summary>
    public IReadOnlyDictionary<string, SpringBone> SpringBones => springBoneDic;

    /// <summary>The effects shown while the part is worn.</summary>
    public IReadOnlyList<SceneObject> Effects => effectList;

    public static CharacterCloth Create(uint itemID, SexType sexType)
    {
        // A pooled instance may have been used before, so its fields rely on Clear and Init for a
        // fresh start.
        var part = ReferencePool.Acquire<CharacterCloth>();
        part.Init(itemID, sexType);
        return part;
    }

    protected override void Load()
    {
        if (clothAsset is null)
        {
            clothAsset = new ClothAssetItem(ModelAssetHelp.SubFolder_Cloth, equipConfig?.f_Model ?? "");
            clothAsset.Load(OnClothLoaded);
        }
        else if (clothAsset.IsLoadComplete)
        {
            // The asset is there already, so completion is signalled at once. While it is still
            // loading neither branch runs, and OnClothLoaded carries on from there.
            LoadFinished();
        }
    }

    /// <summary>The cloth's settings are read; its effects load next, and the part is complete when the last one has.</summary>
    private void OnClothLoaded()
    {
        // A part destroyed while its asset was loading stops here, before any effect load begins.
        if (isDestroy)
        {
            return;
        }

        config = ReadConfig(clothAsset?.ClothConfig);
        foreach (var effect in config.Effects)
        {
            if (effect is not null && !string.IsNullOrEmpty(effect.EffectName))
            {
                effectAssets[effect.EffectName] = new EffectAssetItem(EffectAssetHelp.Subfolder_Cloth, effect.EffectName);
            }
        }

        // The total is fixed before the first Load, because a load may complete inside the call
        // and OnEffectLoaded compares against it. With two effects, the first completion makes the
        // count 1 and the second makes it 2, which finishes the part.
        needEffectCount = effectAssets.Count;
        loadEffectCount = 0;
        // Without effects no callback would ever come, so the part has to finish here.
        if (needEffectCount == 0)
        {
            LoadFinished();
            return;
        }

        // Loops over a copy, so a completion that changes effectAssets during the loop cannot
        // break the enumeration.
        foreach (var item in effectAssets.Values.ToArray())
        {
            item.Load(OnEffectLoaded);
        }
    }

    private void OnEffectLoaded()
    {
        if (!isDestroy && ++loadEffectCount == needEffectCount)
        {
            LoadFinished();
        }
    }

    /// <summary>
    /// Does not return null: a missing asset, a JSON null or malformed text gives a default
    /// ClothConfigData, so bad settings cost the cloth its extras but not its loading.
    /// </summary>
    private ClothConfigData ReadConfig(Asset? asset)
    {
        var bytes = asset switch
        {
            BytesAsset b => b.Bytes,
            TextAsset t => t.Bytes,
            _ => null,
        };
        if (bytes is null)
        {
            return new ClothConfigData();
        }

        try
        {
            return JsonSerializer.Deserialize(bytes, ClothConfigJson.Default.ClothConfigData) ?? new ClothConfigData();
        }
        catch (JsonException e)
        {
            Log.Error($"Cloth settings of '{equipConfig?.f_Model}' skipped: {e.Message}");
            return new ClothConfigData();
        }
    }

    /// <summary>The turn of a cloth model under its wearer's root, in degrees.</summary>
    public static readonly System.Numerics.Vector3 ModelEuler = new(270, 0, 0);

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
            // The wearer gets the same CheckCombine call as after a normal PutOn, even though
            // there is no model to show.
            character.CheckCombine();
            return;
        }

        // The turn every cloth model is placed with; its skinned meshes are drawn on the wearer's bones, which the
        // turn does not move, so only the model's own unbound nodes turn with it.
        CostumeObj.Transform.LocalEulerAngles = ModelEuler;

        CreateSpringBone(character, root);
        BindRenderers(character);
        CreateEffect(character, root);
        character.CheckCombine();
    }

    /// <summary>
    /// Builds each spring chain of the settings on the wearer: a chain of the same root left by an earlier part goes
    /// first; the chain's bones join the wearer's bone registry so the cloth's renderers bind to them.
    /// </summary>
    private void CreateSpringBone(ICharacterCostume owner, SceneObject root)
    {
        foreach (var element in config.SpringBones)
        {
            if (element is null)
            {
                continue;
            }

            if (owner.GetBone(element.RootBone) is { } left)
            {
                // The children are copied first, because detaching one changes the collection
                // being walked.
                foreach (var child in left.Children.ToArray())
                {
                    owner.RemoveBone(child.SceneObject.Name);
                    createBoneDic.Remove(child.SceneObject.Name);
                    child.SetParent(null, false);
                    SceneObject.Destroy(child.SceneObject);
                }
            }

            // The chain's root needs its own record among the element's bones; without one there
            // is no parent or offset to build from, and the element is skipped.
            if (element.Bones.FirstOrDefault(b => b.BoneName == element.RootBone) is not { } first)
            {
                continue;
            }

            var chainRoot = BuildChainNode(owner, root, element, first);
            if (chainRoot is null)
            {
                continue;
            }

            var spring = root.AddComponent<SpringBone>();
            spring.UpdateRate = 30;
            spring.Root = chainRoot;
            spring.Radius = element.m_Radius;
            spring.Damping = element.m_Damping;
            spring.Elasticity = element.m_Elasticity;
            spring.Stiffness = element.m_Stiffness;
            spring.Inert = element.m_Inert;
            spring.Colliders = owner.BoneColliderList;
            springBoneDic[chainRoot.SceneObject.Name] = spring;
        }
    }

    /// <summary>
    /// Creates one bone, then recurses into its children. The parent is looked up by name among the
    /// wearer's bones, so each bone is registered before its children are built: with A listing
    /// child B, and B naming A as its parent, A is added first and B then finds it. A missing
    /// parent returns null and drops that bone with everything below it; for a child the result is
    /// ignored, so the rest of the chain stands.
    /// </summary>
    private Transform? BuildChainNode(ICharacterCostume owner, SceneObject root, SpringBoneElement element, BoneInfo info)
    {
        if (owner.GetBone(info.RootName) is not { } parent)
        {
            Log.Warning($"Spring chain {element.RootBone}: bone {info.RootName} of {info.BoneName} is not on the character.");
            return null;
        }

        var node = new SceneObject(info.BoneName) { Layer = root.Layer };
        node.Transform.SetParent(parent, false);
        node.Transform.LocalScale = System.Numerics.Vector3.One;
        node.Transform.LocalPosition = info.LocalPos;
        node.Transform.LocalRotation = Transform.FromEuler(info.LocalEuler);
        owner.AddBone(info.BoneName, node.Transform);
        createBoneDic[info.BoneName] = node.Transform;
        foreach (var name in info.ChildList)
        {
            if (element.Bones.FirstOrDefault(b => b.BoneName == name) is { } child)
            {
                BuildChainNode(owner, root, element, child);
            }
            else
            {
                Log.Warning($"Spring chain {element.RootBone}: no record of bone {name}.");
            }
        }

        return node.Transform;
    }

    /// <summary>The cloth's effects, on the wearer's root, foot anchor ("Bip002") or named bone, when the item shows effects.</summary>
    private void CreateEffect(ICharacterCostume owner, SceneObject root)
    {
        // A missing equipConfig counts as no effects, like a false flag.
        if (equipConfig?.f_CanEffect != true)
        {
            return;
        }

        foreach (var element in config.Effects)
        {
            if (element is null || !effectAssets.TryGetValue(element.EffectName, out var item) || item.Prefab is not ModelAsset template)
            {
                continue;
            }

            var parent = element.RootName switch
            {
                "root" => root.Transform,
                "Bip002" => owner.FootTrans,
                _ => owner.GetBone(element.RootName),
            };
            if (parent is null)
            {
                Log.Warning("找不到特效的根节点. effect:" + element.EffectName + ", root:" + element.RootName);
                // An unknown bone does not lose the effect: it is shown at the wearer's root with
                // the same offset.
                parent = root.Transform;
            }

            var effect = template.Template.Instantiate(parent);
            effect.Transform.LocalScale = System.Numerics.Vector3.One;
            effect.Transform.LocalPosition = element.LocalOffset;
            effect.Transform.LocalRotation = Transform.FromEuler(element.LocalEuler);
            SceneObjectExtensionMethods.SetLayer(effect, root.Layer);
            effectList.Add(effect);
        }
    }

    /// <summary>
    /// Passing true shows the part's effects and false hides them; the renderers and springs are
    /// untouched. Before loading or while the part is not worn the call does nothing and is not
    /// remembered for a later PutOn.
    /// </summary>
    public override void SwitchOptimize(bool isOpen)
    {
        if (!IsLoadComplete || !IsPutOn)
        {
            return;
        }

        foreach (var effect in effectList)
        {
            if (!effect.IsDestroyed)
            {
                effect.SetActive(isOpen);
            }
        }
    }

    private void BindRenderers(ICharacterCostume owner)
    {
        CostumeObj!.GetComponentsInChildren(allSmr, includeInactive: true);
        skinSmr.Clear();
        baseSmr.Clear();
        foreach (var smr in allSmr)
        {
            var shader = smr.SharedMaterial?.Shader ?? "";
            // The test is a case-sensitive match on the end of the shader name. A renderer without
            // a material has an empty name here and lands in neither list.
            if (shader.EndsWith("Skin", StringComparison.Ordinal))
            {
                skinSmr.Add(smr);
            }
            else if (shader.EndsWith("Base", StringComparison.Ordinal))
            {
                baseSmr.Add(smr);
            }

            // Added before the bone lookup, so a renderer without skinned info still belongs to
            // the wearer's list; it only keeps the bones it came with.
            owner.CostumeSmrList.Add(smr);
            smr.UpdateWhenOffscreen = true;
            // A renderer on an object named "coat" looks for the entry "coat_bone".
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
        // The slots follow the mesh's own bone order, because skin weights refer to bones by
        // index; the order in the info does not matter. With mesh names A, B, C and info names C,
        // A, slots 0 and 2 are filled and slot 1 stays null. A name the mesh lacks gives index -1
        // and is passed over.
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
        // If the wearer has no such bone, the renderer keeps its present root bone.
        if (owner.GetBone(info.RootBone) is { } root)
        {
            smr.RootBone = root;
        }
    }

    /// <summary>
    /// Null means there were no bytes or the JSON was malformed, and BindRenderers then leaves the
    /// renderer's bones alone. Absent properties are tolerated: no RootBone gives an empty name,
    /// and no BoneNames leaves the default of SkinnedInfo.
    /// </summary>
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
            // The wearer's list may hold renderers of other parts, so entries are removed one by
            // one; this needs allSmr and must come before it is cleared.
            foreach (var smr in allSmr)
            {
                owner.CostumeSmrList.Remove(smr);
            }
        }

        allSmr.Clear();
        skinSmr.Clear();
        baseSmr.Clear();
        foreach (var effect in effectList)
        {
            if (!effect.IsDestroyed)
            {
                SceneObject.Destroy(effect);
            }
        }

        effectList.Clear();
        foreach (var (name, _) in createBoneDic)
        {
            Owner?.RemoveBone(name);
        }

        createBoneDic.Clear();
        // Chain bones hang on the wearer's skeleton and the spring components on its root, so
        // destroying CostumeObj would not reach them.
        foreach (var spring in springBoneDic.Values)
        {
            if (spring.Root is { IsDestroyed: false } chain)
            {
                SceneObject.Destroy(chain.SceneObject);
            }

            if (!spring.IsDestroyed)
            {
                SceneObject.Destroy(spring);
            }
        }

        springBoneDic.Clear();
        if (CostumeObj is { IsDestroyed: false } obj)
        {
            SceneObject.Destroy(obj);
        }

        CostumeObj = null;
        // Cleared last, since the renderer and bone removal above go through the owner.
        Owner = null;
    }

    /// <summary>
    /// Appends to the caller's lists without emptying them. The result speaks for skin renderers
    /// only: with none of those and three base ones, bases grows by three and the answer is false.
    /// </summary>
    public override bool GetCostumeSmr(List<SkinnedMeshRenderer> skins, List<SkinnedMeshRenderer> bases)
    {
        skins.AddRange(skinSmr);
        bases.AddRange(baseSmr);
        return skinSmr.Count > 0;
    }

    protected override void DestroyAssets()
    {
        clothAsset?.Destroy();
        // Setting this to null lets a later Load create a new item instead of finding a destroyed
        // one.
        clothAsset = null;
        foreach (var item in effectAssets.Values)
        {
            item.Destroy();
        }

        effectAssets.Clear();
    }

    /// <summary>
    /// The lines here only drop references and reset counts. Scene objects are destroyed by PutOff
    /// and assets by DestroyAssets, so both belong before this call; afterwards nothing here could
    /// find them.
    /// </summary>
    public override void Clear()
    {
        base.Clear();
        clothAsset = null;
        allSmr.Clear();
        skinSmr.Clear();
        baseSmr.Clear();
        effectAssets.Clear();
        springBoneDic.Clear();
        createBoneDic.Clear();
        effectList.Clear();
        config = new ClothConfigData();
        needEffectCount = loadEffectCount = 0;
    }
}
