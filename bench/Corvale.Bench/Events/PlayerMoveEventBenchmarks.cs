using BenchmarkDotNet.Attributes;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;

namespace Corvale.Bench.Events;

/// <summary>
/// A scene's move push carried as one queued event: filling the event's own maps from the push, queuing it and
/// draining it. Goal: no allocation per push once the pooled object's maps have grown to the scene's size.
/// </summary>
[MemoryDiagnoser]
public class PlayerMoveEventBenchmarks
{
    private EventModule _events = null!;
    private Dictionary<uint, PlayerPosition> _push = null!;
    private float _sum;

    [Params(8, 64)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _events = new EventModule();
        _events.Start();
        _events.Subscribe(SyncPlayerMoveEventArgs.EventID, (_, e) =>
        {
            foreach (var (_, angle) in ((SyncPlayerMoveEventArgs)e).PlayersAngle)
            {
                _sum += angle;
            }
        });

        _push = new Dictionary<uint, PlayerPosition>();
        for (var i = 0; i < Players; i++)
        {
            _push[(uint)(1000 + i)] = new PlayerPosition { m_fPosX = i, m_fPosY = 0f, m_fPosZ = -i, m_fAngle = i * 3f };
        }

        // Grow the pooled object's maps once.
        PushAndDrain();
    }

    [Benchmark]
    public float PushAndDrain()
    {
        _events.Fire(null, SyncPlayerMoveEventArgs.Create(_push));
        _events.Update();
        return _sum;
    }
}
