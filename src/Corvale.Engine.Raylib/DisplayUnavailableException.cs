namespace Corvale.Engine.Raylib;

/// <summary>No display could be opened, so no window can be.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
