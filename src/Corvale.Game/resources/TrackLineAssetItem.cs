/*
 * Locates a song's track bundle by its music name and keeps the one entry read from it until
 * disposal.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of a song's track paths.</summary>
public sealed class TrackLineAssetItem(string musicName) : LoadingBundle
{
    public Asset? AssetData;

    public string MusicName { get; } = musicName;

    public override string FullPath => SOAssetHelp.AssetAbsPath + "trackdata/" + MusicName + "_track_asset.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // The entry is named by the song alone, without the file's "_track_asset" suffix.
        AssetData = request?.Load(MusicName, "TrackDanceEditorData");
    }

    public override void Dispose() => AssetData = null;
}
