using Corvale.Engine.App;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The desktop's pause: the window is in the background or minimised. The window library has no notification for
/// it that reaches us, so its state is read once a frame and reported to the engine, which raises the change.
/// </summary>
internal static class PauseWatcher
{
    public static void Poll() => Application.ReportPause(IsWindowMinimized() || !IsWindowFocused());
}
