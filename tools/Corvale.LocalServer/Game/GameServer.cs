using System.Net;
using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// A stand-in game server on the loopback address. It speaks the client's frames with the client's own codec,
/// answers account login and creation from an <see cref="AccountStore"/>, sends heartbeats and closes a
/// connection that stops answering them. Features add their messages with <see cref="Register{T}"/>.
/// <para>
/// Against a hostile peer: at most <see cref="MaxConnections"/> connections; one that has not logged in within
/// <see cref="LoginDeadline"/> is closed; wrong passwords and account creations are paced per connection (and
/// wrong passwords per account too). An account lives on one connection: a second login closes the first, and
/// whenever a connection's role changes or its connection ends, <see cref="RoleLeaving"/> takes the role out of
/// every room, dance and the capital. Every timer, day and pace reads <see cref="Time"/>.
/// </para>
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly Dictionary<GameMsgType, MessageRoute> _routes = new();
    private readonly List<GameSession> _sessions = new();
    private readonly Dictionary<string, GameSession> _sessionOfAccount = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Pacer _wrongPasswords;
    private readonly Pacer _creations;
    private TcpListener? _listener;
    private ITimer? _heartbeat;
    private long _lastHeartbeatRound;
    private ITimer? _sweep;
    private int _nextSessionId;
    private int _refusedConnections;
    private int _failedAccepts;

    /// <summary>The pause after an accept fails before the next try.</summary>
    private static readonly TimeSpan AcceptRetry = TimeSpan.FromMilliseconds(100);
    private int _disposed;

    /// <summary>
    /// A server on <paramref name="accounts"/> (its database is the server's to close; in memory when none), with
    /// <paramref name="time"/> for its timers, days and pacing.
    /// </summary>
    public GameServer(AccountStore? accounts = null, ServerContent? content = null, TimeProvider? time = null)
    {
        Time = time ?? ServerClock.System;
        Zone = ServerZone.Of(Time);
        Accounts = accounts ?? new AccountStore();
        Content = content ?? ServerContent.Empty;
        _wrongPasswords = new Pacer(Time, 5, TimeSpan.FromSeconds(6));
        _creations = new Pacer(Time, 3, TimeSpan.FromSeconds(20));
        Register<GameMsg_C2S_Login>(GameMsgType.MSG_ACCOUNT_Login, OnLogin);
        Register<GameMsg_C2S_CreateAccount>(GameMsgType.MSG_ACCOUNT_CreateAccount, OnCreateAccount);
        Register<GameMsg_HeartBeatResponse>(GameMsgType.MSG_ACCOUNT_HeartBeatResponse, (session, _) => session.HeartbeatAnswered());
        Roles = new RoleService(this);
        // The bag comes first: at a login its expired entries go before the capital dresses the role.
        Items = new ItemService(this);
        Mall = new MallService(this);
        Faces = new FaceService(this);
        Rooms = new RoomService(this);
        Bots = new BotPlayers(Rooms, Content);
        Dance = new DanceService(this);
        Rooms.DanceStarter = Dance;
        Music = new MusicService(this);
        Camp = new TrainCampService(this);
        Friends = new FriendService(this);
        Camp.IsFriend = Friends.AreFriends;
        Mail = new MailService(this);
        Capital = new CapitalService(this);
        Chat = new ChatService(this) { Horns = Items };
        Actions = new ActionService(this);
        LuckyClub = new LuckyClubService(this);
        Activity = new ActivityService(this);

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

    /// <summary>The server's clock: timers, server time, days and pacing all read it.</summary>
    public TimeProvider Time { get; }

    /// <summary>The server's time zone: its clock's local zone unless one is given. Days, caps and the dated windows of the tables follow it.</summary>
    public ServerZone Zone { get; init; }

    public AccountStore Accounts { get; }

    /// <summary>The content tables requests are checked against (songs, stages, the camp).</summary>
    public ServerContent Content { get; }

    public MusicService Music { get; }

    public TrainCampService Camp { get; }

    public RoleService Roles { get; }

    public FriendService Friends { get; }

    public MailService Mail { get; }

    public ItemService Items { get; }

    public MallService Mall { get; }

    public FaceService Faces { get; }

    public RoomService Rooms { get; }

    public BotPlayers Bots { get; }

    public DanceService Dance { get; }

    public CapitalService Capital { get; }

    public ChatService Chat { get; }
    public ActionService Actions { get; }

    public LuckyClubService LuckyClub { get; }

    public ActivityService Activity { get; }

    /// <summary>The port the server listens on; known once <see cref="Start"/> returned.</summary>
    public int Port { get; private set; }

    /// <summary>
    /// Time between heartbeats; before each one, a connection that left the previous one unanswered is closed
    /// (unless the round came far off its time, see <see cref="HeartbeatRound"/>).
    /// <see cref="Timeout.InfiniteTimeSpan"/> turns the timer off (heartbeats are then sent by calling
    /// <see cref="SendHeartbeats"/>).
    /// </summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Most connections open at once; one more is closed as soon as it is accepted. By default room above the
    /// capital's 5,000 players, unless the process may open too few files for that (<see cref="OpenFileLimit"/>).
    /// </summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections;

    private static readonly int DefaultMaxConnections = OpenFileLimit.Connections();

    /// <summary>A connection that has not logged in this long after it was accepted is closed; <see cref="Timeout.InfiniteTimeSpan"/> never.</summary>
    public TimeSpan LoginDeadline { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Most bytes one connection's outgoing queue may hold; a frame past it closes the connection.</summary>
    public int SendQueueLimit { get; init; } = 1 << 20;

    /// <summary>A connection whose writer could not hand its bytes to the peer for this long is closed: it stopped reading.</summary>
    public TimeSpan SendStallLimit { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The kernel's send buffer of each connection: fixed, so a peer that stops reading holds little there and is
    /// found out by its queue and its stalled writer rather than hidden behind megabytes the kernel took.
    /// </summary>
    public int SocketSendBuffer { get; init; } = 64 * 1024;

    /// <summary>How long a closing connection may still write what was queued before it.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How often the deadlines and stalled writers are looked at.</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Logins and role entries hold this, and so does the end of a connection's role: a role never enters the
    /// capital on a connection that is being closed, nor leaves it after its next login came in.
    /// </summary>
    internal object LoginGate { get; } = new();

    /// <summary>
    /// The connection's role is leaving (its connection ended, or it logs in as another account): called with
    /// <see cref="GameSession.RoleId"/> still naming it, under <see cref="LoginGate"/>. Services take the role out
    /// of what they hold for it here.
    /// </summary>
    public event Action<GameSession>? RoleLeaving;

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
            Volatile.Write(ref _lastHeartbeatRound, Time.GetTimestamp());
            _heartbeat = Time.CreateTimer(static s => ((GameServer)s!).HeartbeatRound(), this, HeartbeatInterval, HeartbeatInterval);
        }

        _sweep = Time.CreateTimer(static s => ((GameServer)s!).Sweep(), this, SweepInterval, SweepInterval);
    }

    /// <summary>
    /// Closes the connections past their login deadline and those whose writer is stuck on a peer that does not
    /// read; returns how many.
    /// </summary>
    public int Sweep()
    {
        int count = 0;
        foreach (var session in Sessions)
        {
            if (session.Account is null && LoginDeadline != Timeout.InfiniteTimeSpan && Time.GetElapsedTime(session.OpenedAt) > LoginDeadline)
            {
                session.Close($"no login within {LoginDeadline.TotalSeconds:0} s");
                count++;
            }
            else if (session.WriterStalled(SendStallLimit))
            {
                session.Abort($"it read nothing for {SendStallLimit.TotalSeconds:0} s");
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// One round of the heartbeat timer: closes the connections that left the last heartbeat unanswered, then sends
    /// the next one. A round that comes far later than its interval (the server process stood still) or far sooner
    /// (the timer catching up after such a stop) closes nobody: the players' answers may still wait unread in the
    /// sockets, and a player who logged in again during the stop had no interval to answer in.
    /// </summary>
    public void HeartbeatRound()
    {
        long now = Time.GetTimestamp();
        var since = Time.GetElapsedTime(Interlocked.Exchange(ref _lastHeartbeatRound, now), now);
        if (since >= HeartbeatInterval / 2 && since <= HeartbeatInterval * 2)
        {
            CloseSilentSessions();
        }
        else
        {
            Log.Warning($"Game server: heartbeat round {since.TotalSeconds:0.0} s after the last one; no connection is closed for a missed answer this time.");
        }

        SendHeartbeats();
    }

    /// <summary>Sends a heartbeat to every open connection; returns how many were sent.</summary>
    public int SendHeartbeats()
    {
        int serverTime = (int)Time.GetUtcNow().ToUnixTimeSeconds();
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

    /// <summary>Whether the server is shutting down: its stores may be closed by now, so leaving roles are not written about.</summary>
    public bool IsStopping => Volatile.Read(ref _disposed) != 0;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }
        _stop.Cancel();
        _listener?.Stop();
        _heartbeat?.Dispose();
        _sweep?.Dispose();
        foreach (var session in Sessions)
        {
            session.Close(null);
            session.CloseSocket();
        }

        _stop.Dispose();
        Capital.Dispose();
        Actions.Dispose();
        Chat.Dispose();
        Items.Dispose();
        Accounts.Store.Dispose();
    }


    /// <summary>The open connection that plays <paramref name="roleId"/>, or null when the role is not online.</summary>
    public GameSession? SessionOfRole(uint roleId) => Sessions.FirstOrDefault(s => s.RoleId == roleId && !s.IsClosed);

    internal MessageRoute? FindRoute(GameMsgType id)
    {
        lock (_routes)
        {
            return _routes.GetValueOrDefault(id);
        }
    }

    internal void OnSessionClosed(GameSession session)
    {
        lock (LoginGate)
        {
            ReleaseAccount(session);
        }

        lock (_sessions)
        {
            _sessions.Remove(session);
        }

        _wrongPasswords.Forget(ConnectionKey(session));
        _creations.Forget(ConnectionKey(session));
        session.ReportUnknownFrames();
        SessionClosed?.Invoke(session);
    }

    /// <summary>The session's role leaves everything, and its account is free for another login. Under <see cref="LoginGate"/>.</summary>
    private void ReleaseAccount(GameSession session)
    {
        if (session.RoleId is not null)
        {
            RoleLeaving?.Invoke(session);
        }

        if (session.Account is { } account && _sessionOfAccount.GetValueOrDefault(account) == session)
        {
            _sessionOfAccount.Remove(account);
        }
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
            catch (SocketException e) when (!_stop.IsCancellationRequested)
            {
                // Out of file descriptors, say, under a flood of connections: the listener stays and the server
                // tries again shortly, once some connections have closed, rather than never accepting again.
                int failed = Interlocked.Increment(ref _failedAccepts);
                if ((failed & (failed - 1)) == 0)
                {
                    Log.Warning($"Game server: cannot accept a connection ({e.SocketErrorCode}: {e.Message}); trying again in {AcceptRetry.TotalMilliseconds:F0} ms ({failed} failed so far).");
                }

                try
                {
                    await Task.Delay(AcceptRetry, Time, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                continue;
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            socket.NoDelay = true;
            socket.SendBufferSize = SocketSendBuffer;
            var session = new GameSession(Interlocked.Increment(ref _nextSessionId), socket, this);
            bool full;
            lock (_sessions)
            {
                full = _sessions.Count >= MaxConnections;
                if (!full)
                {
                    _sessions.Add(session);
                }
            }

            if (full)
            {
                // Logged at the first refusal and then at every doubling, so a flood of connections is a few lines.
                int refused = Interlocked.Increment(ref _refusedConnections);
                if ((refused & (refused - 1)) == 0)
                {
                    Log.Warning($"Game server: {MaxConnections} connections are open; refused the newest ({refused} refused so far).");
                }

                socket.Close();
                continue;
            }
            SessionOpened?.Invoke(session);
            _ = session.RunAsync();
        }
    }

    /// <summary>
    /// A login: wrong passwords are paced per connection and per account (a paced try is refused before the
    /// password is looked at). A right one takes the account: a connection that held it before is closed, and a
    /// role this connection played before leaves first.
    /// </summary>
    private void OnLogin(GameSession session, GameMsg_C2S_Login request)
    {
        string account = request.m_strAccountName;
        string[] keys = [ConnectionKey(session), "account:" + account];
        AccountResult result;
        if (!AccountStore.IsValidName(account))
        {
            result = AccountResult.InvalidAccount;
        }
        else if (!_wrongPasswords.TryTake(keys))
        {
            result = AccountResult.TooOften;
        }
        else
        {
            result = Accounts.Verify(account, request.m_arPwd);
            if (result == AccountResult.Ok)
            {
                _wrongPasswords.GiveBack(keys);
            }
        }

        // Only the outcome is logged: the digest stands for the password.
        Log.Info($"Game server: login of {Printable(account)} on session {session.Id}: {result}");
        if (result != AccountResult.Ok)
        {
            session.Send(new GameMsg_S2C_LoginResult { m_nMsgCode = result.Code() });
            return;
        }

        GameSession? earlier;
        lock (LoginGate)
        {
            if (session.IsClosed)
            {
                return;
            }

            ReleaseAccount(session);
            session.RoleId = null;
            earlier = _sessionOfAccount.GetValueOrDefault(account);
            _sessionOfAccount[account] = session;
            session.Account = account;

            // The newest login wins: the older connection of the account goes, and its role with it.
            if (earlier is not null && earlier != session)
            {
                earlier.Close($"account {Printable(account)} logged in on session {session.Id}");
            }

            session.Send(new GameMsg_S2C_LoginResult { m_nMsgCode = result.Code() });
            Roles.SendRoleAnswer(session);
        }
    }

    private void OnCreateAccount(GameSession session, GameMsg_C2S_CreateAccount request)
    {
        var result = _creations.TryTake(ConnectionKey(session)) ? Accounts.Create(request.m_strAccount, request.m_arPwd) : AccountResult.TooOften;
        Log.Info($"Game server: account creation of {Printable(request.m_strAccount)} on session {session.Id}: {result}");
        session.Send(new GameMsg_S2C_CreateAccountResult { m_nMsgCode = result.Code() });
    }

    private static string ConnectionKey(GameSession session) => "session:" + session.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An account name as it may appear in the log: names the store would refuse are not written out.</summary>
    private static string Printable(string account) => AccountStore.IsValidName(account) ? $"'{account}'" : "(invalid name)";
}
