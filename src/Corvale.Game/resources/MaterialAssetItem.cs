/*
 * Takes a material named like its bundle file; subfolder and name are joined as given, so a
 * non-empty subfolder must bring its own trailing slash.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a material.</summary>
public sealed class MaterialAssetItem(string subfolder, string name) : LoadingBundle
{
    public Asset? material;

    public override string FullPath => ModelAssetHelp.AssetAbsPath + subfolder + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        material = request?.Load(name, AssetKinds.Material);
    }

    public override void Dispose() => material = null;
}
