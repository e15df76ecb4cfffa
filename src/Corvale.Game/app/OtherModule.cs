using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.App;

/// <summary>Start-time services and the timer tick.</summary>
public sealed class OtherModule : IModule, IOtherModule
{
    /// <summary>
    /// Start-time services, run in order after the sleep time-out and the localised texts: the audio manager, and
    /// the character data once the world subsystem has it.
    /// </summary>
    public static readonly List<Action> StartHooks = [StartAudio];

    static OtherModule() => ResettableState.Register(static () =>
    {
        StartHooks.Clear();
        StartHooks.Add(StartAudio);
    });

    private static void StartAudio()
    {
        var audio = AudioManager.Instance;
        audio.ClipSource ??= new BundleAudioClipSource();
        audio.Init();
    }

    public void Start()
    {
        Application.SleepTimeout = -1;
        LanguageSetting.InitializeResources(null);
        foreach (var hook in StartHooks)
        {
            hook();
        }
    }

    /// <summary>Ticks the timers, so they advance only while the modules run and before the client module.</summary>
    public void Update() => TimerManager.Update();

    public void LateUpdate()
    {
    }
}
