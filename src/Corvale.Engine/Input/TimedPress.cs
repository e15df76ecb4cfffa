namespace Corvale.Engine.Input;

/// <summary>A key going down or up, stamped with <see cref="System.Diagnostics.Stopwatch"/> ticks when it was seen.</summary>
public readonly record struct TimedPress(KeyCode Key, bool Down, long Timestamp);
