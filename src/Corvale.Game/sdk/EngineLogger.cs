using EngineLog = Corvale.Engine.Diagnostics.Log;

namespace Corvale.Game.Sdk;

/// <summary>Writes the analytics library's lines into the engine log, as "log:obj" when an object is given.</summary>
public sealed class EngineLogger : ILogger
{
    public void Error(string log, object? obj) => EngineLog.Error(Line(log, obj));

    public void Warn(string log, object? obj) => EngineLog.Warning(Line(log, obj));

    public void Info(string log, object? obj) => EngineLog.Info(Line(log, obj));

    public void Debug(string log, object? obj) => EngineLog.Debug(Line(log, obj));

    private static string Line(string log, object? obj) => obj is null ? log : log + ":" + obj;
}
