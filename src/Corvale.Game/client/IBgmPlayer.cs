using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>The background-music channel as the lobby music sees it; the audio manager's by default.</summary>
public interface IBgmPlayer
{
    bool HasClip { get; }

    bool IsPlaying { get; }

    /// <summary>Held by a pause, to go on from where it was; a song that ended or was stopped is not.</summary>
    bool IsPaused { get; }

    float Time { get; set; }

    /// <summary>Plays a song once; <paramref name="loaded"/> runs after a fresh load, not for a clip already held.</summary>
    void Play(string resource, Action<IAudioAsset>? loaded);

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Puts a held clip back on the channel without playing it.</summary>
    void ChangeClip(string resource);

    void Release(string resource);

    void StopLooping();
}
