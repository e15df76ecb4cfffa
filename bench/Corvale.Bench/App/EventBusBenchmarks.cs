using BenchmarkDotNet.Attributes;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Bench.App;

/// <summary>
/// Queue-and-deliver throughput of the event bus with pooled arguments. Goal: at least 5 million events per
/// second on one core and no allocation per event once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int EventsPerFrame = 1000;

    private EventModule _events = null!;

    [Params(1, 4)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _events = new EventModule();
        _events.Start();
        for (var i = 0; i < Handlers; i++)
        {
            // Distinct targets make distinct handlers.
            _events.Subscribe(LoginResEventArgs.EventId, new Sink().Handle);
        }

        // Warm the pools of arguments and queue nodes.
        QueueAndDrain();
    }

    private sealed class Sink
    {
        public long Sum;

        public void Handle(object? sender, GameEventArgs e) => Sum += ((LoginResEventArgs)e).Code;
    }

    /// <summary>A frame's worth of queued events, delivered by one drain.</summary>
    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public void QueueAndDrain()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _events.Fire(null, LoginResEventArgs.Create((uint)i));
        }

        _events.Update();
    }

    [Benchmark(OperationsPerInvoke = EventsPerFrame)]
    public void FireNow()
    {
        for (var i = 0; i < EventsPerFrame; i++)
        {
            _events.FireNow(null, LoginResEventArgs.Create((uint)i));
        }
    }
}
