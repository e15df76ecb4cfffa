using Corvale.Engine.App;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;

namespace Corvale.TestSupport;

/// <summary>
/// The whole game without a window: an engine loop on a manual clock, a silent audio device that only plays
/// when pulled, fixed text metrics, no render device, and a temporary folder for the persistent data, the
/// built-in assets and the preferences. It starts from the state of a fresh process and, when disposed, puts
/// every registered piece of process state back (<see cref="ResettableState"/>), so no test inherits another's.
/// One host at a time; tests that share a process run one after another.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A quarter second: exact in binary, and under the loop's longest frame.</summary>
    public const float DefaultFrameSeconds = 0.25f;

    public const int SampleRate = 48000;

    public const int PeriodFrames = 256;

    private readonly int _screenWidth;
    private readonly int _screenHeight;
    private bool _disposed;

    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720)
    {
        ResettableState.ResetAll();
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        Folder = Directory.CreateTempSubdirectory("corvale-host-").FullName;
        AppPaths.PersistentDataPath = DataPath;
        AppPaths.BuiltInAssetsPath = BuiltInPath;
        Directory.CreateDirectory(BuiltInPath);
        Preferences.Shared = new Preferences(PreferencesPath);
        TextMeasure.Current = Metrics;
        RenderDevice.Current = null;
        Audio = new ManualAudioDevice(SampleRate, PeriodFrames);
        Mixer = new AudioMixer(Audio);
        AudioSettings.Use(Mixer);
        Clock = new ManualClock();
        Loop = NewLoopOn(Clock);
    }

    /// <summary>The temporary folder holding everything the run writes; deleted on dispose.</summary>
    public string Folder { get; }

    /// <summary>The persistent data folder (<see cref="AppPaths.PersistentDataPath"/>).</summary>
    public string DataPath => Path.Combine(Folder, "persistent");

    /// <summary>The built-in assets folder (<see cref="AppPaths.BuiltInAssetsPath"/>), empty at first.</summary>
    public string BuiltInPath => Path.Combine(Folder, "builtin");

    /// <summary>Where <see cref="Preferences.Shared"/> keeps its file.</summary>
    public string PreferencesPath => Path.Combine(DataPath, Preferences.FileName);

    /// <summary>Half the font size per character, lines the font size high.</summary>
    public FixedTextMetrics Metrics { get; } = new(0.5f);

    /// <summary>The sound card stand-in: nothing is heard, and the audio clock moves only as frames are pulled.</summary>
    public ManualAudioDevice Audio { get; }

    public AudioMixer Mixer { get; }

    public ManualClock Clock { get; private set; }

    public EngineLoop Loop { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/>, the clock moving with each.</summary>
    public void Step(int frames = 1, float seconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Loop.Step(seconds);
        }
    }

    /// <summary>
    /// Replaces the loop and its clock with fresh ones, as a new process on the same folders would have; the old
    /// loop is never stepped again. Other state stays: forget what the "old process" held yourself.
    /// </summary>
    public EngineLoop NewLoop()
    {
        Clock = new ManualClock();
        Loop = NewLoopOn(Clock);
        return Loop;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            ResettableState.ResetAll();
        }
        finally
        {
            Mixer.Dispose();
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the system's temporary folder is cleaned on its own.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private EngineLoop NewLoopOn(ManualClock clock) =>
        new(clock) { ScreenWidth = _screenWidth, ScreenHeight = _screenHeight };
}
