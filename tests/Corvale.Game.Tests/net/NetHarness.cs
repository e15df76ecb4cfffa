using System.Diagnostics;
using System.Text;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// The real network module connected to an in-process game server on a free loopback port. The test thread is
/// the main thread: it pumps the module's updates until a condition holds or a generous limit runs out.
/// </summary>
public sealed class NetHarness : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly HeadlessHost _host = new();

    public NetHarness()
    {
        Server = new GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        Server.Start(0);
        Module = new NetworkModule();
        Module.Start();
        Message.RequestDropped += Dropped.Add;
        MainThread = Environment.CurrentManagedThreadId;
    }

    public GameServer Server { get; }

    public NetworkModule Module { get; }

    public NetworkMessage Message => Module.Message;

    public TCPConnect Net => NetworkManager.Instance.net;

    public int MainThread { get; }

    public List<GameMsg_Connect> Connects { get; } = [];

    public List<GameMsg_Disconnect> Disconnects { get; } = [];

    public List<GameMsgBase> Dropped { get; } = [];

    /// <summary>Thread of every connection and reply callback, in call order.</summary>
    public List<int> CallbackThreads { get; } = [];

    public void Connect(string host = "127.0.0.1", int? port = null) =>
        Message.Connect(host, port ?? Server.Port, OnConnect, OnDisconnect);

    public void ConnectAndWait(string host = "127.0.0.1")
    {
        int before = Connects.Count;
        Connect(host);
        PumpUntil(() => Connects.Count > before, "the connect result");
        Assert.True(Connects[^1].m_bSucceed, $"connect to {host} failed");
        PumpUntil(() => Server.Sessions.Count(s => !s.IsClosed) >= 1, "the server to accept");
    }

    /// <summary>Runs frames (update, then late update) until <paramref name="done"/> holds.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Limit)
            {
                Assert.Fail($"Timed out waiting for {what}.");
            }
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs a few more frames, for checks that nothing else arrives.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Frame()
    {
        Module.Update();
        Module.LateUpdate();
    }

    /// <summary>Sends a login and pumps until its result arrives; returns the result code.</summary>
    public uint Login(string account, string password)
    {
        var results = new List<GameMsg_S2C_LoginResult>();
        Message.SendMsgLoginSystemReqLogin(LoginRequest(account, password), r =>
        {
            CallbackThreads.Add(Environment.CurrentManagedThreadId);
            results.Add(r);
        });
        PumpUntil(() => results.Count == 1, "the login result");
        return results[0].m_nMsgCode;
    }

    public static GameMsg_C2S_Login LoginRequest(string account, string password) =>
        new() { m_strAccountName = account, m_arPwd = Digest(password) };

    public static byte[] Digest(string password) => System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(password));

    public void Dispose()
    {
        Server.Dispose();
        _host.Dispose();
    }

    private void OnConnect(GameMsg_Connect msg)
    {
        CallbackThreads.Add(Environment.CurrentManagedThreadId);
        Connects.Add(msg);
    }

    private void OnDisconnect(GameMsg_Disconnect msg)
    {
        CallbackThreads.Add(Environment.CurrentManagedThreadId);
        Disconnects.Add(msg);
    }
}
