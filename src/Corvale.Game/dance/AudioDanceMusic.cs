/*
 * Plays a dance's song on the BGM channel and its hit and effect sounds on their own channels. The
 * names passed to Preload and Play are remembered, and Dispose deletes just those. Time, Length
 * and the spectrum read as zero until Play has run and again after Dispose, because the playing
 * flag gates them.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>The dance's music and hit sounds on the game's <see cref="AudioManager"/>.</summary>
public sealed class AudioDanceMusic : IDanceMusic, IDanceSounds
{
    private readonly HashSet<string> loaded = [];
    private bool playing;

    private static AudioManager Audio => AudioManager.Instance;

    public float Time => playing ? Audio.GetBGMAudioTime() : 0;

    public float Length => playing ? Audio.BgmAudioSource?.clip?.length ?? 0 : 0;

    /// <summary>The room's music stops and every held sound is let go before the song loads.</summary>
    public void Preload(string name, Action done)
    {
        // Must come before the preload, or it would drop the song just requested.
        Audio.Dispose();
        loaded.Add(name);
        Audio.PreLoadAudio(AudioManager.MusicSubFolder, name, done, null);
    }

    public void Play(string name)
    {
        loaded.Add(name);
        Audio.PlayAudio(name, AudioChannel.BGM, null, false);
        playing = true;
    }

    public void GetSpectrum(float[] bins)
    {
        if (playing)
        {
            Audio.GetBGMSpectrum(bins);
        }
        else
        {
            // Bins are zeroed so that a reused array does not keep the last song's values.
            Array.Clear(bins);
        }
    }

    public void Dispose()
    {
        playing = false;
        Audio.StopAll();
        foreach (var name in loaded)
        {
            Audio.DeleteAudio(name);
        }

        loaded.Clear();
    }

    public void PlayHit(string name) => Audio.PlayAudio(name, AudioChannel.Hit, null, false);

    public void PlayHitLoop(string name) => Audio.PlayAudio(name, AudioChannel.Hit, null, true);

    public void StopHitLoop() => Audio.Stop(AudioChannel.Hit, true);

    public void PlayEffect(string name) => Audio.PlayAudio(name, AudioChannel.Effect, null, false);
}
