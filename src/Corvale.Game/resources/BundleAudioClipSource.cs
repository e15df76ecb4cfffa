using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Sounds come from their bundles through audio asset items.</summary>
public sealed class BundleAudioClipSource : IAudioClipSource
{
    public IAudioAsset Create(string subFolder, string name) => new AudioAssetItem(subFolder, name);
}
