using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvale.Game.Net.Messages;
using Corvale.TestSupport;

namespace Corvale.Bench.Server;

/// <summary>
/// A logged-in player as small as it can be, for thousands at once: one socket read by an asynchronous loop (no
/// thread of its own) into a buffer that grows only for a large frame. It answers every heartbeat, keeps the
/// capital line it was put in, and times its room-list requests from send to answer.
/// </summary>
public sealed class LeanPeer : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly object _gate = new();
    private readonly List<double> _replies = [];
    private long _askedAt;
    private bool _waiting;
    private volatile bool _disposed;

    public LeanPeer(int port, string account, byte[] digest)
    {
        _socket.Connect(IPAddress.Loopback, port);
        Send(new GameMsg_C2S_Login { m_strAccountName = account, m_arPwd = digest });
        _ = ReceiveLoop();
    }

    /// <summary>The room id of the capital line the server put the role in; 0 before.</summary>
    public uint Line { get; private set; }

    /// <summary>Whether that line's record decoded whole.</summary>
    public bool WholeRecord { get; private set; }

    /// <summary>Whether the server closed the connection.</summary>
    public bool Closed { get; private set; }

    public int Heartbeats { get; private set; }

    public int Asked { get; private set; }

    public IReadOnlyList<double> Replies
    {
        get
        {
            lock (_gate)
            {
                return [.. _replies];
            }
        }
    }

    /// <summary>Asks for the room list, unless the last request is still unanswered.</summary>
    public void Ask()
    {
        lock (_gate)
        {
            if (_waiting || Closed)
            {
                return;
            }

            _waiting = true;
            Asked++;
            _askedAt = Stopwatch.GetTimestamp();
        }

        Send(new GameMsg_C2S_GetRoomList { m_nRoomType = 2, m_bAll = true });
    }

    /// <summary>Walks the role to a point of the capital, as a player's click on the ground does.</summary>
    public void Move(float x, float z, float angle) =>
        Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new Corvale.Game.Net.Records.PlayerPosition { m_fPosX = x, m_fPosZ = z, m_fAngle = angle } });

    public void Dispose()
    {
        _disposed = true;
        _socket.Dispose();
    }

    private void Send(GameMsgBase msg)
    {
        var w = new WriteBuffer(256);
        msg.Encode(w);
        lock (_socket)
        {
            try
            {
                _socket.Send(w.GetWriteBuffer(), 0, w.GetDataLen(), SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Closed = !_disposed;
            }
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[4096];
        int filled = 0;
        try
        {
            while (true)
            {
                int got = await _socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None).ConfigureAwait(false);
                if (got == 0)
                {
                    break;
                }

                filled += got;
                int at = 0;
                while (filled - at >= 4)
                {
                    int size = buffer[at] | (buffer[at + 1] << 8);
                    if (size < 4)
                    {
                        throw new InvalidDataException("a frame below its header");
                    }

                    if (filled - at < size)
                    {
                        break;
                    }

                    Handle((GameMsgType)(buffer[at + 2] | (buffer[at + 3] << 8)), buffer.AsSpan(at, size));
                    at += size;
                }

                Buffer.BlockCopy(buffer, at, buffer, 0, filled - at);
                filled -= at;
                int needed = filled >= 2 ? buffer[0] | (buffer[1] << 8) : 0;
                if (needed > buffer.Length || filled == buffer.Length)
                {
                    Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidDataException)
        {
        }

        Closed = !_disposed;
    }

    private void Handle(GameMsgType id, ReadOnlySpan<byte> frame)
    {
        switch (id)
        {
            case GameMsgType.MSG_ACCOUNT_HeartBeatRequest:
                Heartbeats++;
                Send(new GameMsg_HeartBeatResponse());
                break;
            case GameMsgType.MSG_S2C_CreateRoomSuc:
                var room = WireFrames.Decode<GameMsg_S2C_CreateRoomSuc>(frame.ToArray()).m_info;
                Line = room.m_nID;
                WholeRecord = room.m_listPlayers.Count > 0;
                break;
            case GameMsgType.MSG_S2C_GetRoomListRes:
                lock (_gate)
                {
                    _replies.Add((Stopwatch.GetTimestamp() - _askedAt) * 1000.0 / Stopwatch.Frequency);
                    _waiting = false;
                }

                break;
        }
    }
}
