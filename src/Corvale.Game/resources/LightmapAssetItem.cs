/*
 * Loads a scene's lightmap data from its bundle, then fills in the textures it names from that
 * same bundle.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a scene's lightmap data.</summary>
public sealed class LightmapAssetItem(string name) : LoadingBundle
{
    public const string DataKind = "LightmapDataAsset";

    /// <summary>
    /// Runs before the first item is created, so the decoder is registered before any item loads.
    /// </summary>
    static LightmapAssetItem() => LightmapDataAsset.RegisterDecoder();

    public string Name { get; set; } = name;

    public Asset? Data { get; set; }

    public override string FullPath => SOAssetHelp.AssetAbsPath + SOAssetHelp.LightmapAssetPath + Name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        Data = OfKind(request!.Load(Name), DataKind);
        (Data as LightmapDataAsset)?.Resolve(n => request.Load(n, AssetKinds.Texture) as TextureAsset);
    }

    public override void Dispose() => Data = null;
}
