/*
 * Maps a song name to its chart bundle and holds the chart entry from load completion until
 * disposal.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a song's VOS chart.</summary>
public sealed class VOSMusicAssetItem(string musicName) : LoadingBundle
{
    public Asset? AssetData;

    public string MusicName { get; } = musicName;

    /// <summary>
    /// MusicName "abc" ends in "vosdata/abc_vos_asset.u", while the entry inside is plain "abc".
    /// </summary>
    public override string FullPath => SOAssetHelp.AssetAbsPath + "vosdata/" + MusicName + "_vos_asset.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        AssetData = request?.Load(MusicName, "VOSMusicData");
    }

    public override void Dispose() => AssetData = null;
}
