/*
 * Fetches a stage's template and settings text from one bundle when its load completes, and holds
 * both until disposal.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a stage: its template and its settings text.</summary>
public sealed class StageAssetItem(string subFolder, string name) : LoadingBundle
{
    public Asset? Prefab;
    public Asset? ConfigAsset;

    /// <summary>
    /// Joined without separators: subFolder "x/" and name "s1" end in "x/s1.u".
    /// </summary>
    public override string FullPath => ModelAssetHelp.AssetAbsPath + subFolder + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        Prefab = request!.Load(name, AssetKinds.Prefab);
        ConfigAsset = request.Load(name + "_Data", AssetKinds.Text);
    }

    public override void Dispose()
    {
        Prefab = null;
        ConfigAsset = null;
    }
}
