namespace Corvale.Game.Resources;

/// <summary>
/// Asset item of a bundle whose asset is named like its file ("data/t_music.u" holds "t_music"). A failed load
/// completes with no asset, so the owner (the table loader) hears of it at once instead of waiting.
/// </summary>
public sealed class NormalAssetItem(string path) : LoadingBundle
{
    public Asset? AssetObj;

    public override string FullPath => path;

    public override void OnLoadedComplete(AssetRequest? request)
    {
        AssetObj = request?.Load(Path.GetFileNameWithoutExtension(path));
    }

    public override void Dispose() => AssetObj = null;
}
