using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Raylib;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.App;
using Corvale.Game.Screens.Social;

namespace Corvale;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitBadOptions = 2;
    public const int ExitScreenshotFailed = 3;
    public const int ExitCrashed = 4;

    public static int Main(string[] args)
    {
        // The start-up thread is made first: while a library loads, no thread can be started, and the window's
        // libraries now load while the options are read.
        var ahead = new StartAhead();
        GraphicsLibraries.LoadAhead();
        RaylibWindow.DecodeImagesAhead();
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Corvale: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitBadOptions;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        if (options.DataPath is not null)
        {
            try
            {
                AppPaths.PersistentDataPath = options.DataPath;

                // Created now, so a folder that cannot be made fails at start with a clear message.
                _ = AppPaths.PersistentDataPath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Corvale: cannot use the data folder '{options.DataPath}': {e.Message}");
                return ExitBadOptions;
            }
        }

        if (options.BuiltInPath is not null)
        {
            // A mistyped folder would open a window that never gets past its first, empty frame.
            if (!Directory.Exists(options.BuiltInPath))
            {
                Console.Error.WriteLine($"Corvale: the built-in assets folder '{options.BuiltInPath}' does not exist");
                return ExitBadOptions;
            }

            AppPaths.BuiltInAssetsPath = options.BuiltInPath;
        }

        try
        {
            return Run(options, ahead);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Corvale: cannot open the game window: {e.Message}.");
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            Log.Error($"Corvale stopped on an unexpected error: {e}");
            return ExitCrashed;
        }
    }

    // Opening the window checks the display first: without one it throws instead of crashing in the window library,
    // and the sound devices opened meanwhile are closed.
    private static RaylibWindow OpenWindow(CommandLine options, Task<Mixers> sound)
    {
        try
        {
            return RaylibWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height });
        }
        catch
        {
            sound.ContinueWith(static opened =>
            {
                if (opened.IsCompletedSuccessfully)
                {
                    opened.Result.Music.Dispose();
                    opened.Result.Hits?.Dispose();
                }
            }).Wait();
            throw;
        }
    }

    private static int Run(CommandLine options, StartAhead ahead)
    {
        var sound = ahead.Go(new SteadyClock());
        using var window = OpenWindow(options, sound);
        var mixers = sound.GetAwaiter().GetResult();
        using var mixer = mixers.Music;
        using var hits = mixers.Hits;
        AudioSettings.Use(mixer, hits);
        var loop = new EngineLoop();
        if (options.LogInput)
        {
            InputLog.Attach(loop, Console.Out);
        }

        StartScene.WireStartup();
        PlatformLinks.SetClipboard = Raylib_cs.Raylib.SetClipboardText;
        loop.Scenes.Register(StartScene.Name, StartScene.Build);
        loop.Scenes.Load(StartScene.Name);

        var saved = RaylibHost.Run(window, loop, new HostOptions
        {
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
        });
        return saved ? ExitOk : ExitScreenshotFailed;
    }

    /// <summary>The mixer of the music stream and, where the sound server gives one, of the short stream of the hit sounds.</summary>
    private readonly record struct Mixers(AudioMixer Music, AudioMixer? Hits);

    /// <summary>
    /// A thread that, once the options are read, does on the side what the window does not need: it starts the
    /// reading of the game's layout types, shared atlases and font, then opens the sound devices and starts their
    /// mixers. The window opens on the main thread meanwhile.
    /// </summary>
    private sealed class StartAhead
    {
        private readonly TaskCompletionSource<Mixers> _sound = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ManualResetEventSlim _go = new();
        private IClock? _clock;

        public StartAhead() => new Thread(Work) { IsBackground = true, Name = "Start-up" }.Start();

        /// <summary>Starts the work, the data and built-in folders being set; the task ends with the mixers running.</summary>
        public Task<Mixers> Go(IClock clock)
        {
            _clock = clock;
            _go.Set();
            return _sound.Task;
        }

        private void Work()
        {
            _go.Wait();
            try
            {
                StartScene.PrepareAhead();

                // One mixer for the whole run; without a sound card it runs on a silent device so every clock
                // still moves. Hit sounds get a short stream of their own where the sound server gives one.
                var music = SoundCard.OpenMusic(_clock!);
                var hits = SoundCard.OpenHits(_clock!);
                _sound.SetResult(new Mixers(new AudioMixer(music), hits is not null ? new AudioMixer(hits) : null));
            }
            catch (Exception e)
            {
                _sound.SetException(e);
            }
        }
    }
}
