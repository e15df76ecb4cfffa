using BenchmarkDotNet.Attributes;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Bench.Analytics;

/// <summary>
/// The caller's path of the analytics chain (proxy, common attributes, queue) with the real chain behind it posting
/// to a loopback collector. Messages are built beforehand: what is measured is what the frame thread pays per send.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsSendBench
{
    private const int Pool = 1 << 17;

    private LoopbackCollector rig = null!;
    private OsselSDK core = null!;
    private OrderedDictionary<string, object?>[] maps = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        rig = new LoopbackCollector("corvale-analytics-bench-");
        core = OsselSDK.Create(rig.GameConfig());
        maps = new OrderedDictionary<string, object?>[Pool];
        for (var i = 0; i < Pool; i++)
        {
            maps[i] = AnalyticsMessages.Message(i);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        core.Shutdown();
        rig.Dispose();
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void Send100()
    {
        var sender = core.MessageSender;
        for (var i = 0; i < 100; i++)
        {
            sender.Send(maps[next]);
            next = (next + 1) & (Pool - 1);
        }
    }
}
