namespace Corvale.Engine.Input;

/// <summary>The key changes a press feed has seen and the frame has not drained yet (see <see cref="TimedQueue{T}"/>).</summary>
public sealed class TimedPressQueue(int capacity = 1024) : TimedQueue<TimedPress>(capacity);
