namespace Corvale.Game.Sdk;

/// <summary>Where the analytics library's diagnostics go.</summary>
public interface ILogger
{
    void Error(string log, object? obj);

    void Warn(string log, object? obj);

    void Info(string log, object? obj);

    void Debug(string log, object? obj);
}
