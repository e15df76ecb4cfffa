using System.Globalization;
using System.Reflection;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.App;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>What the game asks of the running application: version, platform, language, quit.</summary>
public static class Application
{
    private static string? _version;
    private static bool _paused;

    static Application() => ResettableState.Register(static () =>
    {
        _version = null;
        SleepTimeout = 0;
        TargetFrameRate = 60;
        _paused = false;
        PauseChanged = null;
        QuitRequested = false;
    });

    /// <summary>
    /// Raised on the main thread when the application is paused (true: its window lost the focus or was
    /// minimised) and when it is resumed (false).
    /// </summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>The app version "a.b.c", from the executable's informational version unless set.</summary>
    public static string Version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool IsMobilePlatform => false;

    /// <summary>The device's language as an English name ("English", "Chinese"...).</summary>
    public static string SystemLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "zh" => "Chinese",
        "bn" => "Bengali",
        "ta" => "Tamil",
        "hi" => "Hindi",
        _ => "English",
    };

    /// <summary>The screen's sleep time-out; desktops ignore it.</summary>
    public static int SleepTimeout { get; set; }

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the application is paused (its window is in the background or minimised).</summary>
    public static bool IsPaused => _paused;

    /// <summary>
    /// The backend's report of the window's state, once a frame; a change raises <see cref="PauseChanged"/>. A
    /// handler that throws is logged and the others still run.
    /// </summary>
    public static void ReportPause(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (PauseChanged is not { } handlers)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(paused);
            }
            catch (Exception e)
            {
                Log.Error($"A pause handler failed: {e}");
            }
        }
    }

    /// <summary>Set by <see cref="Quit"/>; the backend closes the window at the end of the frame. A new engine loop starts without it.</summary>
    public static bool QuitRequested { get; internal set; }

    /// <summary>Asks the backend to close the window at the end of the frame.</summary>
    public static void Quit() => QuitRequested = true;

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus < 0 ? info : info[..plus];
        }

        var v = assembly?.GetName().Version;
        return v is null ? "1.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
