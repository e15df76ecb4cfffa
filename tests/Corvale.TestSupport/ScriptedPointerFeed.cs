using Corvale.Engine.Input;

namespace Corvale.TestSupport;

/// <summary>A pointer feed a test fills: changes pushed while it is started are queued for the drain, others are dropped.</summary>
public sealed class ScriptedPointerFeed : IPointerFeed
{
    private readonly TimedQueue<TimedPointer> queue = new();

    public bool Started { get; private set; }

    public void Push(TimedPointer change)
    {
        if (Started)
        {
            queue.Push(change);
        }
    }

    public void Start() => Started = true;

    public void Stop() => Started = false;

    public int Drain(Span<TimedPointer> into) => queue.Drain(into);

    public void Dispose() => Stop();
}
