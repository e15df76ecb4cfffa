/*
 * Locates one dance's beat-map bundle and keeps the asset loaded from it until Dispose drops the
 * reference.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a dance animation beat map.</summary>
public sealed class DanceAnimAssetItem(string danceAnimName) : LoadingBundle
{
    public Asset? AssetData;

    public string DanceAnimName { get; } = danceAnimName;

    public override string FullPath => SOAssetHelp.AssetAbsPath + "DanceAnim/" + DanceAnimName + "_asset.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // The asset is looked up by the bare name, without the file's _asset suffix.
        AssetData = request?.Load(DanceAnimName, "DanceAnimData");
    }

    public override void Dispose() => AssetData = null;
}
