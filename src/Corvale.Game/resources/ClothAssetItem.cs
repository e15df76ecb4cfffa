namespace Corvale.Game.Resources;

/// <summary>Asset item of a costume: its template, its skinning records by name and its cloth settings.</summary>
public class ClothAssetItem(string subFolder, string name) : LoadingBundle
{
    public const string SkinnedInfoKind = "SkinnedInfo";
    public const string ClothConfigKind = "ClothConfigData";

    public Asset? Prefab;

    public Dictionary<string, Asset> SkinnedInfoDics { get; } = new(StringComparer.Ordinal);

    public Asset? ClothConfig;

    public string SubFolder { get; } = subFolder;

    public string Name { get; } = name;

    public override string FullPath => ModelAssetHelp.AssetAbsPath + SubFolder + Name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        Prefab = request!.Load(Name, AssetKinds.Prefab);
        foreach (var info in request.LoadAll(SkinnedInfoKind))
        {
            // Two records of one name: the first in the bundle stays.
            SkinnedInfoDics.TryAdd(info.Name, info);
        }

        ClothConfig = request.Load(Name + "_config", ClothConfigKind);
    }

    public override void Dispose() => Prefab = null;
}
