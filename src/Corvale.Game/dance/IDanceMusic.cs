namespace Corvale.Game.Dance;

/// <summary>
/// The music channel as the dance uses it. <see cref="Time"/> is the play position in seconds while the music
/// plays and 0 before it starts and once it has stopped.
/// </summary>
public interface IDanceMusic
{
    void Preload(string name, Action done);

    void Play(string name);

    float Time { get; }

    /// <summary>The length of the music's clip in seconds; 0 while no clip is known.</summary>
    float Length => 0;

    /// <summary>The amplitude spectrum of the music playing now, one value per bin (silence where there is none).</summary>
    void GetSpectrum(float[] bins) => Array.Clear(bins);

    /// <summary>Stops every channel and drops the cached sounds.</summary>
    void Dispose();
}
