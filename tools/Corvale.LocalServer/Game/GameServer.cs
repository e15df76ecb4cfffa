using System.Net;
using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// A stand-in game server on the loopback address. It speaks the client's frames with the client's own codec,
/// answers account login and creation from an <see cref="AccountStore"/>, sends heartbeats and closes a
/// connection that stops answering them. Features add their messages with <see cref="Register{T}"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly Dictionary<GameMsgType, MessageRoute> _routes = new();
    private readonly List<GameSession> _sessions = new();
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;
    private int _nextSessionId;
    private int _disposed;

    /// <summary>A server on <paramref name="accounts"/> (its database is the server's to close); in memory when none.</summary>
    public GameServer(AccountStore? accounts = null, ServerContent? content = null)
    {
        Accounts = accounts ?? new AccountStore();
        Content = content ?? ServerContent.Empty;
        Register<GameMsg_C2S_Login>(GameMsgType.MSG_ACCOUNT_Login, OnLogin);
        Register<GameMsg_C2S_CreateAccount>(GameMsgType.MSG_ACCOUNT_CreateAccount, OnCreateAccount);
        Register<GameMsg_HeartBeatResponse>(GameMsgType.MSG_ACCOUNT_HeartBeatResponse, (session, _) => session.HeartbeatAnswered());
        Roles = new RoleService(this);
        // The bag comes first: at a login its expired entries go before the capital dresses the role.
        Items = new ItemService(this);
        Rooms = new RoomService(this);
        Bots = new BotPlayers(Rooms, Content);
        Dance = new DanceService(this);
        Rooms.DanceStarter = Dance;
        Music = new MusicService(this);
        Camp = new TrainCampService(this);
        Capital = new CapitalService(this);
        Chat = new ChatService(this);
        Actions = new ActionService(this);

        // A start request belongs to the player's room when there is one (host and ready rules, the room's start
        // push); a player in no room dances alone.
        Register<GameMsg_C2S_RequestToStart>(GameMsgType.MSG_C2S_RequestToStart, (session, msg) =>
        {
            if (session.RoleId is { } id && Rooms.RoomOf(id) is not null)
            {
                Rooms.OnRequestStart(session, msg);
            }
            else
            {
                Dance.OnRequestToStart(session, msg);
            }
        });
    }

    public AccountStore Accounts { get; }

    /// <summary>The content tables requests are checked against (songs, stages, the camp).</summary>
    public ServerContent Content { get; }

    public MusicService Music { get; }

    public TrainCampService Camp { get; }

    public RoleService Roles { get; }

    public ItemService Items { get; }

    public RoomService Rooms { get; }

    public BotPlayers Bots { get; }

    public DanceService Dance { get; }

    public CapitalService Capital { get; }

    public ChatService Chat { get; }
    public ActionService Actions { get; }

    /// <summary>The port the server listens on; known once <see cref="Start"/> returned.</summary>
    public int Port { get; private set; }

    /// <summary>
    /// Time between heartbeats; before each one, a connection that left the previous one unanswered is closed.
    /// <see cref="Timeout.InfiniteTimeSpan"/> turns the timer off (heartbeats are then sent by calling
    /// <see cref="SendHeartbeats"/>).
    /// </summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Called on a server thread for every connection accepted.</summary>
    public event Action<GameSession>? SessionOpened;

    /// <summary>Called once per connection when it ends, whoever ended it.</summary>
    public event Action<GameSession>? SessionClosed;

    public IReadOnlyList<GameSession> Sessions
    {
        get
        {
            lock (_sessions)
            {
                return [.. _sessions];
            }
        }
    }

    /// <summary>
    /// Handles client messages of <paramref name="id"/>: each frame is decoded into a new <typeparamref name="T"/>
    /// and handed to <paramref name="handler"/> on the connection's thread. A later registration replaces an earlier.
    /// </summary>
    public void Register<T>(GameMsgType id, Action<GameSession, T> handler) where T : GameMsgBase, new()
    {
        lock (_routes)
        {
            _routes[id] = new MessageRoute(() => new T(), (session, msg) => handler(session, (T)msg));
        }
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes any free port (see <see cref="Port"/>).</summary>
    public void Start(int port = 0)
    {
        if (_listener is not null)
        {
            throw new InvalidOperationException("The game server is already running.");
        }
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Log.Info($"Game server listening on 127.0.0.1:{Port}");
        _ = AcceptLoop(_listener);
        if (HeartbeatInterval != Timeout.InfiniteTimeSpan)
        {
            _ = HeartbeatLoop();
        }
    }

    /// <summary>Sends a heartbeat to every open connection; returns how many were sent.</summary>
    public int SendHeartbeats()
    {
        int serverTime = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int count = 0;
        foreach (var session in Sessions)
        {
            session.SendHeartbeat(serverTime);
            count++;
        }
        return count;
    }

    /// <summary>Closes every connection that has not answered its last heartbeat; returns how many.</summary>
    public int CloseSilentSessions()
    {
        int count = 0;
        foreach (var session in Sessions)
        {
            if (session.HeartbeatPending)
            {
                session.Close("heartbeat not answered");
                count++;
            }
        }
        return count;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _stop.Cancel();
        _listener?.Stop();
        foreach (var session in Sessions)
        {
            session.Close(null);
        }
        _stop.Dispose();
        Capital.Dispose();
        Actions.Dispose();
        Items.Dispose();
        Accounts.Store.Dispose();
    }


    internal MessageRoute? FindRoute(GameMsgType id)
    {
        lock (_routes)
        {
            return _routes.GetValueOrDefault(id);
        }
    }

    internal void OnSessionClosed(GameSession session)
    {
        lock (_sessions)
        {
            _sessions.Remove(session);
        }
        SessionClosed?.Invoke(session);
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            socket.NoDelay = true;
            var session = new GameSession(Interlocked.Increment(ref _nextSessionId), socket, this);
            lock (_sessions)
            {
                _sessions.Add(session);
            }
            SessionOpened?.Invoke(session);
            _ = session.RunAsync();
        }
    }

    private async Task HeartbeatLoop()
    {
        using var timer = new PeriodicTimer(HeartbeatInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                CloseSilentSessions();
                SendHeartbeats();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private void OnLogin(GameSession session, GameMsg_C2S_Login request)
    {
        string account = request.m_strAccountName;
        var result = AccountStore.IsValidName(account) ? Accounts.Verify(account, request.m_arPwd) : AccountResult.InvalidAccount;
        if (result == AccountResult.Ok)
        {
            session.Account = account;
        }
        // Only the outcome is logged: the digest stands for the password.
        Log.Info($"Game server: login of {Printable(account)} on session {session.Id}: {result}");
        session.Send(new GameMsg_S2C_LoginResult { m_nMsgCode = (uint)result });
        if (result == AccountResult.Ok)
        {
            Roles.SendRoleAnswer(session);
        }
    }

    private void OnCreateAccount(GameSession session, GameMsg_C2S_CreateAccount request)
    {
        var result = Accounts.Create(request.m_strAccount, request.m_arPwd);
        Log.Info($"Game server: account creation of {Printable(request.m_strAccount)} on session {session.Id}: {result}");
        session.Send(new GameMsg_S2C_CreateAccountResult { m_nMsgCode = (uint)result });
    }

    /// <summary>An account name as it may appear in the log: names the store would refuse are not written out.</summary>
    private static string Printable(string account) => AccountStore.IsValidName(account) ? $"'{account}'" : "(invalid name)";
}
