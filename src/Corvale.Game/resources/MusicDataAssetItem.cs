/*
 * Takes a song's chart from its own bundle, where only the file name carries a suffix: for "abc"
 * the file is "Music/abc_asset.u" and the asset "abc".
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a song's chart data.</summary>
public sealed class MusicDataAssetItem(string musicName) : LoadingBundle
{
    public Asset? AssetData;

    public string MusicName { get; } = musicName;

    public override string FullPath => SOAssetHelp.AssetAbsPath + "Music/" + MusicName + "_asset.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        AssetData = request?.Load(MusicName, "MusicData");
    }

    public override void Dispose() => AssetData = null;
}
