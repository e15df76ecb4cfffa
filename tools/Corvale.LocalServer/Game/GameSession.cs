using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// One client connection of the local game server. Frames are read with the client's own reader and message
/// classes; a frame that cannot be a frame (size below the header, or a registered message whose payload does
/// not decode to exactly its length) ends the connection, since nothing after it can be trusted.
/// </summary>
public sealed class GameSession
{
    public const int BufferSize = 65536;

    private readonly Socket _socket;
    private readonly GameServer _server;
    private readonly ReadBuffer _reader = new(BufferSize);
    private readonly WriteBuffer _writer = new(BufferSize);
    private readonly object _sendLock = new();
    private int _closed;
    private int _heartbeatPending;
    private int _heartbeatsSent;
    private int _heartbeatsAnswered;

    internal GameSession(int id, Socket socket, GameServer server)
    {
        Id = id;
        _socket = socket;
        _server = server;
    }

    public int Id { get; }

    /// <summary>The account logged in on this connection, or null.</summary>
    public string? Account { get; internal set; }

    /// <summary>The role playing on this connection, or null before the role answer.</summary>
    public uint? RoleId { get; internal set; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Why the server closed the connection, or null when the client did or it is still open.</summary>
    public string? CloseReason { get; private set; }

    public int HeartbeatsSent => Volatile.Read(ref _heartbeatsSent);

    public int HeartbeatsAnswered => Volatile.Read(ref _heartbeatsAnswered);

    /// <summary>A heartbeat went out and no answer came back yet.</summary>
    public bool HeartbeatPending => Volatile.Read(ref _heartbeatPending) != 0;

    /// <summary>
    /// Encodes and sends one message; false when the connection is closed or the frame cannot be sent. A send
    /// that fails closes the session once the send lock is let go: closing tells the services, which take their
    /// own locks, and a service may be sending to this session under its lock at that moment.
    /// </summary>
    public bool Send(GameMsgBase msg)
    {
        lock (_sendLock)
        {
            if (IsClosed)
            {
                return false;
            }

            _writer.Clear();
            var result = msg.Encode(_writer);
            if (result != EncodeResult.Ok)
            {
                Log.Error($"Game server: message {msg.m_nMsgType} to session {Id} not sent ({result}).");
                return false;
            }

            try
            {
                int length = _writer.GetDataLen();
                int sent = 0;
                while (sent < length)
                {
                    sent += _socket.Send(_writer.GetWriteBuffer(), sent, length - sent, SocketFlags.None);
                }
                return true;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        Close(null);
        return false;
    }

    public void SendHeartbeat(int serverTime)
    {
        // Pending before the send: an answer may arrive before the send returns, and must find the flag to clear.
        Volatile.Write(ref _heartbeatPending, 1);
        if (Send(new GameMsg_HeartBeatRequest { m_nServerTime = serverTime }))
        {
            Interlocked.Increment(ref _heartbeatsSent);
        }
    }

    internal void HeartbeatAnswered()
    {
        if (Interlocked.Exchange(ref _heartbeatPending, 0) != 0)
        {
            Interlocked.Increment(ref _heartbeatsAnswered);
        }
    }

    /// <summary>Closes the connection; <paramref name="reason"/> is logged when the server is the one closing it.</summary>
    public void Close(string? reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }
        if (reason is not null)
        {
            CloseReason = reason;
            Log.Warning($"Game server: closing session {Id}: {reason}");
        }
        try
        {
            _socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        _server.OnSessionClosed(this);
    }

    /// <summary>Closes with a reset (RST) instead of an orderly shutdown; for trying out the client.</summary>
    public void Reset()
    {
        try
        {
            _socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        Close("reset");
    }

    /// <summary>Writes raw bytes, frame or not; for trying out the client.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        lock (_sendLock)
        {
            try
            {
                _socket.Send(bytes);
                return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }

        Close(null);
    }

    internal async Task RunAsync()
    {
        var storage = _reader.GetRealBuffer();
        try
        {
            while (!IsClosed)
            {
                int offset = _reader.GetDataLen();
                int received = await _socket.ReceiveAsync(storage.AsMemory(offset, BufferSize - offset), SocketFlags.None)
                    .ConfigureAwait(false);
                if (received == 0)
                {
                    break;
                }
                _reader.AddReceived(received);
                if (!ProcessFrames())
                {
                    return;
                }
                _reader.Settle();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        Close(null);
    }

    /// <summary>Handles every whole frame in the reader; false when the stream proved to be garbage.</summary>
    private bool ProcessFrames()
    {
        // The size comes first, so a size that cannot be a frame is caught before the rest of the header arrives.
        while (_reader.Remaining() >= 2)
        {
            int start = _reader.GetReadPos();
            int size = _reader.GetUShort();
            if (size < GameMsgBase.HeaderSize)
            {
                Close($"frame size {size} is below the header size");
                return false;
            }
            if (_reader.Remaining() < size - 2)
            {
                _reader.SetPostion(start);
                return true;
            }

            var id = (GameMsgType)_reader.GetUShort();
            int end = start + size;
            var route = _server.FindRoute(id);
            if (route is null)
            {
                Log.Warning($"Game server: session {Id} sent {id}, which this server does not handle; skipped.");
                _reader.SetPostion(end);
                continue;
            }

            var msg = route.Create();
            msg.SetSize(size);
            bool decoded;
            try
            {
                decoded = msg.decodeMessage(_reader) && _reader.GetReadPos() == end;
            }
            catch (Exception e)
            {
                Log.Warning($"Game server: decoding {id} failed: {e.Message}");
                decoded = false;
            }
            if (!decoded)
            {
                Close($"frame {id} of {size} bytes does not decode");
                return false;
            }

            _reader.SetPostion(end);
            try
            {
                route.Handle(this, msg);
            }
            catch (Exception e)
            {
                Log.Error($"Game server: handler of {id} failed: {e}");
            }
            if (IsClosed)
            {
                return false;
            }
        }
        return true;
    }
}
