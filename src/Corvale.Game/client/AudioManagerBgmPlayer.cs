/*
 * Forwards background-music calls to the shared AudioManager on its BGM channel and keeps no state
 * of its own, so what it reports is the manager's state at that moment.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The background-music channel of <see cref="AudioManager"/>.</summary>
public sealed class AudioManagerBgmPlayer : IBgmPlayer
{
    private static AudioManager Audio => AudioManager.Instance;

    public bool HasClip => Audio.BgmAudioSource?.clip is not null;

    /// <summary>
    /// The pattern also fails when there is no source, so a missing source reads as not playing.
    /// </summary>
    public bool IsPlaying => Audio.BgmAudioSource is { isPlaying: true };

    public bool IsPaused => Audio.BgmAudioSource is { isPaused: true };

    public float Time
    {
        get => Audio.GetBGMAudioTime();
        set => Audio.SetBGMAudioTime(value);
    }

    public void Play(string resource, Action<IAudioAsset>? loaded) => Audio.PlayAudio(resource, AudioChannel.BGM, loaded, false);

    public void Stop() => Audio.Stop(AudioChannel.BGM, false);

    public void Pause() => Audio.PauseBGM();

    public void Resume() => Audio.RePlayBGM();

    public void ChangeClip(string resource) => Audio.ChangeBGMAudio(resource);

    public void Release(string resource) => Audio.ClearSongSource(resource);

    /// <summary>
    /// Changes only the loop flag, so the current clip is not cut off; without a source it does
    /// nothing.
    /// </summary>
    public void StopLooping()
    {
        if (Audio.BgmAudioSource is { } source)
        {
            source.loop = false;
        }
    }
}
