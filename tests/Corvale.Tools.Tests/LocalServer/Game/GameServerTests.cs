/*
 * Checks the GameServer at the level of bytes: framing, the order of answers, heartbeats and the
 * closing of connections. One raw TcpClient, connected in the constructor, writes frames built by
 * Frame and the payload helpers, and ReadFrame takes the answers apart. A frame is a little-endian
 * 16-bit size that counts its own four-byte header, a 16-bit message id and the payload. Where
 * there is no answer to read, WaitFor polls the server's state or the list of closed sessions.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The local game server spoken to with raw frames over loopback.</summary>
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// Real time, as this server runs on no test clock. It bounds the waits, so a missing answer
    /// fails a test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// With the timer off no unasked heartbeat slips in between the answers; the heartbeat test
    /// sends its own by hand.
    /// </summary>
    private readonly GameServer _server = new() { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    private readonly TcpClient _client = new();
    private readonly List<GameSession> _closed = [];

    public GameServerTests()
    {
        // Subscribed before Start so that no close is missed. The handler can run on a server
        // thread, hence the lock around the list.
        _server.SessionClosed += s =>
        {
            lock (_closed)
            {
                _closed.Add(s);
            }
        };
        _server.Start(0);
        _client.Connect("127.0.0.1", _server.Port);
        _client.ReceiveTimeout = (int)Limit.TotalMilliseconds;
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Start_on_port_zero_binds_a_free_loopback_port()
    {
        Assert.NotEqual(0, _server.Port);
        using var second = new GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        second.Start(0);
        Assert.NotEqual(_server.Port, second.Port);
    }

    /// <summary>
    /// The first two bytes are the size, low byte first, the next two the id. In the last row the
    /// size 6 fits the frame, but the text claims 0x41 = 65 bytes where none follow.
    /// </summary>
    [Theory]
    [InlineData("02 00")]                    // size below the header
    [InlineData("03 00 01 01")]              // size below the header, with bytes after it
    [InlineData("08 00 01 01 00 00 00 00")]  // a login that ends before its texts and digest
    [InlineData("06 00 03 01 41 00")]        // account creation whose name runs past the frame
    public void A_connection_that_sends_garbage_is_closed(string hex)
    {
        Send(Convert.FromHexString(hex.Replace(" ", "")));

        Assert.Equal(0, ReadSome(new byte[16]));
        // The client can see the connection end before SessionClosed has been raised, so the
        // session is waited for.
        var closed = WaitForClosedSession();
        Assert.NotNull(closed.CloseReason);
    }

    [Fact]
    public void A_well_formed_frame_of_an_id_without_a_handler_is_skipped_and_the_connection_stays()
    {
        // A skipped frame gives nothing to wait for, so an answered request follows it. Its answer
        // being the first frame back shows that the unknown id got no reply and that the server
        // found the start of the next frame.
        Send(Frame(GameMsgType.MSG_C2S_Chat_BuyProps, [1, 2, 3]));
        Send(Frame(GameMsgType.MSG_ACCOUNT_CreateAccount, CreateAccountPayload("skipper", "pw")));

        var (id, payload) = ReadFrame();

        Assert.Equal(GameMsgType.MSG_ACCOUNT_CreateAccountResult, id);
        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(payload));
        Assert.True(_server.Accounts.Exists("skipper"));
    }

    [Fact]
    public void Two_requests_in_one_write_are_both_answered_in_order()
    {
        // The same account twice makes the answers differ, 0 and then AccountExists, so a swapped
        // order would show.
        var both = Frame(GameMsgType.MSG_ACCOUNT_CreateAccount, CreateAccountPayload("pair", "pw"))
            .Concat(Frame(GameMsgType.MSG_ACCOUNT_CreateAccount, CreateAccountPayload("pair", "pw"))).ToArray();
        Send(both);

        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(ReadFrame().Payload));
        Assert.Equal(AccountResult.AccountExists.Code(), BinaryPrimitives.ReadUInt32LittleEndian(ReadFrame().Payload));
    }

    [Fact]
    public void A_frame_split_over_two_writes_is_answered_once_whole()
    {
        var frame = Frame(GameMsgType.MSG_ACCOUNT_CreateAccount, CreateAccountPayload("split", "pw"));
        // Three bytes hold the size and half of the id, so the server has to keep an unfinished
        // header until the rest comes.
        Send(frame[..3]);
        Thread.Sleep(20); // lets the first part arrive on its own; the assertion does not depend on it
        Send(frame[3..]);

        Assert.Equal(GameMsgType.MSG_ACCOUNT_CreateAccountResult, ReadFrame().Id);
    }

    [Fact]
    public void The_heartbeat_carries_the_server_time_and_its_answer_is_counted()
    {
        // Connect can return before the server has listed the session.
        WaitFor(() => _server.Sessions.Count == 1, "the session");
        var session = _server.Sessions.Single();

        _server.SendHeartbeats();
        var (id, payload) = ReadFrame();
        Assert.Equal(GameMsgType.MSG_ACCOUNT_HeartBeatRequest, id);
        int serverTime = BinaryPrimitives.ReadInt32LittleEndian(payload);
        Assert.InRange(serverTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        Assert.True(session.HeartbeatPending);

        Send(Frame(GameMsgType.MSG_ACCOUNT_HeartBeatResponse, []));
        WaitFor(() => session.HeartbeatsAnswered == 1, "the answer to be counted");

        // Only a session whose last heartbeat is unanswered counts as silent: none after the
        // answer above, one after the next heartbeat.
        Assert.Equal(0, _server.CloseSilentSessions());
        _server.SendHeartbeats();
        // Takes the second heartbeat off the stream, so that the last read meets the end and not
        // this frame.
        ReadFrame();
        Assert.Equal(1, _server.CloseSilentSessions());
        Assert.Equal(0, ReadSome(new byte[16]));
    }

    [Fact]
    public void A_login_never_writes_the_password_digest_to_the_log()
    {
        // Recording starts before the account is made, so what its creation logs is searched too.
        using var log = new LogRecorder();
        byte[] digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes("hunter2"));
        _server.Accounts.Create("dancer", digest);

        Send(Frame(GameMsgType.MSG_ACCOUNT_Login, LoginPayload("dancer", digest)));
        var (_, payload) = ReadFrame();

        Assert.Equal(0u, BinaryPrimitives.ReadUInt32LittleEndian(payload));
        // Shows that the recorder does catch the login; with an empty log the checks below would
        // pass without proving anything.
        Assert.Contains(log.Entries, e => e.Message.Contains("'dancer'", StringComparison.Ordinal));
        // The digest as hex, as Base64 and as one character per byte. Ignoring case covers hex in
        // small letters as well.
        foreach (var text in new[] { Convert.ToHexString(digest), Convert.ToBase64String(digest), Encoding.Latin1.GetString(digest) })
        {
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(text, StringComparison.OrdinalIgnoreCase));
        }
    }

    private void Send(byte[] bytes) => _client.GetStream().Write(bytes);

    private int ReadSome(byte[] buffer)
    {
        try
        {
            return _client.GetStream().Read(buffer);
        }
        catch (IOException)
        {
            return 0; // reset by the server: closed all the same
        }
    }

    /// <summary>
    /// Reads exactly one frame and leaves later ones in the stream. ReadExactly is needed because
    /// TCP may deliver a frame in pieces.
    /// </summary>
    private (GameMsgType Id, byte[] Payload) ReadFrame()
    {
        var stream = _client.GetStream();
        var header = new byte[4];
        stream.ReadExactly(header);
        int size = BinaryPrimitives.ReadUInt16LittleEndian(header);
        // The size includes the header, so a frame of size 4 has an empty payload.
        var payload = new byte[size - 4];
        stream.ReadExactly(payload);
        return ((GameMsgType)BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(2)), payload);
    }

    private GameSession WaitForClosedSession()
    {
        WaitFor(() =>
        {
            lock (_closed)
            {
                return _closed.Count == 1;
            }
        }, "the session to close");
        return _closed[0];
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that already holds returns at once; past the
    /// limit the test fails and names what it waited for.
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

    /// <summary>
    /// Puts the header before the payload: three payload bytes give a frame of seven that begins 07
    /// 00.
    /// </summary>
    private static byte[] Frame(GameMsgType id, byte[] payload)
    {
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)frame.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), (ushort)id);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters, low byte first: "pair" becomes 04 00
    /// and four bytes, an empty text just 00 00.
    /// </summary>
    private static byte[] Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return [(byte)bytes.Length, (byte)(bytes.Length >> 8), .. bytes];
    }

    /// <summary>
    /// The 16 digest bytes follow the name without a length of their own.
    /// </summary>
    private static byte[] CreateAccountPayload(string account, string password) =>
        [.. Text(account), .. System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(password))];

    /// <summary>
    /// Fields are found by position alone, so the empty texts around the account have to stay for
    /// the digest to be read from the right place.
    /// </summary>
    private static byte[] LoginPayload(string account, byte[] digest) =>
        [0, 0, 0, 0, 0, 0, .. Text(""), .. Text(""), .. Text(""), .. Text(account), .. Text(""), .. Text(""), .. Text(""), .. digest];

    [Fact]
    public void A_write_that_fails_closes_the_session_off_the_senders_thread_and_sends_during_the_close_return_at_once()
    {
        // A service sends under its own lock; the close that a broken connection brings tells the services, which
        // take their locks: it must come from elsewhere, and a send while it is told must not wait for anything.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var session = new GameSession(999, socket, _server);
        var told = new ManualResetEventSlim();
        bool? sendDuringClose = null;
        int senderThread = Environment.CurrentManagedThreadId;
        int? closingThread = null;
        _server.SessionClosed += s =>
        {
            // The server also has the session of _client, whose close must not be taken for this
            // one.
            if (s == session)
            {
                closingThread = Environment.CurrentManagedThreadId;
                sendDuringClose = s.Send(new GameMsg_HeartBeatRequest());
                // Set comes last, so both captured values are written before the waiting test
                // reads them.
                told.Set();
            }
        };

        // Closing the socket first makes the write of the next send fail.
        socket.Dispose();
        session.Send(new GameMsg_HeartBeatRequest());

        Assert.True(told.Wait(Limit));
        Assert.True(session.IsClosed);
        // Null fails here too, so this also proves that the handler made its send.
        Assert.False(sendDuringClose);
        Assert.NotEqual(senderThread, closingThread);
    }
}
