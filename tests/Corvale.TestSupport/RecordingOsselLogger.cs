using Corvale.Game.Sdk;

namespace Corvale.TestSupport;

/// <summary>The analytics library's log as lines: the level, then the log text directly followed by the object's text.</summary>
public sealed class RecordingOsselLogger : ILogger
{
    private readonly List<string> lines = [];

    public List<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Error(string log, object? obj) => Add("Error", log, obj);

    public void Warn(string log, object? obj) => Add("Warn", log, obj);

    public void Info(string log, object? obj) => Add("Info", log, obj);

    public void Debug(string log, object? obj) => Add("Debug", log, obj);

    private void Add(string level, string log, object? obj)
    {
        lock (lines)
        {
            lines.Add(level + " " + log + obj);
        }
    }
}
