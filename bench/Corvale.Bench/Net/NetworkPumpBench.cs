using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Corvale.Game;
using Corvale.LocalServer;

namespace Corvale.Bench.Net;

/// <summary>
/// The per-frame network pump. Dispatch: 1,024 received messages of mixed blocks handed to their slots (goal: under
/// 50 ns and no allocation per message, so a burst of a thousand costs well under a frame). Round trip: one login
/// over loopback against the local game server, pumped as the frame loop pumps it (goal: under 1 ms).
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
    private GameMsg_C2S_Login login = null!;
    private int replies;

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

    [GlobalSetup(Target = nameof(LoginRoundTrip))]
    public void SetupRoundTrip()
    {
        server = new GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        server.Start(0);
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes("bench"));
        server.Accounts.Create("bench", digest);
        login = new GameMsg_C2S_Login { m_strAccountName = "bench", m_arPwd = digest };

        NetworkMessage.Instance = null;
        module = new NetworkModule();
        module.Start();
        bool connected = false;
        module.Message.Connect("127.0.0.1", server.Port, c => connected = c.m_bSucceed, null);
        while (!connected)
        {
            module.LateUpdate();
        }
    }

    [Benchmark]
    public int LoginRoundTrip()
    {
        int before = replies;
        module.Message.SendMsgLoginSystemReqLogin(login, _ => replies++);
        while (replies == before)
        {
            module.LateUpdate();
        }
        return replies;
    }

    [GlobalCleanup(Target = nameof(LoginRoundTrip))]
    public void CleanupRoundTrip()
    {
        module.Message.DisConnect();
        server.Dispose();
    }
}
