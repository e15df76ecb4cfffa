namespace Corvale.Game.Resources;

/// <summary>Asset item of an effect template.</summary>
public sealed class EffectAssetItem(string subfolder, string name) : LoadingBundle
{
    public Asset? Prefab;

    public override string FullPath => EffectAssetHelp.AssetAbsPath + subfolder + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        Prefab = OfKind(request?.Load(name), AssetKinds.Prefab);
    }

    public override void Dispose() => Prefab = null;
}
