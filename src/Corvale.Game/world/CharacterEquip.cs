/*
 * Hangs an item's model on its wearer. Create takes a pooled part and Init reads its config rows;
 * the inherited BeginLoad then loads the model, and PutOn copies it under a bone chosen by part
 * type and sex. PutOn does not check the load, so finish loading first. PutOff removes the copy
 * but keeps the asset, which DestroyAssets gives up.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>An equipment part: a model hung on a bone (or on the foot anchor) at the slot's offset.</summary>
public sealed class CharacterEquip : CostumeBase
{
    private ModelAssetItem? itemAsset;

    public override CostumeType Costume => CostumeType.Equip;

    public static CharacterEquip Create(uint itemID, SexType sexType)
    {
        var part = ReferencePool.Acquire<CharacterEquip>();
        part.Init(itemID, sexType);
        return part;
    }

    protected override void Load() => LoadEquipModel(ref itemAsset);

    public override void PutOn(ICharacterCostume character)
    {
        if (IsPutOn || character.EntityObject is not { } root)
        {
            return;
        }

        Owner = character;
        var row = Config_t_equip_put_pos.Instance?.GetConfig((byte)ItemType);
        var boneName = row is null ? "" : IsGirl ? row.f_BoneName_Girl : row.f_BoneName_Boy;
        // An empty bone name, or no row at all, means the feet; a named bone that is not found
        // falls back there below.
        var bone = boneName.Length == 0 ? character.FootTrans : character.GetBone(boneName);
        if (row is null)
        {
            Engine.Diagnostics.Log.Warning($"Equipment {ItemID} of part type {ItemType} has no put-on position; it hangs at the feet.");
        }

        CostumeObj = Instantiate(itemAsset?.Prefab, bone ?? character.FootTrans, root.Layer);
        // The row's offsets are relative to the named bone, so a part that fell back to the feet
        // keeps the zero offset from Instantiate. A non-empty name also proves that row is not
        // null.
        if (CostumeObj is not null && boneName.Length > 0 && bone is not null)
        {
            CostumeObj.Transform.LocalPosition = ParseVector(IsGirl ? row!.f_Pos_Girl : row!.f_Pos_Boy);
            CostumeObj.Transform.LocalEulerAngles = ParseVector(IsGirl ? row.f_Rotate_Girl : row.f_Rotate_Boy);
        }
    }

    /// <summary>"x|y|z"; a missing or bad component reads as 0.</summary>
    public static Vector3 ParseVector(string text)
    {
        var parts = text.Split('|');
        // For example, "1.5|x" gives (1.5, 0, 0): the second piece does not parse and the third is
        // absent.
        float At(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new Vector3(At(0), At(1), At(2));
    }

    public override void PutOff()
    {
        if (CostumeObj is { IsDestroyed: false } obj)
        {
            SceneObject.Destroy(obj);
        }

        CostumeObj = null;
        Owner = null;
    }

    public override void SwitchOptimize(bool isOpen) => CostumeObj?.SetActive(isOpen);

    protected override void DestroyAssets()
    {
        itemAsset?.Destroy();
        itemAsset = null;
    }

    public override void Clear()
    {
        base.Clear();
        itemAsset = null;
    }
}
