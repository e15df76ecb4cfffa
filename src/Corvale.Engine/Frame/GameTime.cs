using Corvale.Engine.Time;

namespace Corvale.Engine.Frame;

/// <summary>The current engine loop's time, for game code that reads time without holding the loop.</summary>
public static class GameTime
{
    private static FrameTime Current => EngineLoop.Current.Time;

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double Time => Current.Time;
    public static double UnscaledTime => Current.UnscaledTime;
    public static double RealtimeSinceStartup => Current.RealtimeSinceStartup;
    public static int FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
