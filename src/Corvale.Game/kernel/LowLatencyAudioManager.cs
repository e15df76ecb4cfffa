namespace Corvale.Game.Kernel;

/// <summary>
/// Note hits and UI clicks on the low-latency player: each sound is loaded into the player once by name and
/// kept for the run; one-shots alternate between sources 1 and 2 so two close hits do not cut each other,
/// and source 0 plays the looping hit sound.
/// </summary>
public sealed class LowLatencyAudioManager : Singleton<LowLatencyAudioManager>
{
    private Dictionary<string, NativeBuffer>? dicPointer;
    private const int loopAudioIndex = 0;
    private NativePlayOptions loopPlayOptions;
    private NativePlayOptions oneTwoPlayOptions;
    private readonly OneTwoAlternate oneTwoAlternateSelector = new();
    private NativeSource? loopSource;
    private LowLatencyAudio? player;

    /// <summary>Our own mixer runs on every desktop device, so hits and clicks always have a player.</summary>
    public static bool IsSupported => LowLatencyAudio.IsSupported;

    internal LowLatencyAudio? Player => player;

    public void Init()
    {
        if (!IsSupported || player is { IsInitialized: true })
        {
            return;
        }

        dicPointer = new Dictionary<string, NativeBuffer>(StringComparer.Ordinal);
        player = new LowLatencyAudio(AudioSettings.LowLatencyMixer);
        player.Initialize();
        loopPlayOptions = player.DefaultOptions with { Loop = true };
        oneTwoPlayOptions = player.DefaultOptions;
    }

    public void PlayOne(string audioName, AudioClip clip, float volume)
    {
        if (!IsSupported || !TryGetBuffer(audioName, clip, out var buffer))
        {
            return;
        }

        var source = player!.GetSource(oneTwoAlternateSelector);
        oneTwoPlayOptions = oneTwoPlayOptions with { Volume = volume };
        player.Play(buffer, source, oneTwoPlayOptions);
    }

    public void PlayLoop(string audioName, AudioClip clip, float volume)
    {
        if (!IsSupported || !TryGetBuffer(audioName, clip, out var buffer))
        {
            return;
        }

        loopSource = player!.GetSource(loopAudioIndex);
        loopPlayOptions = loopPlayOptions with { Volume = volume };
        player.Play(buffer, loopSource, loopPlayOptions);
    }

    public void StopLoop()
    {
        if (IsSupported && loopSource is { IsValid: true })
        {
            player!.Stop(loopSource);
        }
    }

    public void Dispose()
    {
        if (player is { IsInitialized: true })
        {
            player.Dispose();
        }
    }

    private bool TryGetBuffer(string audioName, AudioClip? clip, out NativeBuffer buffer)
    {
        buffer = null!;
        if (player is not { IsInitialized: true } || dicPointer is null)
        {
            Log.Warning($"Low-latency audio: '{audioName}' was not played; the player is not initialised.");
            return false;
        }

        if (dicPointer.TryGetValue(audioName, out buffer!))
        {
            return true;
        }

        if (clip is null)
        {
            return false;
        }

        buffer = player.Load(clip);
        dicPointer[audioName] = buffer;
        return true;
    }

    /// <summary>Picks source 1, then 2, then 1 again, for one-shots.</summary>
    public sealed class OneTwoAlternate : INativeSourceSelector
    {
        private bool first;

        public int NextNativeSourceIndex()
        {
            var index = first ? 2 : 1;
            first = !first;
            return index;
        }
    }
}
