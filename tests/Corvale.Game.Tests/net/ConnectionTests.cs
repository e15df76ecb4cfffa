/*
 * Runs the client and a server together through NetHarness, with a new harness for each test.
 * Connects and requests finish later, so a test starts an action, calls PumpUntil with a
 * condition, and asserts once that holds. The harness collects what happened in Connects,
 * Disconnects and Dropped. Extra Frames calls after the awaited event give an unwanted second
 * callback the chance to appear before the counts are checked.
 */
using System.Net;
using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.Game.Tests.Net;

/// <summary>The network module against the local game server over loopback: connect, login, heartbeat, failures.</summary>
public sealed class ConnectionTests : IDisposable
{
    private readonly NetHarness _net = new();

    public void Dispose() => _net.Dispose();

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    public void Connecting_reports_success_once_on_the_main_thread(string host)
    {
        Assert.False(_net.Message.IsConnected());

        _net.ConnectAndWait(host);
        _net.Frames(3);

        var connect = Assert.Single(_net.Connects);
        Assert.True(connect.m_bSucceed);
        Assert.True(_net.Message.IsConnected());
        // Socket work may complete on other threads, but game code must get its callbacks on the
        // thread that pumps the frames.
        Assert.All(_net.CallbackThreads, t => Assert.Equal(_net.MainThread, t));
        Assert.Equal(NetworkManager.DefaultTraceLevel, CTrace.Instance.Level);
    }

    [Fact]
    public void Each_address_of_a_host_is_tried_in_turn_until_one_accepts()
    {
        // The server listens on IPv4 only, so the IPv6 loopback refuses (or does not exist here).
        NetworkManager.Instance.connectProcesser.connectCallback = _net.Connects.Add;

        // This goes below the Message layer, which is why the callback was set by hand. A refusal
        // by the first address must stay silent: one result is reported for the whole list, here
        // the success of the second.
        _net.Net.ConnectAny([IPAddress.IPv6Loopback, IPAddress.Loopback], _net.Server.Port);
        _net.PumpUntil(() => _net.Connects.Count == 1, "the connect result");
        _net.Frames(3);

        Assert.True(Assert.Single(_net.Connects).m_bSucceed);
        Assert.True(_net.Message.IsConnected());
    }

    [Fact]
    public void A_refused_connect_reports_one_failure()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number on
        // which nothing is expected to accept, so the connect is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        _net.Connect(port: port);
        _net.PumpUntil(() => _net.Connects.Count == 1, "the connect result");
        _net.Frames(3);

        Assert.False(Assert.Single(_net.Connects).m_bSucceed);
        // A connection that was never established ends with a failed connect result and no
        // disconnect.
        Assert.Empty(_net.Disconnects);
        Assert.False(_net.Message.IsConnected());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_host_that_names_nothing_reports_a_failed_connect(string host)
    {
        _net.Connect(host);
        _net.PumpUntil(() => _net.Connects.Count == 1, "the connect result");

        Assert.False(Assert.Single(_net.Connects).m_bSucceed);
        // A second connect on the same client shows that the failure did not leave it stuck in the
        // connecting state.
        _net.ConnectAndWait();
    }

    [Fact]
    public void Connect_while_connecting_replaces_the_callbacks_but_starts_no_second_connect()
    {
        var first = new List<GameMsg_Connect>();
        var second = new List<GameMsg_Connect>();

        // No frame is pumped between the two calls, so the second one arrives while the first
        // connect is still pending.
        _net.Message.Connect("127.0.0.1", _net.Server.Port, first.Add, null);
        _net.Message.Connect("127.0.0.1", _net.Server.Port, second.Add, null);
        _net.PumpUntil(() => second.Count == 1, "the connect result");
        // The client's connect completes before the server's accept loop has taken the connection in.
        _net.PumpUntil(() => _net.Server.Sessions.Count >= 1, "the server to accept");
        _net.Frames(3);

        Assert.Empty(first);
        Assert.True(Assert.Single(second).m_bSucceed);
        // A single session on the server shows that the second call opened no socket of its own.
        Assert.Single(_net.Server.Sessions);
    }

    /// <summary>
    /// Code 0 is success. A wrong password and an unknown account share code 3, and the second row
    /// shows that case matters in the password. An empty account name gets its own code, 2.
    /// </summary>
    [Theory]
    [InlineData("dancer", "secret", 0u)]
    [InlineData("dancer", "Secret", 3u)]
    [InlineData("nobody", "secret", 3u)]
    [InlineData("", "secret", 2u)]
    public void Login_round_trip_reports_the_servers_result_on_the_main_thread(string account, string password, uint code)
    {
        // The server is given the digest of the password, so the login has to send the same digest
        // to match.
        Assert.Equal(AccountResult.Ok, _net.Server.Accounts.Create("dancer", NetHarness.Digest("secret")));
        _net.ConnectAndWait();

        Assert.Equal(code, _net.Login(account, password));

        Assert.All(_net.CallbackThreads, t => Assert.Equal(_net.MainThread, t));
        // The session takes on the account name on success alone; a refused login leaves it null.
        Assert.Equal(code == 0 ? account : null, _net.Server.Sessions.Single().Account);
    }

    [Fact]
    public void A_created_account_can_log_in_and_cannot_be_created_twice()
    {
        var results = new List<uint>();
        _net.ConnectAndWait();

        // Waiting inside the loop makes sure the first creation is answered before the second is
        // sent, so the order of the results is certain.
        for (int i = 0; i < 2; i++)
        {
            var request = new GameMsg_C2S_CreateAccount { m_strAccount = "newbie", m_arPwd = NetHarness.Digest("pw") };
            _net.Message.SendMsgLoginSystemCreateAccount(request, r => results.Add(r.m_nMsgCode));
            _net.PumpUntil(() => results.Count == i + 1, "the account creation result");
        }

        Assert.Equal([AccountResult.Ok.Code(), AccountResult.AccountExists.Code()], results);
        // Logging in afterwards shows that the refused second creation left the account usable.
        Assert.Equal(0u, _net.Login("newbie", "pw"));
    }

    [Fact]
    public void A_heartbeat_is_answered_through_the_registered_handler()
    {
        // The answer is sent by this handler, so it has to be registered before the server asks.
        _net.Message.RegPushMsgLoginHeartBeatRequest(_ => _net.Message.SendMsgLoginHeartBeatResponse(new GameMsg_HeartBeatResponse()));
        _net.ConnectAndWait();
        var session = _net.Server.Sessions.Single();

        Assert.Equal(1, _net.Server.SendHeartbeats());
        _net.PumpUntil(() => session.HeartbeatsAnswered == 1, "the heartbeat answer");

        // The silent check must come after the answer was counted; run earlier, it would close a
        // session whose answer is still on its way.
        Assert.Equal(0, _net.Server.CloseSilentSessions());
        Assert.False(session.IsClosed);
    }

    [Fact]
    public void An_unanswered_heartbeat_closes_the_connection_and_the_client_hears_one_disconnect()
    {
        _net.ConnectAndWait();

        // No heartbeat handler is registered in this test, so the request stays unanswered.
        // Calling the silent check directly avoids waiting for a timer.
        _net.Server.SendHeartbeats();
        Assert.Equal(1, _net.Server.CloseSilentSessions());
        _net.PumpUntil(() => _net.Disconnects.Count == 1, "the disconnect");
        _net.Frames(5);

        Assert.Single(_net.Disconnects);
        Assert.False(_net.Message.IsConnected());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_drops_the_connection_mid_frame_gives_one_disconnect_and_the_client_carries_on(bool reset)
    {
        Assert.Equal(AccountResult.Ok, _net.Server.Accounts.Create("dancer", NetHarness.Digest("secret")));
        _net.ConnectAndWait();
        var session = _net.Server.Sessions.Single();

        // The first half of a login result frame (size 10, id 258), then the end of the connection.
        session.SendRaw([0x0A, 0x00, 0x02, 0x01, 0x00]);
        // Five of the frame's ten bytes are sent, so the client is left with half a frame
        // whichever way the connection ends.
        if (reset)
        {
            session.Reset();
        }
        else
        {
            session.Close("test");
        }
        _net.PumpUntil(() => _net.Disconnects.Count == 1, "the disconnect");
        _net.Frames(5);

        Assert.Single(_net.Disconnects);
        Assert.False(_net.Message.IsConnected());

        // The next connection starts with an empty receive buffer, so its first frame decodes.
        _net.ConnectAndWait();
        Assert.Equal(0u, _net.Login("dancer", "secret"));
        // The count is still one after the new connection and login, so the old connection
        // reported its end just once.
        Assert.Single(_net.Disconnects);
    }

    [Fact]
    public void A_frame_of_an_unregistered_id_is_logged_and_skipped_and_the_next_frame_arrives()
    {
        using var log = new LogRecorder();
        var results = new List<GameMsg_S2C_LoginResult>();
        _net.Message.SendMsgLoginSystemReqLogin(NetHarness.LoginRequest("x", "y"), results.Add);
        _net.ConnectAndWait();
        _net.PumpUntil(() => _net.Net.PendingCount == 0, "the queue to be sent");
        // Anything the first request brought in is removed, so the wait below cannot be satisfied
        // by an earlier result.
        results.Clear();

        // A 263 frame (not a reply) with two payload bytes, then a login result with code 7 and an empty tag.
        _net.Server.Sessions.Single().SendRaw([0x06, 0x00, 0x07, 0x01, 0xAA, 0xBB, 0x0A, 0x00, 0x02, 0x01, 0x07, 0x00, 0x00, 0x00, 0x00, 0x00]);
        _net.Message.SendMsgLoginSystemReqLogin(NetHarness.LoginRequest("x", "y"), results.Add);
        // The server also answers the real request, so the list may hold another code; 7 marks the
        // injected frame.
        _net.PumpUntil(() => results.Any(r => r.m_nMsgCode == 7), "the frame after the skipped one");

        // The size of 6 counts the size field, the id and the two payload bytes. That is enough
        // for the client to step over a frame whose id it does not know and stay aligned with the
        // next.
        Assert.True(log.Contains("Parse message type failed, Message Type = 263", LogLevel.Error));
        Assert.Empty(_net.Disconnects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_too_large_to_send_is_dropped_and_reported_without_holding_up_the_next(bool tooLargeFirst)
    {
        using var log = new LogRecorder();
        Assert.Equal(AccountResult.Ok, _net.Server.Accounts.Create("dancer", NetHarness.Digest("secret")));
        _net.ConnectAndWait();
        var results = new List<uint>();
        // 70,000 one-byte characters exceed 65,535, the largest number the two-byte size field of
        // a frame can hold.
        var huge = new GameMsg_C2S_Chat { m_strText = new string('a', 70_000) };

        // One case puts a normal request ahead of the oversized one and the other does not, so the
        // drop is tried both behind a waiting message and at the head of the queue. The expected
        // number of results is 2 or 1 accordingly.
        if (!tooLargeFirst)
        {
            _net.Message.SendMsgLoginSystemReqLogin(NetHarness.LoginRequest("dancer", "secret"), r => results.Add(r.m_nMsgCode));
        }
        _net.Message.SendMsgChat(huge);
        _net.Message.SendMsgLoginSystemReqLogin(NetHarness.LoginRequest("dancer", "secret"), r => results.Add(r.m_nMsgCode));
        _net.PumpUntil(() => results.Count == (tooLargeFirst ? 1 : 2), "the login results");

        // The dropped entry must be the very object that was passed in, so a caller can tell which
        // request was lost.
        Assert.Same(huge, Assert.Single(_net.Dropped));
        Assert.All(results, code => Assert.Equal(0u, code));
        Assert.True(log.Contains("Drop message, frame too large. Message Type = MSG_C2S_CHAT", LogLevel.Error));
        Assert.False(_net.Server.Sessions.Single().IsClosed);
    }

    [Fact]
    public void A_completion_of_the_replaced_socket_does_not_touch_the_new_connection()
    {
        Assert.Equal(AccountResult.Ok, _net.Server.Accounts.Create("dancer", NetHarness.Digest("secret")));
        _net.ConnectAndWait();
        // The counter is read before the reconnect, so the wait below can detect the completion
        // that the old socket causes.
        int stale = _net.Net.StaleCompletions;

        _net.Net.ReConnect();
        // The old socket's pending receive ends once it is closed; wait until it has come back and been ignored.
        _net.PumpUntil(() => _net.Connects.Count == 2 && _net.Net.StaleCompletions > stale, "the new connection and the stale completion");
        // The server notices the end of the old socket in its own time and may list two sessions
        // until then.
        _net.PumpUntil(() => _net.Server.Sessions.Count == 1, "the server to see the old connection end");
        _net.Frames(5);

        Assert.All(_net.Connects, c => Assert.True(c.m_bSucceed));
        // Replacing the socket on purpose gives a second connect result but no disconnect,
        // although the old connection did end.
        Assert.Empty(_net.Disconnects);
        Assert.True(_net.Message.IsConnected());
        Assert.Equal(0u, _net.Login("dancer", "secret"));
    }

    [Fact]
    public void Requests_queued_while_disconnected_are_dropped_on_reconnect_and_never_reach_the_new_session()
    {
        using var log = new LogRecorder();
        Assert.Equal(AccountResult.Ok, _net.Server.Accounts.Create("dancer", NetHarness.Digest("secret")));
        var probes = new List<int>();
        _net.Server.Register<ServersInfoProbe>(GameMsgType.MSG_Account_C2S_GetGameServersInfo, (s, _) =>
        {
            // The server's handler and the test may run on different threads, so both use the list
            // under the same lock.
            lock (probes)
            {
                probes.Add(s.Id);
            }
        });
        _net.ConnectAndWait();
        _net.Server.Sessions.Single().Close("test");
        _net.PumpUntil(() => _net.Disconnects.Count == 1, "the disconnect");

        _net.Message.SendMsgGetGameServersInfo(null);
        _net.Frames(5);
        // With no connection the request stays in the queue through five frames; it is the next
        // connect that drops it.
        Assert.Equal(1, _net.Net.PendingCount);
        _net.ConnectAndWait();

        Assert.IsType<GameMsg_Account_C2S_GetGameServersInfo>(Assert.Single(_net.Dropped));
        Assert.Equal(0u, _net.Login("dancer", "secret"));
        // A request made on the new connection does arrive, so the probe above can see one.
        _net.Message.SendMsgGetGameServersInfo(null);
        _net.PumpUntil(() => { lock (probes) { return probes.Count == 1; } }, "the probe request");
        // Several frames passed while the request could not be sent, yet the failure is logged
        // once and not once a frame.
        Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith("TrySendMsg failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void DisConnect_ends_a_live_connection_with_one_callback_and_does_nothing_otherwise()
    {
        // With no connection to end, the call must not produce a callback. The same holds for the
        // repeated call further down, after the connection is gone.
        _net.Message.DisConnect();
        _net.Frames(3);
        Assert.Empty(_net.Disconnects);

        _net.ConnectAndWait();
        _net.Message.DisConnect();
        _net.PumpUntil(() => _net.Disconnects.Count == 1, "the disconnect");
        _net.Message.DisConnect();
        _net.Frames(5);

        Assert.Single(_net.Disconnects);
        Assert.False(_net.Message.IsConnected());
    }

    private sealed class ServersInfoProbe : GameMsgBase
    {
        public ServersInfoProbe() : base(GameMsgType.MSG_Account_C2S_GetGameServersInfo)
        {
        }

        /// <summary>
        /// The test needs to know just that the request arrived, so decoding succeeds without
        /// reading the payload.
        /// </summary>
        public override bool doDecode(ReadBuffer reader) => true;
    }
}
