/*
 * Puts an item's texture on one material of the face renderer that the wearer's body already has,
 * so it creates no scene object. Init picks the material name from the slot, Load fetches the
 * texture, and PutOn finds the renderer and writes the texture and skin colour into that
 * material's property block. A failed load still counts as finished, which lets PutOn run and the
 * character complete without the texture.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>A face part: a texture written into one material slot of the body's face renderer.</summary>
public sealed class CharacterFace : CostumeBase
{
    public const string faceMatName = "face_1";
    public const string eyeMatName = "eye_1";
    public const string eyebrowMatName = "eyebrow_1";
    public const string lipMatName = "lip_1";
    public const string boyFaceName = "b_face_000";
    public const string girlFaceName = "g_face_000";

    private ImageAssetItem? partAsset;
    private SkinnedMeshRenderer? partSmr;
    private string matName = "";
    private readonly MaterialPropertyBlock skinBlocks = new();

    public override CostumeType Costume => CostumeType.Cloth;

    public static CharacterFace Create(uint itemID, SexType sexType)
    {
        var part = ReferencePool.Acquire<CharacterFace>();
        part.Init(itemID, sexType);
        return part;
    }

    public override void Init(uint itemID, SexType sexType)
    {
        // The base call comes first because it sets ItemType, which the switch reads.
        base.Init(itemID, sexType);
        matName = ItemType switch
        {
            ItemCoustum_2rdType.Face => faceMatName,
            ItemCoustum_2rdType.Eye => eyeMatName,
            ItemCoustum_2rdType.Eyebrow => eyebrowMatName,
            ItemCoustum_2rdType.Lip => lipMatName,
            _ => "",
        };
    }

    protected override void Load()
    {
        if (partAsset is null)
        {
            partAsset = new ImageAssetItem(ImageAssetHelp.ModelTexture, equipConfig?.f_Model ?? "");
            // LoadFinished is the success callback. The check after it covers a load that has
            // already failed when Load returns, where the waiting caller must still be told.
            partAsset.Load(LoadFinished);
            if (!partAsset.IsLoadComplete && partAsset.IsLoadFailed)
            {
                // A face texture that is not there leaves the face as the body has it; the character still completes.
                Engine.Diagnostics.Log.Warning($"Face texture '{equipConfig?.f_Model}' is missing; the part shows nothing.");
                LoadFinished();
            }
        }
        else if (partAsset.IsLoadComplete)
        {
            LoadFinished();
        }
    }

    public override void PutOn(ICharacterCostume character)
    {
        // Returning before Owner is set leaves the part not worn, so PutOn can be called again
        // once the texture is loaded.
        if (character.EntityObject is not { } root || !IsLoadComplete || IsPutOn)
        {
            return;
        }

        Owner = character;
        // This object belongs to the body and is only borrowed, which is why PutOff drops the
        // reference and does not destroy it.
        CostumeObj = root.Find(IsGirl ? girlFaceName : boyFaceName);
        partSmr = CostumeObj?.GetComponent<SkinnedMeshRenderer>();
        if (partSmr is not null && partAsset?.TexObject is TextureAsset texture)
        {
            for (var i = 0; i < partSmr.MaterialCount; i++)
            {
                if (partSmr.SharedMaterials[i]?.Name != matName)
                {
                    continue;
                }

                // The slot's own overrides: the eye, brow, lip and face parts share the one face renderer.
                partSmr.GetPropertyBlock(skinBlocks, i);
                var c = character.SkinColor;
                skinBlocks.SetColor("_SkinColor", Color.FromBytes(c.R, c.G, c.B, c.A));
                skinBlocks.SetTexture(Material.MainTexProperty, texture.TextureId);
                skinBlocks.SetTexture("_ChannlTex", texture.TextureId);
                partSmr.SetPropertyBlock(skinBlocks, i);
                break;
            }
        }

        // Runs even when no renderer or texture was found, so a part that shows nothing still
        // reports to the character.
        character.CheckCombine();
    }

    public override void PutOff()
    {
        partSmr = null;
        Owner = null;
        CostumeObj = null;
    }

    public override bool GetCostumeSmr(List<SkinnedMeshRenderer> skins, List<SkinnedMeshRenderer> bases)
    {
        // Only the Face part hands over the renderer; eye, brow and lip parts use the same one and
        // would add it again.
        if (ItemType == ItemCoustum_2rdType.Face && partSmr is not null)
        {
            skins.Add(partSmr);
        }

        return true;
    }

    protected override void DestroyAssets()
    {
        partAsset?.Destroy();
        partAsset = null;
    }

    public override void Clear()
    {
        base.Clear();
        partAsset = null;
        partSmr = null;
        matName = "";
        // The block is created once per pooled object, so it is emptied here to keep one item's
        // values out of the next.
        skinBlocks.Clear();
    }
}
