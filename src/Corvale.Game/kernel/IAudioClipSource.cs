namespace Corvale.Game.Kernel;

/// <summary>Where the audio manager gets its sounds: makes a not yet loaded asset for a sub folder and a name.</summary>
public interface IAudioClipSource
{
    IAudioAsset Create(string subFolder, string name);
}
