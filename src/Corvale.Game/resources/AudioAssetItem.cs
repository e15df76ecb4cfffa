/*
 * Takes one sound out of its loaded bundle and holds the clip until Dispose, building the bundle
 * path from the same name it looks up inside.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Asset item of a sound; asks the player before giving up on a failed load.</summary>
public sealed class AudioAssetItem(string subFolder, string name) : LoadingBundle, IAudioAsset
{
    public AudioClip? Clip { get; private set; }

    public string SubFolder => subFolder;

    public string Name => name;

    public override string FullPath => AudioAssetHelp.AssetAbsPath + subFolder + name + ".u";

    public override bool AskRetryOnFailed => true;

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // A missing asset or one of another type yields null instead of a cast exception, so both
        // reach the log below.
        Clip = (request?.Load(name, AssetKinds.Audio) as AudioClipAsset)?.Clip;
        if (Clip is null)
        {
            Log.Error($"Sound '{name}' is missing from bundle '{FullPath}'.");
        }
    }

    public override void Dispose() => Clip = null;
}
