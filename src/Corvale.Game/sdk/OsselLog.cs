namespace Corvale.Game.Sdk;

/// <summary>
/// The analytics library's log. Lines go to the replaceable <see cref="Logger"/>; with no logger they go to standard
/// output as "[Level] " + log + the object's text. Named apart from the engine's Log so that code importing both
/// namespaces still compiles.
/// </summary>
public static class OsselLog
{
    static OsselLog() => ResettableState.Register(static () => logger = new EngineLogger());

    private static ILogger? logger = new EngineLogger();

    public static ILogger? Logger
    {
        get => logger;
        set => logger = value;
    }

    public static void Error(string log) => Error(log, null);

    public static void Error(string log, object? obj) => Write("[Error] ", log, obj, static (l, a, b) => l.Error(a, b));

    public static void Warn(string log) => Warn(log, null);

    public static void Warn(string log, object? obj) => Write("[Warn] ", log, obj, static (l, a, b) => l.Warn(a, b));

    public static void Info(string log) => Info(log, null);

    public static void Info(string log, object? obj) => Write("[Info] ", log, obj, static (l, a, b) => l.Info(a, b));

    public static void Debug(string log) => Debug(log, null);

    public static void Debug(string log, object? obj) => Write("[Debug] ", log, obj, static (l, a, b) => l.Debug(a, b));

    private static void Write(string prefix, string log, object? obj, Action<ILogger, string, object?> write)
    {
        var current = logger;
        if (current is null)
        {
            Console.WriteLine(prefix + log + obj);
            return;
        }

        write(current, log, obj);
    }
}
