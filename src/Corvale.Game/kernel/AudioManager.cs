using System.Collections;

namespace Corvale.Game.Kernel;

/// <summary>
/// The client's only sound player: background music on one source (its clock is the clock of every dance),
/// three effect sources, and hit sounds on the low-latency player. Volumes live in the preferences; sounds
/// are loaded by name through <see cref="ClipSource"/> and cached until the dance or the lobby music lets go.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public static readonly float DefaultBGMVolume = 0.8f;
    public static readonly float DefaultHitVolume = 0.5f;
    public static readonly float DefaultEffectVolume = 0.8f;

    public static readonly string StrBGMVolumeName = "BGMVolumeValue";
    public static readonly string StrHitVolumeName = "HitVolumeValue";
    public static readonly string StrEffectVolumeName = "EffectVolumeValue";

    /// <summary>Sub folder of music sounds.</summary>
    public const string MusicSubFolder = "Music/";

    /// <summary>Sub folder of every other sound.</summary>
    public const string EffectSubFolder = "Effect/";

    private const float FadeSeconds = 0.5f;

    private SceneObject? audioRoot;
    private readonly List<AudioSource> listEffectAudio = [];
    private readonly Dictionary<string, IAudioAsset> dicAudioAssets = new(StringComparer.Ordinal);
    private float bgmVolume;
    private float hitVolume;
    private float effectVolume;
    private double dspTimeBGM;
    private readonly int loopSourceIndex = 0;
    private bool isFirstEffectSource;
    private AudioSource? playASource;

    /// <summary>The music source; other screens read its state and position and set its loop flag.</summary>
    public AudioSource? BgmAudioSource { get; private set; }

    /// <summary>Where sounds come from (the bundle-backed asset items at run time).</summary>
    /// <summary>Where sounds come from; the start-up puts the bundle source here before the audio starts.</summary>
    public IAudioClipSource? ClipSource { get; set; }

    internal IReadOnlyList<AudioSource> EffectSources => listEffectAudio;

    internal double DspTimeBGM => dspTimeBGM;

    internal bool IsCached(string audio) => dicAudioAssets.ContainsKey(audio);

    public void Init()
    {
        var prefs = Preferences.Shared;
        bgmVolume = Math.Clamp(prefs.GetFloat(StrBGMVolumeName, DefaultBGMVolume), 0f, 1f);
        hitVolume = Math.Clamp(prefs.GetFloat(StrHitVolumeName, DefaultHitVolume), 0f, 1f);
        effectVolume = Math.Clamp(prefs.GetFloat(StrEffectVolumeName, DefaultEffectVolume), 0f, 1f);
        if (BgmAudioSource is not null)
        {
            return;
        }

        audioRoot = SceneObject.FindByName("Audio");
        if (audioRoot is null)
        {
            Log.Warning("AudioManager: the start scene has no object named \"Audio\"; made one.");
            audioRoot = new SceneObject("Audio");
            SceneObject.DontDestroyOnLoad(audioRoot);
        }

        BgmAudioSource = AddSource("BGM", bgmVolume);
        for (var i = 0; i < 3; i++)
        {
            listEffectAudio.Add(AddSource(AudioChannel.Effect.ToString() + i, effectVolume));
        }

        LowLatencyAudioManager.Instance.Init();
    }

    private AudioSource AddSource(string name, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(audioRoot!.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.volume = volume;
        return source;
    }

    public void PlayAudio(string audio, AudioChannel channel, Action<IAudioAsset>? callback, bool isLoop)
    {
        if (dicAudioAssets.TryGetValue(audio, out var cached) && cached.Clip is not null)
        {
            Play(cached.Clip, channel, isLoop);
            return;
        }

        var subFolder = channel == AudioChannel.BGM ? MusicSubFolder : EffectSubFolder;
        cached?.Destroy();
        if (!TryCreate(subFolder, audio, out var item))
        {
            return;
        }

        dicAudioAssets[audio] = item;
        item.Load(() =>
        {
            // A failed load has no clip: Play logs it and plays nothing; the caller still hears the load ended.
            Play(item.Clip, channel, isLoop);
            callback?.Invoke(item);
        });
    }

    public void Play(AudioClip? clip, AudioChannel channel, bool isLoop)
    {
        playASource = null;
        if (clip is null)
        {
            Log.Warning($"AudioManager: nothing to play on {channel}.");
            return;
        }

        switch (channel)
        {
            case AudioChannel.BGM:
                // The music starts on the next buffer, whole; the clock reads slightly below zero until its first
                // sample is heard.
                dspTimeBGM = AudioSettings.nextStartTime;
                playASource = BgmAudioSource;
                break;
            case AudioChannel.Hit:
                if (hitVolume > 0)
                {
                    if (isLoop)
                    {
                        LowLatencyAudioManager.Instance.PlayLoop(clip.name, clip, hitVolume);
                    }
                    else
                    {
                        LowLatencyAudioManager.Instance.PlayOne(clip.name, clip, hitVolume);
                    }
                }

                break;
            default:
                if (listEffectAudio.Count == 0)
                {
                    break;
                }

                if (isLoop)
                {
                    playASource = listEffectAudio[loopSourceIndex];
                }
                else
                {
                    playASource = listEffectAudio[isFirstEffectSource ? 2 : 1];
                    isFirstEffectSource = !isFirstEffectSource;
                }

                break;
        }

        if (playASource is null)
        {
            return;
        }

        if (channel != AudioChannel.BGM && isLoop)
        {
            playASource.loop = true;
        }

        // A paused source would resume mid-sound on the next start, behind the clock just taken.
        if (playASource.isPlaying || playASource.isPaused)
        {
            playASource.time = 0;
            playASource.Stop();
        }

        playASource.clip = clip;
        if (channel == AudioChannel.BGM)
        {
            playASource.PlayScheduled(dspTimeBGM);
        }
        else
        {
            playASource.Play();
        }
    }

    public void PreLoadAudio(string subFolder, string audio, Action? callback, Action<IAudioAsset>? _callback)
    {
        if (dicAudioAssets.TryGetValue(audio, out var cached) && cached.Clip is not null)
        {
            _callback?.Invoke(cached);
            callback?.Invoke();
            return;
        }

        cached?.Destroy();
        if (!TryCreate(subFolder, audio, out var item))
        {
            return;
        }

        _callback?.Invoke(item);
        dicAudioAssets[audio] = item;
        item.Load(callback);
    }

    private bool TryCreate(string subFolder, string audio, out IAudioAsset item)
    {
        item = null!;
        if (ClipSource is null)
        {
            Log.Error($"AudioManager: no sound source to load '{subFolder}{audio}' from.");
            dicAudioAssets.Remove(audio);
            return false;
        }

        item = ClipSource.Create(subFolder, audio);
        return true;
    }

    public void ChangeBGMAudio(string audio)
    {
        if (BgmAudioSource is not null && dicAudioAssets.TryGetValue(audio, out var item))
        {
            BgmAudioSource.clip = item.Clip;
        }
    }

    public void FadePlayBGMAudio(string audio)
    {
        if (BgmAudioSource is null || !dicAudioAssets.TryGetValue(audio, out var item))
        {
            return;
        }

        BgmAudioSource.StartRoutine(FadeTo(BgmAudioSource, item));
    }

    private static IEnumerator FadeTo(AudioSource source, IAudioAsset item)
    {
        var old = source.volume;
        for (var t = 0f; t < FadeSeconds; t += GameTime.DeltaTime)
        {
            source.volume = old * (1 - t / FadeSeconds);
            yield return null;
        }

        source.volume = 0;
        source.clip = item.Clip;
        source.Play();
        for (var t = 0f; t < FadeSeconds; t += GameTime.DeltaTime)
        {
            source.volume = old * (t / FadeSeconds);
            yield return null;
        }

        source.volume = old;
    }

    public void Stop(AudioChannel channel, bool isLoop)
    {
        switch (channel)
        {
            case AudioChannel.BGM:
                if (BgmAudioSource is not null)
                {
                    BgmAudioSource.time = 0;
                    BgmAudioSource.Stop();
                }

                break;
            case AudioChannel.Hit:
                if (isLoop)
                {
                    LowLatencyAudioManager.Instance.StopLoop();
                }

                break;
            default:
                foreach (var source in listEffectAudio)
                {
                    source.time = 0;
                    source.Stop();
                }

                break;
        }
    }

    public void StopAll()
    {
        Stop(AudioChannel.BGM, false);
        Stop(AudioChannel.Effect, false);
    }

    public void PauseBGM()
    {
        if (BgmAudioSource is { isPlaying: true })
        {
            BgmAudioSource.Pause();
        }
    }

    /// <summary>Starts the music, or resumes it where it was paused, with the clock going on from that position.</summary>
    public void RePlayBGM()
    {
        if (BgmAudioSource is null || BgmAudioSource.isPlaying || BgmAudioSource.clip is not { } clip)
        {
            return;
        }

        // The clock must not count the paused time: put the music's zero where the held position says,
        // and start on that same clock instant.
        var at = AudioSettings.nextStartTime;
        dspTimeBGM = at - BgmAudioSource.timeSamples / (double)clip.frequency;
        BgmAudioSource.PlayScheduled(at);
    }

    /// <summary>The spectrum of the music channel's left side through a Blackman window, one value per bin.</summary>
    public void GetBGMSpectrum(float[] bins)
    {
        if (BgmAudioSource is { } source)
        {
            source.GetSpectrumData(bins, 0, FFTWindow.Blackman);
        }
        else
        {
            Array.Clear(bins);
        }
    }

    /// <summary>
    /// The music clock in seconds. While the music plays or is paused it is the song time being heard: the audio clock
    /// since the music's zero, which lags the mixer by what the device holds, so a pause holds it only once the last
    /// sound before the pause is heard and a resume moves it on only once the first sound after it is, and it never
    /// steps back across a pause, a resume or a seek forwards. Stopped, it is the source's position.
    /// </summary>
    public float GetBGMAudioTime()
    {
        if (BgmAudioSource is null)
        {
            return 0;
        }

        return BgmAudioSource.isPlaying || BgmAudioSource.isPaused ? (float)BgmAudioSource.playedTime : BgmAudioSource.time;
    }

    public void SetBGMAudioTime(float t)
    {
        if (BgmAudioSource?.clip is not { } clip)
        {
            return;
        }

        var samples = (int)(clip.frequency * t);
        var at = BgmAudioSource.SetTimeSamples(samples);
        dspTimeBGM = at - BgmAudioSource.timeSamples / (double)clip.frequency;
    }

    public float GetAudioVolume(AudioChannel channel) => channel switch
    {
        AudioChannel.BGM => bgmVolume,
        AudioChannel.Hit => hitVolume,
        AudioChannel.Effect => effectVolume,
        _ => 1,
    };

    public void SetAudioVolume(AudioChannel channel, float val)
    {
        val = float.IsNaN(val) ? 0 : Math.Clamp(val, 0f, 1f);
        var prefs = Preferences.Shared;
        switch (channel)
        {
            case AudioChannel.BGM:
                bgmVolume = val;
                prefs.SetFloat(StrBGMVolumeName, val);
                if (BgmAudioSource is not null)
                {
                    BgmAudioSource.volume = val;
                }

                break;
            case AudioChannel.Hit:
                hitVolume = val;
                prefs.SetFloat(StrHitVolumeName, val);
                break;
            case AudioChannel.Effect:
                effectVolume = val;
                prefs.SetFloat(StrEffectVolumeName, val);
                foreach (var source in listEffectAudio)
                {
                    source.volume = val;
                }

                break;
            default:
                return;
        }

        prefs.Save();
    }

    public void OnPlayUIButtonSound(EUISoundType type)
    {
        switch (type)
        {
            case EUISoundType.begin:
                PlayAudio("btn_begin", AudioChannel.Effect, null, false);
                break;
            case EUISoundType.common:
                PlayAudio("click", AudioChannel.Hit, null, false);
                break;
        }
    }

    public void ClearSongSource(string name) => DeleteAudio(name);

    public void DeleteAudio(string audio)
    {
        if (dicAudioAssets.Remove(audio, out var item))
        {
            Release(item);
        }
    }

    public void Dispose()
    {
        StopAll();
        foreach (var item in dicAudioAssets.Values)
        {
            Release(item);
        }

        dicAudioAssets.Clear();
    }

    // A released sound is gone from the music source too: the lobby music reads an empty source as its cue to
    // start the next song, so a dance's song left on it would keep the lobby silent after the dance.
    private void Release(IAudioAsset item)
    {
        if (item.Clip is { } clip && BgmAudioSource is { } bgm && ReferenceEquals(bgm.clip, clip))
        {
            bgm.Stop();
            bgm.clip = null;
        }

        item.Destroy();
    }
}
