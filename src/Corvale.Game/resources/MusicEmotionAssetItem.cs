namespace Corvale.Game.Resources;

/// <summary>Asset item of a song's emotion timeline; a failed load still completes, with no data.</summary>
public sealed class MusicEmotionAssetItem(string musicName) : LoadingBundle
{
    public const string DataKind = "DanceEmotionConfig";

    public Asset? AssetData;

    public string MusicName { get; } = musicName + "_emotion";

    public override string FullPath => SOAssetHelp.AssetAbsPath + "DanceEmotion/" + musicName + "_emotion_asset.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        if (request is null)
        {
            Log.Error(FullPath + "  is null!!!");
            AssetData = null;
            return;
        }

        AssetData = request.Load(MusicName, DataKind);
    }

    public override void Dispose() => AssetData = null;
}
