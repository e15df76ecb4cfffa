/*
 * Checks when the heartbeat rounds of a GameServer close a silent connection. The rounds are
 * driven by moving a fake clock, while the socket traffic runs in real time. The constructor
 * connects one raw client and keeps its session, whose counters and close reason the tests read;
 * the client answers only when AnswerHeartbeat is called.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The heartbeat timer's rounds on a test clock, with one raw connection that answers when told.</summary>
public sealed class HeartbeatRoundTests : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    private readonly GameServer _server;
    private readonly TcpClient _client = new();
    private readonly GameSession _session;

    public HeartbeatRoundTests()
    {
        // The client never logs in, so login deadline and sweep are off and only a heartbeat round
        // can close it.
        _server = new GameServer(time: _clock)
        {
            HeartbeatInterval = Interval,
            LoginDeadline = Timeout.InfiniteTimeSpan,
            SweepInterval = Timeout.InfiniteTimeSpan,
        };
        _server.Start(0);
        _client.Connect("127.0.0.1", _server.Port);
        // A session not yet listed would miss the first round.
        WaitFor(() => _server.Sessions.Count == 1, "the session");
        _session = _server.Sessions.Single();
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_silent_connection_is_closed_at_the_round_after_its_heartbeat()
    {
        // Advance runs the timers that fall due before it returns, so the counters can be read at
        // once.
        _clock.Advance(Interval);
        Assert.Equal(1, _session.HeartbeatsSent);

        _clock.Advance(Interval);

        Assert.True(_session.IsClosed);
        Assert.Equal("heartbeat not answered", _session.CloseReason);
    }

    [Fact]
    public void A_server_that_stood_still_closes_nobody_on_waking_and_a_silent_connection_goes_one_round_later()
    {
        _clock.Advance(Interval);
        Assert.Equal(1, _session.HeartbeatsSent);

        // The process was stopped for 40 s: the rounds it missed come at once, far off their time.
        _clock.Advance(TimeSpan.FromSeconds(40));
        // The jump goes from 15 s to 55 s, over the rounds due at 30 s and 45 s, with the first
        // heartbeat still unanswered.
        Assert.False(_session.IsClosed);
        Assert.True(_session.HeartbeatsSent >= 2);

        AnswerHeartbeat();
        // This round finds the answer and sends a new heartbeat; left unanswered, that one closes
        // the session a round later.
        _clock.Advance(Interval);
        Assert.False(_session.IsClosed);

        _clock.Advance(Interval);
        Assert.True(_session.IsClosed);
    }

    private void AnswerHeartbeat()
    {
        // Read before the write, or the answer might already be in the count it is compared with.
        int answered = _session.HeartbeatsAnswered;
        var frame = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, 4);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), (ushort)GameMsgType.MSG_ACCOUNT_HeartBeatResponse);
        _client.GetStream().Write(frame);
        WaitFor(() => _session.HeartbeatsAnswered > answered, "the answer to be counted");
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        // Real time, because the fake clock stands still during the wait.
        var deadline = DateTime.UtcNow + Limit;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}
