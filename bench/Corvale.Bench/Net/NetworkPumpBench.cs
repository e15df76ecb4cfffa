using BenchmarkDotNet.Attributes;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.Bench.Net;

/// <summary>
/// The per-frame network pump. Dispatch: 1,024 received messages of mixed blocks handed to their slots (goal: under
/// 500 ns and no allocation per message, so a burst of a thousand costs under a thirtieth of a 60 Hz frame). Round
/// trip: a server heartbeat over loopback, answered by the client as the frame loop pumps it (goal: under 1 ms;
/// a login is not used because the server's deliberately slow password hash would dominate it).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class NetworkPumpBench
{
    private const int Burst = 1024;

    private NetworkManager manager = null!;
    private GameMsgBase[] burst = [];
    private int delivered;

    private GameServer server = null!;
    private NetworkModule module = null!;
    private GameSession session = null!;

    [GlobalSetup(Target = nameof(DispatchBurst))]
    public void SetupDispatch()
    {
        manager = NetworkManager.Instance;
        manager.Init();
        manager.chatMsgProcesser.ChatMsgCallback = _ => delivered++;
        manager.roomProgresser.syncRoundMark = _ => delivered++;
        manager.roomProgresser.notifyPlayerMoveTo = _ => delivered++;
        manager.loginProcesser.pushMsgHeartBeatRequest = _ => delivered++;
        burst = Enumerable.Range(0, Burst).Select<int, GameMsgBase>(i => (i % 4) switch
        {
            0 => new GameMsg_S2C_ChatRes(),
            1 => new GameMsg_S2C_SyncRoundScore(),
            2 => new GameMsg_S2C_NotifyPlayerMoveTo(),
            _ => new GameMsg_HeartBeatRequest(),
        }).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public int DispatchBurst()
    {
        foreach (var msg in burst)
        {
            manager.PostMsg(msg);
        }
        manager.ProcessMsg();
        return delivered;
    }

    [GlobalSetup(Target = nameof(HeartbeatRoundTrip))]
    public void SetupRoundTrip()
    {
        server = new GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        server.Start(0);

        NetworkMessage.Instance = null;
        module = new NetworkModule();
        module.Start();
        module.Message.RegPushMsgLoginHeartBeatRequest(_ => module.Message.SendMsgLoginHeartBeatResponse(new GameMsg_HeartBeatResponse()));
        bool connected = false;
        module.Message.Connect("127.0.0.1", server.Port, c => connected = c.m_bSucceed, null);
        while (!connected || server.Sessions.Count == 0)
        {
            module.LateUpdate();
        }
        session = server.Sessions[0];
    }

    [Benchmark]
    public int HeartbeatRoundTrip()
    {
        int before = session.HeartbeatsAnswered;
        server.SendHeartbeats();
        while (session.HeartbeatsAnswered == before)
        {
            module.LateUpdate();
        }
        return session.HeartbeatsAnswered;
    }

    [GlobalCleanup(Target = nameof(HeartbeatRoundTrip))]
    public void CleanupRoundTrip()
    {
        module.Message.DisConnect();
        server.Dispose();
    }
}
