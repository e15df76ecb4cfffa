/*
 * Runs a fresh local game server for each test and drives it over loopback with logged-in clients,
 * bare TCP connections and a peer that does not read, then checks the sessions, the capital and
 * the rooms on the server itself. A test calls Open before anything that connects, since the other
 * helpers use the server stored there, and passes only the limit it is about. Two kinds of time
 * are in play: the server gets a fake clock that a test advances by hand, while waits for sockets
 * and threads run on real time. Clients handed to Peer are disposed before the server.
 */
using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.LocalServer.Game.Messages;
using Corvale.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local game server against hostile peers on loopback: one that stops reading, floods, never logs in, comes
/// back on a second connection, guesses passwords or sends what the server does not know. The server's clock is a
/// fake one that only the test moves.
/// </summary>
public sealed class HostilePeerTests : IDisposable
{
    /// <summary>
    /// Real time, not the fake clock: it bounds waits on sockets and tasks, so that a hang turns
    /// into a failed test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    /// <summary>
    /// Filled by Peer and emptied by nobody else; Dispose walks it once when the test ends.
    /// </summary>
    private readonly List<IDisposable> _peers = [];
    /// <summary>
    /// Null until Open runs, which is why Dispose uses a null check: a test may fail before it has
    /// a server.
    /// </summary>
    private GameServer _server = null!;

    /// <summary>
    /// The defaults, 1,048,576 for the queue and 4096 connections, are roomy for ordinary traffic,
    /// so a test only meets the limit that it lowers.
    /// </summary>
    private GameServer Open(int sendQueueLimit = 1 << 20, int maxConnections = 4096)
    {
        // Timed heartbeats are off so that none lands among the replies a test reads; the
        // heartbeat test calls SendHeartbeats itself.
        _server = new GameServer(time: _clock)
        {
            HeartbeatInterval = Timeout.InfiniteTimeSpan,
            SendQueueLimit = sendQueueLimit,
            MaxConnections = maxConnections,
        };
        // Port 0 lets the system pick a free port, so tests can run side by side; clients take the
        // real one from the server.
        _server.Start(0);
        return _server;
    }

    public void Dispose()
    {
        foreach (var p in _peers)
        {
            p.Dispose();
        }

        _server?.Dispose();
    }

    /// <summary>
    /// Returns the same object it registers, so a client can be created, used and scheduled for
    /// disposal in one expression.
    /// </summary>
    private T Peer<T>(T peer) where T : IDisposable
    {
        _peers.Add(peer);
        return peer;
    }

    private GameWireClient Player(string name) => Peer(GameWireClient.LoggedIn(_server, name));

    /// <summary>
    /// Waits until a session carries the role and the capital lists it, because either may become
    /// visible to the test thread later than the client's login. Single then throws if two sessions
    /// claim the role.
    /// </summary>
    private GameSession SessionOf(uint roleId)
    {
        WaitFor(() => _server.Sessions.Any(s => s.RoleId == roleId) && _server.Capital.MembersOf(roleId) is not null, "the role in the capital");
        return _server.Sessions.Single(s => s.RoleId == roleId);
    }

    [Fact]
    public async Task A_peer_that_stops_reading_holds_up_nobody_and_is_closed_once_its_queue_is_full()
    {
        // A quarter of the default queue, so the unread replies reach the limit well within the
        // ten seconds.
        Open(sendQueueLimit: 256 * 1024);
        var victim = Player("victim");
        var attacker = Peer(new NonReadingPeer(_server, "attacker"));
        var attackerSession = SessionOf(attacker.RoleId);

        // The attacker asks for far more than the kernel and its queue hold, and every move of the victim is
        // relayed to it too; the victim's own requests must still be answered, each at once.
        var flood = attacker.Flood(100_000);
        // Real time is right here: the queue limit depends on the amount of data, so the fake
        // clock never has to move for the close to happen.
        var deadline = DateTime.UtcNow + Limit;
        while (!attackerSession.IsClosed && DateTime.UtcNow < deadline)
        {
            victim.Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = 1, m_fPosZ = 2 } });
            victim.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = victim.RoleId });
            // Reading the reply in every round is the point of the loop: if the attacker's full
            // queue blocked the server, this read would not complete.
            Assert.Equal(victim.RoleId, victim.Read<GameMsg_S2C_GetRoleInfoRes>().m_playerInfo.m_nRoleID);
        }

        // The loop also ends on its deadline, so this tells a real close from a timeout.
        Assert.True(attackerSession.IsClosed);
        // The reason shows which rule closed the session: the full queue, not the stall limit.
        Assert.Contains("outgoing queue", attackerSession.CloseReason);
        await flood.WaitAsync(Limit);
        // The session counts as closed before its role is sure to have left the capital, hence a
        // wait and not a plain check.
        WaitFor(() => _server.Capital.MembersOf(attacker.RoleId) is null, "the attacker to leave the capital");
        victim.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = victim.RoleId });
        victim.Read<GameMsg_S2C_GetRoleInfoRes>();
    }

    [Fact]
    public void A_peer_whose_queue_does_not_move_for_the_stall_limit_is_closed()
    {
        // 64 MiB is far more than the test waits for, which keeps the queue limit out of the way
        // and leaves the stall limit as the cause of the close.
        Open(sendQueueLimit: 64 << 20);
        var attacker = Peer(new NonReadingPeer(_server, "attacker"));
        var session = SessionOf(attacker.RoleId);
        _ = attacker.Flood(20_000);
        // The clock may only move once replies are really stuck; with an empty queue there would
        // be nothing to stall.
        WaitFor(() => session.QueuedBytes > 256 * 1024, $"the replies to pile up in the queue ({session.QueuedBytes} bytes)");

        // One second short of the limit the session must still be open; the next step of two
        // seconds brings it to one second past, so the two checks pin the limit from both sides.
        _clock.Advance(_server.SendStallLimit - TimeSpan.FromSeconds(1));
        Assert.False(session.IsClosed);
        _clock.Advance(TimeSpan.FromSeconds(2));

        WaitFor(() => session.IsClosed, "the stalled peer to be closed");
        Assert.Contains("read nothing", session.CloseReason);
    }

    [Fact]
    public async Task A_heartbeat_answer_that_comes_while_the_request_still_waits_to_be_written_counts()
    {
        // The race made certain: the answer is in before the server is done handing the request to the peer.
        Open(sendQueueLimit: 64 << 20);
        var handled = new ManualResetEventSlim();
        // Serves as a marker. It travels on the same connection behind the heartbeat answer, so
        // once it is handled the answer has been taken in too. Without this handler the id is one
        // the server does not know.
        _server.Register<PayloadRequest>(GameMsgType.MSG_C2S_Chat_BuyProps, (_, _) => handled.Set());
        var peer = Peer(new NonReadingPeer(_server, "slow"));
        var session = SessionOf(peer.RoleId);
        _ = peer.Flood(20_000);
        WaitFor(() => session.QueuedBytes > 256 * 1024, $"the replies to pile up in the queue ({session.QueuedBytes} bytes)");

        // Runs on another thread because the call may wait until the request is written, which
        // cannot happen before the peer reads; the test thread must stay free to answer meanwhile.
        var sending = Task.Run(_server.SendHeartbeats);

        // A peer answers a request it was sent: the answer goes once the server has marked the heartbeat, while the
        // request itself still waits behind the pile.
        WaitFor(() => session.HeartbeatPending, "the heartbeat to be marked");
        peer.Send(new GameMsg_HeartBeatResponse());
        peer.Send(new PayloadRequest { Type = GameMsgType.MSG_C2S_Chat_BuyProps });
        Assert.True(handled.Wait(Limit), "the answer was not handled");
        // Only now does the peer read, through the pile up to the request, which shows that the
        // request was still under way when the answer was handled.
        Assert.True(peer.Drain(GameMsgType.MSG_ACCOUNT_HeartBeatRequest));
        await sending.WaitAsync(Limit);

        // One request and one answer: the early answer was neither dropped nor counted twice, and
        // so the sweep for silent sessions finds nobody to close.
        Assert.Equal((1, 1), (session.HeartbeatsSent, session.HeartbeatsAnswered));
        Assert.Equal(0, _server.CloseSilentSessions());
    }

    [Fact]
    public void Connections_past_the_cap_are_closed_at_once_and_the_others_stay()
    {
        Open(maxConnections: 3);
        // ToList makes the connections now; without it the lazy query would open none until it is
        // enumerated.
        var open = Enumerable.Range(0, 3).Select(_ => Peer(new TcpClient("127.0.0.1", _server.Port))).ToList();
        // The server must have taken in all three before the next one connects, or the extra one
        // might not be the one past the cap.
        WaitFor(() => _server.Sessions.Count == 3, "three sessions");

        using var extra = new TcpClient("127.0.0.1", _server.Port);
        extra.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        Assert.Equal(0, ReadOrReset(extra));
        Assert.Equal(3, _server.Sessions.Count);
        Assert.All(_server.Sessions, s => Assert.False(s.IsClosed));
    }

    [Fact]
    public void A_connection_that_does_not_log_in_by_the_deadline_is_closed_and_a_logged_in_one_stays()
    {
        Open();
        var player = Player("player");
        // A bare socket that sends nothing, so it has a session but no role.
        var idle = Peer(new TcpClient("127.0.0.1", _server.Port));
        idle.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        WaitFor(() => _server.Sessions.Count == 2, "both sessions");

        // The deadline is a minute by default.
        _clock.Advance(TimeSpan.FromSeconds(59));
        // At 59 seconds both must still be there; the next step makes it 61, just past the minute.
        Assert.Equal(2, _server.Sessions.Count);
        _clock.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(0, ReadOrReset(idle));
        WaitFor(() => _server.Sessions.Count == 1, "the idle connection to go");
        // The survivor is checked by role, since a count of one would also fit if the wrong
        // connection had been closed.
        Assert.Equal(player.RoleId, _server.Sessions.Single().RoleId);
    }

    [Fact]
    public void The_receive_buffer_starts_small_and_grows_for_a_large_frame_which_is_still_answered()
    {
        Open();
        using var client = new GameWireClient(_server.Port, Limit);
        WaitFor(() => _server.Sessions.Count == 1, "the session");
        var session = _server.Sessions.Single();
        // Checked before anything is sent, so that the later capacity can only come from the large
        // frame.
        Assert.True(session.ReceiveCapacity <= GameSession.InitialReceiveSize);

        // The name alone takes at least 40,000 bytes. It is refused as invalid, but a proper
        // refusal proves that the whole frame was received and read.
        client.Send(new GameMsg_C2S_CreateAccount { m_strAccount = new string('a', 40_000), m_arPwd = new byte[16] });

        Assert.Equal(AccountResult.InvalidAccount.Code(), client.Read<GameMsg_S2C_CreateAccountResult>().m_nMsgCode);
        Assert.InRange(session.ReceiveCapacity, 40_000, GameSession.BufferSize);
    }

    /// <summary>
    /// The switch in the test compares these exact strings, and its default branch handles account
    /// creation, so a name changed here alone would quietly run that case.
    /// </summary>
    public static TheoryData<string> PacedGuesses() => ["login on one connection", "login across connections", "room password", "account creation"];

    /// <summary>
    /// Each case supplies a wrong try, a right try and the number of tries allowed; the steps after
    /// the switch are shared. With five allowed, five wrong tries get their normal answer, the
    /// sixth is right but refused as too often, and a minute later the same right try returns 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(PacedGuesses))]
    public void Guesses_are_paced_so_that_even_the_right_answer_is_refused_until_tries_come_back(string what)
    {
        Open();
        var digest = System.Security.Cryptography.MD5.HashData("secret"u8);
        _server.Accounts.Create("victim", digest);
        Func<uint> rightTry;
        Action wrongTry;
        int allowed;
        switch (what)
        {
            case "login on one connection":
            case "login across connections":
                {
                    var guesser = Peer(new GameWireClient(_server.Port, Limit));
                    // In the second case the right password comes from a connection that has made
                    // no guesses, so it is refused only if the tries are not counted per
                    // connection.
                    var owner = what == "login on one connection" ? guesser : Peer(new GameWireClient(_server.Port, Limit));
                    // Asserting the plain wrong-password code makes sure that pacing did not start
                    // before the allowed number was used.
                    wrongTry = () =>
                    {
                        guesser.Send(new GameMsg_C2S_Login { m_strAccountName = "victim", m_arPwd = new byte[16] });
                        Assert.Equal(AccountResult.WrongPassword.Code(), guesser.Read<GameMsg_S2C_LoginResult>().m_nMsgCode);
                    };
                    rightTry = () =>
                    {
                        owner.Send(new GameMsg_C2S_Login { m_strAccountName = "victim", m_arPwd = digest });
                        return owner.Read<GameMsg_S2C_LoginResult>().m_nMsgCode;
                    };
                    allowed = 5;
                    break;
                }

            case "room password":
                {
                    var host = Player("host");
                    host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "locked", m_strPassword = "4321", m_nMusicMode = 1 } });
                    uint roomId = host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
                    var guest = Player("guest");
                    // Gives the failure code, or 0 when no failure message arrives within the
                    // limit, so that entering can be compared like the other cases.
                    uint Enter(string password)
                    {
                        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId, m_strPassword = password });
                        if (guest.TryRead<GameMsg_S2C_EnterRoomFail>(Limit) is { } fail)
                        {
                            // The flag must be set exactly when the password was wrong; a refusal
                            // for trying too often has to leave it off.
                            Assert.Equal(fail.m_nMsgCode == RoomService.WrongPassword, fail.m_bNeedPassword);
                            return fail.m_nMsgCode;
                        }

                        return 0;
                    }

                    wrongTry = () => Assert.Equal(RoomService.WrongPassword, Enter("0000"));
                    rightTry = () => Enter("4321");
                    allowed = 5;
                    break;
                }

            default:
                {
                    var maker = Peer(new GameWireClient(_server.Port, Limit));
                    // A fresh name for each call, so no refusal can come from a name already
                    // taken: new0 to new2 succeed, new3 is refused and new4 succeeds after the
                    // minute.
                    int n = 0;
                    uint Create()
                    {
                        maker.Send(new GameMsg_C2S_CreateAccount { m_strAccount = "new" + n++, m_arPwd = digest });
                        return maker.Read<GameMsg_S2C_CreateAccountResult>().m_nMsgCode;
                    }

                    // There is no wrong answer when creating accounts, so the tries are used up by
                    // creations that succeed.
                    wrongTry = () => Assert.Equal(0u, Create());
                    rightTry = Create;
                    allowed = 3;
                    break;
                }
        }

        for (int i = 0; i < allowed; i++)
        {
            wrongTry();
        }

        Assert.Equal(Pacer.TooOften, rightTry());
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(0u, rightTry());
    }

    /// <summary>
    /// Either the same account logs in on a second connection, which closes the first, or another
    /// account logs in on the same connection, which keeps the session but changes its role. In
    /// both cases the earlier role must leave its room.
    /// </summary>
    [Theory]
    [InlineData("a second connection")]
    [InlineData("the same connection, as another account")]
    public void A_new_login_takes_the_earlier_role_out_of_the_capital_and_its_room_and_leaves_no_ghost(string how)
    {
        Open();
        var watcher = Player("watcher");
        var first = Player("first");
        first.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "mine", m_nMusicMode = 1 } });
        first.Read<GameMsg_S2C_CreateRoomSuc>();
        WaitFor(() => _server.Rooms.RoomOf(first.RoleId) is not null, "the room");
        // Looked up now, while exactly one session has this role; after the new login a search by
        // role would find a different session or none.
        var firstSession = _server.Sessions.Single(s => s.RoleId == first.RoleId);

        uint stillHere;
        if (how == "a second connection")
        {
            var second = Player("first");
            stillHere = second.RoleId;
            Assert.True(firstSession.IsClosed);
            Assert.Contains("logged in on session", firstSession.CloseReason);
            WaitFor(() => first.Closed, "the first connection to end");
        }
        else
        {
            // The second account gets its role straight in the store, so that its login leads to a
            // role at once.
            _server.Accounts.Create("other", System.Security.Cryptography.MD5.HashData("other-pw"u8));
            _server.Accounts.Store.TryAddRole(new RoleRecord { Account = "other", Name = "other" });
            first.Send(new GameMsg_C2S_Login { m_strAccountName = "other", m_arPwd = System.Security.Cryptography.MD5.HashData("other-pw"u8) });
            // Both replies are taken off the connection first, so the checks below run after the
            // server has acted on the login.
            first.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);
            first.Read<GameMsg_S2C_CreateRoomSuc>();
            stillHere = _server.Accounts.Store.FindRoleOfAccount("other")!.RoleId;
            Assert.False(firstSession.IsClosed);
        }

        var roleOfFirst = _server.Accounts.Store.FindRoleOfAccount("first")!.RoleId;
        WaitFor(() => _server.Rooms.RoomOf(roleOfFirst) is null, "the earlier role to leave its room");
        var capital = _server.Capital.Members.Select(m => m.m_nRoleID).ToList();
        // With a second connection the same role is back in the capital, exactly once; with
        // another account it must be gone, so zero.
        Assert.Equal(how == "a second connection" ? 1 : 0, capital.Count(id => id == roleOfFirst));
        Assert.Contains(stillHere, capital);
        Assert.Single(_server.Sessions, s => s.RoleId == stillHere);

        // Whoever is in the capital now answers for it: closing it takes it out, and nothing is left behind.
        foreach (var session in _server.Sessions.Where(s => s.RoleId == stillHere))
        {
            session.Close("test");
        }

        // A stale entry of the earlier role would survive this close, because no session would be
        // left to take it out.
        WaitFor(() => _server.Capital.Members.All(m => m.m_nRoleID != stillHere && m.m_nRoleID != roleOfFirst), "nobody left behind");
        // The watcher is still listed, so the capital was not simply emptied.
        Assert.Contains(watcher.RoleId, _server.Capital.Members.Select(m => m.m_nRoleID));
    }

    [Fact]
    public void Profiles_are_answered_only_to_a_connection_with_a_role()
    {
        Open();
        var player = Player("player");
        using var stranger = new GameWireClient(_server.Port, Limit);

        // The stranger asks first, so its request is already sent when the player's answer
        // arrives.
        stranger.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = player.RoleId });
        player.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = player.RoleId });

        Assert.Equal(player.RoleId, player.Read<GameMsg_S2C_GetRoleInfoRes>().m_playerInfo.m_nRoleID);
        // That no answer comes can only be seen by waiting; the short real wait keeps the test
        // quick.
        Assert.Null(stranger.TryRead<GameMsg_S2C_GetRoleInfoRes>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void A_request_before_the_login_is_refused_with_a_code_that_reads_as_such()
    {
        Open();
        using var stranger = new GameWireClient(_server.Port, Limit);
        // Maps the code in the first column to the text in the third, after skipping the header
        // row.
        var english = File.ReadAllLines(RepositoryRoot.Combine("content", "texts", "errorcodelocalization.csv")).Skip(1)
            .Select(l => l.Split(','))
            .ToDictionary(f => uint.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), f => f[2]);

        stranger.Send(new GameMsg_C2S_Item_Use { m_nSingleID = 1, m_nCount = 1 });
        var use = stranger.Read<GameMsg_S2C_Item_UseRes>().m_nMsgCode;
        stranger.Send(new GameMsg_C2S_Mail_GetItem { m_nID = 1 });
        var mail = stranger.Read<GameMsg_S2C_Mail_GetItemRes>().m_nMsgCode;
        stranger.Send(new GameMsg_C2S_SendFriendGold { m_nFriendRoleID = 1 });
        var gold = stranger.Read<GameMsg_S2C_SendFriendGoldRes>().m_nMsgCode;

        // Three different requests must give the same code, so a client can show one text for all
        // of them.
        Assert.Equal([GameSession.NotLoggedIn, GameSession.NotLoggedIn, GameSession.NotLoggedIn], [use, mail, gold]);
        Assert.Equal("Please log in first", english[GameSession.NotLoggedIn]);
        Assert.NotEqual(GameSession.NotLoggedIn, AccountResult.AccountExists.Code());
    }

    [Fact]
    public void Frames_of_unknown_ids_are_logged_once_while_the_connection_lasts_and_counted_when_it_ends()
    {
        Open();
        using var log = new LogRecorder();
        using var client = new GameWireClient(_server.Port, Limit);
        WaitFor(() => _server.Sessions.Count == 1, "the session");
        var session = _server.Sessions.Single();
        // Tying the text to the session's id keeps log lines about other sessions out of the
        // counts.
        var ofSession = $"session {session.Id} sent";
        for (int i = 0; i < 1000; i++)
        {
            client.Send(new PayloadRequest { Type = GameMsgType.MSG_C2S_Chat_BuyProps });
        }

        // A known request sent behind the flood: its answer shows that the connection survived and
        // that the 1000 frames before it have been dealt with.
        client.Send(new GameMsg_C2S_CreateAccount { m_strAccount = "after", m_arPwd = new byte[16] });
        Assert.Equal(0u, client.Read<GameMsg_S2C_CreateAccountResult>().m_nMsgCode);
        Assert.Single(log.Entries, e => e.Message.Contains(ofSession, StringComparison.Ordinal));
        Assert.Equal(1000, session.UnknownFrames);

        session.Close("test");
        // The first frame was logged on arrival; closing adds one line for the rest, 1000 - 1 =
        // 999. No wait is needed, as Close writes that line before it returns.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains(ofSession, StringComparison.Ordinal)));
        Assert.Contains(log.Entries, e => e.Message.Contains(ofSession + " 999 more frame(s)", StringComparison.Ordinal));
    }

    /// <summary>
    /// A close by the server can show as an end of stream, where Read returns 0, or as a reset,
    /// where it throws; both come back as 0.
    /// </summary>
    private static int ReadOrReset(TcpClient client)
    {
        try
        {
            return client.GetStream().Read(new byte[16]);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Polls because the server works on other threads. The condition is tested before the
    /// deadline, so one that already holds passes without sleeping.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}
