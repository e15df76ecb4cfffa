/*
 * Takes the asset named like its bundle file and keeps it only when it is a prefab; another kind
 * leaves Prefab null though the load completes.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a model template.</summary>
public sealed class ModelAssetItem(string subFolder, string name) : LoadingBundle
{
    public Asset? Prefab;

    public override string FullPath => ModelAssetHelp.AssetAbsPath + subFolder + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        Prefab = OfKind(request?.Load(name), AssetKinds.Prefab);
    }

    public override void Dispose() => Prefab = null;
}
