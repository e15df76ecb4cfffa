using System.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// The client's event bus, network module and client hub against the real local server on a free port, with its
/// database in a temporary file and the client's preferences and key file in a temporary folder. The test
/// thread is the main thread and pumps frames.
/// </summary>
public sealed class LoginHarness : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host = new();
    private readonly TimeProvider? _serverTime;

    /// <summary>A harness whose server reads <paramref name="serverTime"/> (the system clock when none).</summary>
    public LoginHarness(TimeProvider? serverTime = null)
    {
        _serverTime = serverTime;
        Loop = _host.Loop;
        SavedPasswordCipher.UseKeyFile(Path.Combine(_dir, "keys", "accounts.key"));
        DbPath = Path.Combine(_dir, "server", GameStore.FileName);
        Events = new EventModule();
        Events.Start();
        AppInterface.EventModule = Events;
        Events.Subscribe(ShowMessageWaitEventArgs.EventId, (_, e) =>
        {
            var w = (ShowMessageWaitEventArgs)e;
            WaitBalance = w.IsShow ? WaitBalance + 1 : w.HideImmediate ? 0 : Math.Max(0, WaitBalance - 1);
        });
        StartServer();
        Network = new NetworkModule();
        AppInterface.NetworkModule = Network;
        Network.Start();
        Client = new ClientModule();
        AppInterface.ClientModule = Client;
        Client.Start();
    }

    public string DbPath { get; }

    /// <summary>The frame loop, for routines (the re-login runs as one).</summary>
    public EngineLoop Loop { get; }

    public GameServer Server { get; private set; } = null!;

    public EventModule Events { get; }

    public NetworkModule Network { get; }

    public ClientModule Client { get; }

    public ClientSystemManager Hub => Client.ClientManager;

    public int WaitBalance { get; private set; }

    /// <summary>Starts the server on its database file; the port changes on every start.</summary>
    public void StartServer(int port = 0)
    {
        Server = new GameServer(new AccountStore(new GameStore(DbPath)), time: _serverTime) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        Server.Start(port);
    }

    public void StopServer() => Server.Dispose();

    public void Frame()
    {
        Loop.Step(1f / 60f);
        Events.Update();
        Client.Update();
        Network.Update();
        Network.LateUpdate();
        Events.LateUpdate();
    }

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

    /// <summary>
    /// Records what <paramref name="take"/> reads from every event of <typeparamref name="T"/> delivered from now
    /// on (the event objects themselves go back to the pool after delivery).
    /// </summary>
    public List<TR> Record<T, TR>(int id, Func<T, TR> take) where T : GameEventArgs
    {
        var list = new List<TR>();
        Events.Subscribe(id, (_, e) => list.Add(take((T)e)));
        return list;
    }

    public List<bool> Record<T>(int id) where T : GameEventArgs => Record<T, bool>(id, static _ => true);

    public void Connect()
    {
        var results = Record<ConnectServerResEventArgs, bool>(ConnectServerResEventArgs.EventId, e => e.IsConnect);
        Hub.CConnent.ConnectServer("127.0.0.1", Server.Port);
        PumpUntil(() => results.Count > 0, "the connect result");
        Assert.True(results[^1]);
    }

    public void CreateAccount(string name, string password)
    {
        var results = Record<CreateAccountResEventArgs, (bool Ok, string Error)>(CreateAccountResEventArgs.EventId, e => (e.IsCreateSuc, e.StrError));
        Hub.CLogin.TovaniCreateAccount(name, password);
        PumpUntil(() => results.Count > 0, "the account creation result");
        Assert.True(results[0].Ok, results[0].Error);
    }

    /// <summary>Connects, makes an account, logs in, makes its role and waits until the role stands in the capital.</summary>
    public void LoginWithRole(string account, string role, SexType sex = SexType.Girl)
    {
        var logins = Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        var require = Record<RequireCreateRoleResEventArgs>(RequireCreateRoleResEventArgs.EventId);
        var created = Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        Connect();
        CreateAccount(account, "secret-1");
        Hub.CLogin.TovaniLogin(account, "secret-1");
        PumpUntil(() => logins.Count > 0 && require.Count > 0, "the role request");
        var capital = Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        Hub.CPlayer.SendCreateRole(role, sex, new(), new());
        PumpUntil(() => created.Count > 0 && Hub.CPlayer.RoleInfo is not null, "the role data");
        PumpUntil(() => capital.Count > 0, "the capital");
    }

    private string _dir => _host.Folder;

    public void Dispose()
    {
        Server.Dispose();
        _host.Dispose();
    }
}
