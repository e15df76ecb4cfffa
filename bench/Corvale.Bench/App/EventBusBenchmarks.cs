using BenchmarkDotNet.Attributes;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Bench.App;

/// <summary>
/// Queue-and-deliver throughput of the event bus with pooled arguments, in frames of 1,000 events. Goal: at least
/// 30 million events a second on one core with one handler (each further handler may add its call, no more) and
/// no allocation once the pools are warm. Each run checks that every handler saw every event with its own code.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    internal const int EventsPerFrame = 1000;
    private const int Frames = 20;
    private const int Events = EventsPerFrame * Frames;

    /// <summary>Microseconds per event with one handler: 30 million a second.</summary>
    public const double GoalMicroseconds = 1 / 30.0;

    /// <summary>What each further handler may add to an event: one call of a few instructions.</summary>
    public const double HandlerMicroseconds = 0.004;

    private EventModule _events = null!;
    private Sink[] _sinks = [];

    [Params(1, 4)]
    public int Handlers { get; set; }

    internal double Goal => GoalMicroseconds + (Handlers - 1) * HandlerMicroseconds;

    [GlobalSetup]
    public void Setup()
    {
        _events = new EventModule();
        _events.Start();
        _sinks = new Sink[Handlers];
        for (var i = 0; i < Handlers; i++)
        {
            // Distinct targets make distinct handlers.
            _sinks[i] = new Sink();
            _events.Subscribe(LoginResEventArgs.EventId, _sinks[i].Handle);
        }

        // Warm the code and the pools of arguments and queue nodes, unmeasured.
        BenchGoal.Warm(() =>
        {
            QueueAndDrain(check: false);
            FireNow(check: false);
        });
    }

    [GlobalCleanup]
    public void Cleanup() => BenchGoal.Verdict();

    private sealed class Sink
    {
        public long Sum;
        public long Count;

        public void Handle(object? sender, GameEventArgs e)
        {
            Sum += ((LoginResEventArgs)e).Code;
            Count++;
        }
    }

    /// <summary>Frames of queued events, each delivered by one drain.</summary>
    [Benchmark(OperationsPerInvoke = Events)]
    public long QueueAndDrain() => QueueAndDrain(check: true);

    private long QueueAndDrain(bool check)
    {
        Reset();
        var goal = BenchGoal.Start();
        Queue(Frames);
        if (check)
        {
            goal.Hold("queue and drain", Events, Goal);
        }

        return Delivered();
    }

    internal void Queue(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < EventsPerFrame; i++)
            {
                _events.Fire(null, LoginResEventArgs.Create((uint)i));
            }

            _events.Update();
        }
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public long FireNow() => FireNow(check: true);

    private long FireNow(bool check)
    {
        Reset();
        var goal = BenchGoal.Start();
        Now(Frames);
        if (check)
        {
            goal.Hold("fire now", Events, Goal);
        }

        return Delivered();
    }

    internal void Now(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < EventsPerFrame; i++)
            {
                _events.FireNow(null, LoginResEventArgs.Create((uint)i));
            }
        }
    }

    internal void Reset()
    {
        foreach (var sink in _sinks)
        {
            (sink.Sum, sink.Count) = (0, 0);
        }
    }

    /// <summary>
    /// Fails unless every handler took every event of <paramref name="frames"/> frames (since the last reset) once
    /// with the code it was fired with.
    /// </summary>
    internal long Delivered(int frames = Frames)
    {
        var events = (long)EventsPerFrame * frames;
        var sum = (long)EventsPerFrame * (EventsPerFrame - 1) / 2 * frames;
        foreach (var sink in _sinks)
        {
            BenchGoal.Check(sink.Count == events && sink.Sum == sum, $"a handler took {sink.Count} of {events} events (codes summing to {sink.Sum}, not {sum})");
        }

        return _sinks[0].Count;
    }
}
