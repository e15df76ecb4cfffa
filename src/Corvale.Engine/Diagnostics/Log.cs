namespace Corvale.Engine.Diagnostics;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime Time);

/// <summary>
/// The engine log. Lines go to every sink; the console sink is on by default and tests add a
/// recording sink. Thread-safe: sinks are called under one lock so lines never interleave.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = [];
    private static Action<LogEntry>[] _sinkSnapshot = [];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    static Log() => AddSink(ConsoleSink);

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            _sinkSnapshot = [.. Sinks];
        }
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            _sinkSnapshot = [.. Sinks];
        }
    }

    /// <summary>Turns the console sink off (tests and tools that print their own output).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(level, message, context, DateTime.Now);
        lock (Gate)
        {
            foreach (var sink in _sinkSnapshot)
            {
                try
                {
                    sink(entry);
                }
                catch (Exception e)
                {
                    // A broken sink must never take the caller down with it.
                    System.Diagnostics.Debug.WriteLine(e);
                }
            }
        }
    }

    private static void ConsoleSink(LogEntry entry)
    {
        if (!ConsoleEnabled)
        {
            return;
        }

        var writer = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"[{entry.Time:HH:mm:ss.fff}] {LevelName(entry.Level)} {entry.Message}");
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}

/// <summary>Records log lines; tests assert on what was logged.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Action<LogEntry> _sink;

    public LogRecorder()
    {
        _sink = e =>
        {
            lock (_entries)
            {
                _entries.Add(e);
            }
        };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Dispose() => Log.RemoveSink(_sink);
}
