/*
 * Loads a timeline named like its bundle file; an asset of another kind leaves playableAsset null.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a timeline asset.</summary>
public sealed class PlayableAssetItem(string name) : LoadingBundle
{
    public Asset? playableAsset;

    public override string FullPath => PlayableAssetHelp.AssetAbsPath + name + ".u";

    public override void Load(Action? callback) => base.Load(callback);

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // RequireRequest has thrown on null by now, so the request can be used directly.
        playableAsset = OfKind(request!.Load(name), AssetKinds.Timeline);
    }

    public override void Dispose() => playableAsset = null;
}
