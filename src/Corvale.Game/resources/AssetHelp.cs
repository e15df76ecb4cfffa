/*
 * Supplies the path pieces from which bundle paths are built, one class per asset family, each
 * with its root in AssetAbsPath. The pieces are joined by plain concatenation, as AnimAssetItem
 * and AudioAssetItem do with root, subfolder, name and ".u". Nothing inserts a separator, so every
 * folder value must keep its trailing slash, and subfolders must not repeat the root.
 */
namespace Corvale.Game.Resources;

// Folder names that callers combine with item names; fixed for the whole run.

public static class AnimAssetHelp
{
    public static readonly string AssetAbsPath = "Animation/";

    /// <summary>
    /// Two levels in one value: a clip named "x" gets the path "Animation/Dance/Boy/x.u".
    /// </summary>
    public static readonly string SubFolder_DanceBoy = "Dance/Boy/";

    public static readonly string SubFolder_DanceGirl = "Dance/Girl/";

    public static readonly string SubFolder_Boy = "Boy/";

    public static readonly string SubFolder_Girl = "Girl/";
}

/// <summary>
/// AudioAssetItem prepends the root itself, so its callers pass only a subfolder: "Music/" with "x"
/// gives "Audio/Music/x.u".
/// </summary>
public static class AudioAssetHelp
{
    public static readonly string AssetAbsPath = "Audio/";

    public static readonly string SubFolder_Music = "Music/";

    public static readonly string SubFolder_Effect = "Effect/";
}

public static class EffectAssetHelp
{
    public static readonly string AssetAbsPath = "Effect/";

    public static readonly string Subfolder_Cloth = "Cloth/";

    public static readonly string Subfolder_Dance = "Dance/";

    /// <summary>
    /// A sibling of "Dance/", not a folder inside it.
    /// </summary>
    public static readonly string Subfolder_UI_Dance = "Dance_UI/";

    public static readonly string Subfolder_UI_Login = "Login_UI/";

    public static readonly string Subfolder_UI_LuckyClub = "LuckyClub_UI/";
}

public static class ImageAssetHelp
{
    public static readonly string AssetAbsPath = "Image/";

    public static readonly string ModelTexture = "Model/";

    public static readonly string Subfolder_Socks = "Socks/";

    public static readonly string Subfolder_AnimationCard = "AnimCard/";
}

public static class ModelAssetHelp
{
    public static readonly string AssetAbsPath = "Model/";

    public static readonly string SubFolder_Character = "Character/";

    public static readonly string SubFolder_Stage = "Stage/";

    public static readonly string SubFolder_Social = "Social/";

    public static readonly string SubFolder_Cloth = "Cloth/";

    public static readonly string SubFolder_Item = "Item/";

    public static readonly string SubFolder_Equip = "Equip/";

    public static readonly string SubFolder_Material = "Material/";

    public static readonly string SubFolder_ModelSpirit = "Spirit/";
}

public static class SOAssetHelp
{
    public static readonly string AssetAbsPath = "AssetData/";

    public static readonly string FacialAssetPath = "FacialConfig/";

    public static readonly string LightmapAssetPath = "lightmap/";
}

public static class PlayableAssetHelp
{
    /// <summary>
    /// The doubled folder is part of the path; the camera rigs sit beside it under the same outer
    /// "timeline/".
    /// </summary>
    public static readonly string AssetAbsPath = "timeline/timeline/";
}

public static class CameraRigAssetHelp
{
    /// <summary>The camera-rig folder under "timeline/"; the resource data uses the same word.</summary>
    public const string RigFolder = "camerarig";

    /// <summary>
    /// Evaluates to "timeline/camerarig/"; RigFolder carries no slash, so both are added here.
    /// </summary>
    public static readonly string AssetAbsPath = "timeline/" + RigFolder + "/";
}
