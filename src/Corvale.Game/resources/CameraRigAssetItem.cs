/*
 * Loads the prefab named after the item from that item's own bundle and holds it in a field until
 * Dispose clears the reference.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a camera rig template.</summary>
public sealed class CameraRigAssetItem(string name) : LoadingBundle
{
    public Asset? prefab;

    public override string FullPath => CameraRigAssetHelp.AssetAbsPath + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        prefab = OfKind(request?.Load(name), AssetKinds.Prefab);
    }

    public override void Dispose() => prefab = null;
}
