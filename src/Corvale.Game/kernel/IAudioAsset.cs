namespace Corvale.Game.Kernel;

/// <summary>
/// A sound the audio manager has asked for: its sub folder and name, and once loaded its clip. The manager
/// owns it and destroys it when the sound leaves its cache.
/// </summary>
public interface IAudioAsset
{
    string SubFolder { get; }

    string Name { get; }

    /// <summary>The clip once loaded; null while loading or after a failed load.</summary>
    AudioClip? Clip { get; }

    /// <summary>Loads the sound; <paramref name="callback"/> runs when the load ends, whether it worked or not.</summary>
    void Load(Action? callback);

    /// <summary>Frees the clip.</summary>
    void Destroy();
}
