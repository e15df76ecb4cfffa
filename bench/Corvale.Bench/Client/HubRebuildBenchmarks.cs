using BenchmarkDotNet.Attributes;
using Corvale.Engine.App;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;

namespace Corvale.Bench.Client;

/// <summary>
/// The client hub's rebuild at a re-login (ClearAllData, then Init of the managers built), against the real event
/// bus and network facade. Goal: well under 5 ms, the time of a fraction of one 60 fps frame. Each run checks that
/// the rebuild really made new, subscribed managers, so a rebuild that does nothing fails instead of looking fast.
/// </summary>
[MemoryDiagnoser]
public class HubRebuildBenchmarks
{
    private ClientSystemManager _hub = null!;
    private NetworkModule _net = null!;
    private int _managers;

    [GlobalSetup]
    public void Setup()
    {
        // The chat manager's routines need a frame loop.
        _ = new Engine.Frame.EngineLoop(new Engine.Time.ManualClock());
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        _net = new NetworkModule();
        AppInterface.NetworkModule = _net;
        _net.Start();
        _hub = new ClientSystemManager();
        _hub.Init();
        _managers = _hub.Systems.Count;
    }

    [Benchmark]
    public ClientSystemManager ClearAllDataAndInit()
    {
        var before = _hub.CPlayer;
        _hub.ClearAllData();
        _hub.Init();
        if (!_hub.IsInit || ReferenceEquals(before, _hub.CPlayer) || _hub.Systems.Count != _managers)
        {
            throw new InvalidOperationException("The rebuild did not make a new, initialised set of managers.");
        }

        return _hub;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResettableState.ResetAll();
    }
}
