using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;

namespace Corvale.Engine.Raylib;

/// <summary>The frame loop of the executable: steps the engine once per window frame until it should stop.</summary>
public static class RaylibHost
{
    /// <summary>Runs until the window closes, the game quits or the frame limit is reached. Returns false when a screenshot could not be saved.</summary>
    public static bool Run(RaylibWindow window, EngineLoop loop, HostOptions options)
    {
        var pending = options.ScreenshotPath is not null;
        var saved = true;
        var frames = 0;
        var targetFps = Application.TargetFrameRate;
        while (true)
        {
            if (window.CloseRequested || loop.QuitRequested)
            {
                break;
            }

            if (options.MaxFrames is { } max && frames >= max)
            {
                break;
            }

            if (Application.TargetFrameRate != targetFps)
            {
                targetFps = Application.TargetFrameRate;
                window.TargetFps = targetFps;
            }

            frames++;
            if (pending && IsScreenshotFrame(frames, options))
            {
                pending = false;
                window.Frame(loop, w => saved = Save(w, options.ScreenshotPath!));
            }
            else
            {
                window.Frame(loop);
            }

            if (frames == 1)
            {
                LogFirstFrame();
            }
        }

        if (pending)
        {
            // Ended before the frame that was to be saved (closed or quit): save the last picture instead.
            window.Draw(loop.RenderList, w => saved = Save(w, options.ScreenshotPath!));
        }

        return saved;
    }

    /// <summary>The line that says how long the start took, from the process's start to the first picture shown.</summary>
    public const string FirstFrameLine = "Start-up: first frame shown";

    private static void LogFirstFrame()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        Log.Info($"{FirstFrameLine} {since.TotalMilliseconds:F0} ms after the process started.");
    }

    private static bool IsScreenshotFrame(int frame, HostOptions options) =>
        options.ScreenshotFrame is { } at ? frame == at : options.MaxFrames is { } max && frame == max;

    private static bool Save(RaylibWindow window, string path)
    {
        if (window.SaveScreen(path))
        {
            Log.Info($"Screenshot saved to {path}");
            return true;
        }

        Log.Error($"Screenshot could not be saved to {path}");
        return false;
    }
}
