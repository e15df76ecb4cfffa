/*
 * Locates one facial modification bundle and holds its asset until Dispose drops the reference.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of facial modification data.</summary>
public sealed class FacialAssetItem(string assetName) : LoadingBundle
{
    public Asset? AssetData;

    public override string FullPath => SOAssetHelp.AssetAbsPath + SOAssetHelp.FacialAssetPath + assetName + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // One name serves as both the file name and the asset name inside it.
        AssetData = request?.Load(assetName, "FacialModifyAsset");
    }

    public override void Dispose() => AssetData = null;
}
