using System.Buffers;
using System.Net.Sockets;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>
/// One client connection of the local game server. Frames are read with the client's own reader and message
/// classes; a frame that cannot be a frame (size below the header, or a registered message whose payload does
/// not decode to exactly its length) ends the connection, since nothing after it can be trusted.
/// <para>
/// Nothing the server does waits for a peer: <see cref="Send"/> encodes the message into the connection's own
/// outgoing queue and returns, and the connection's writer alone writes to the socket. A queue that grows past
/// <see cref="GameServer.SendQueueLimit"/>, or a writer that cannot get rid of its bytes for
/// <see cref="GameServer.SendStallLimit"/> (the peer stopped reading), closes the connection. The receive
/// buffer starts small and grows to the largest frame the peer sends.
/// </para>
/// </summary>
public sealed class GameSession
{
    /// <summary>The largest frame either side writes (the size field is 16 bits).</summary>
    public const int BufferSize = 65536;

    /// <summary>The receive buffer a connection starts with; it grows when a frame needs more.</summary>
    public const int InitialReceiveSize = 1024;

    /// <summary>
    /// The code of a refusal to a connection that has not logged in: a code of its own, apart from the login's and
    /// the role creation's, so the client does not read it as one of their answers (4 is "the account exists").
    /// </summary>
    public const uint NotLoggedIn = 7;

    [ThreadStatic]
    private static WriteBuffer? t_encoder;

    private readonly Socket _socket;
    private readonly GameServer _server;
    private readonly object _queueLock = new();
    private readonly Queue<byte[]> _queue = new();
    private ReadBuffer _reader = new(InitialReceiveSize);
    private int _queuedBytes;
    private bool _writing;
    private bool _closeWhenWritten;
    private long _writeStartedAt;
    private ITimer? _closeTimer;
    private int _closed;
    private int _socketClosed;
    private int _heartbeatPending;
    private int _heartbeatsSent;
    private int _heartbeatsAnswered;
    private int _unknownFrames;

    internal GameSession(int id, Socket socket, GameServer server)
    {
        Id = id;
        _socket = socket;
        _server = server;
        OpenedAt = server.Time.GetTimestamp();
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

    /// <summary>Bytes waiting in the outgoing queue.</summary>
    public int QueuedBytes
    {
        get
        {
            lock (_queueLock)
            {
                return _queuedBytes;
            }
        }
    }

    /// <summary>The receive buffer's size now.</summary>
    public int ReceiveCapacity => Volatile.Read(ref _reader).GetMaxBufferLen();

    /// <summary>Frames of ids this server does not handle, skipped so far.</summary>
    public int UnknownFrames => Volatile.Read(ref _unknownFrames);

    /// <summary>When the connection was accepted, on the server's clock (<see cref="TimeProvider.GetTimestamp"/>).</summary>
    internal long OpenedAt { get; }

    /// <summary>
    /// Encodes the message into the outgoing queue; false when the connection is closed or the message cannot be
    /// a frame. Never waits for the peer, so a service may call it under its own lock.
    /// </summary>
    public bool Send(GameMsgBase msg)
    {
        if (IsClosed)
        {
            return false;
        }

        var encoder = t_encoder ??= new WriteBuffer(BufferSize);
        encoder.Clear();
        var result = msg.Encode(encoder);
        if (result != EncodeResult.Ok)
        {
            Log.Error($"Game server: message {msg.m_nMsgType} to session {Id} not sent ({result}).");
            return false;
        }

        return Enqueue(encoder.GetWriteBuffer().AsSpan(0, encoder.GetDataLen()).ToArray());
    }

    /// <summary>Queues raw bytes, frame or not; for trying out the client.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes) => Enqueue(bytes.ToArray());

    /// <summary>Heartbeats: marked pending before the request is queued, so an answer can never come before the mark.</summary>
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

    /// <summary>
    /// Closes the connection; <paramref name="reason"/> is logged when the server is the one closing it. What is
    /// queued is still written (for at most <see cref="GameServer.CloseGrace"/>), then the socket closes.
    /// </summary>
    public void Close(string? reason)
    {
        if (!MarkClosed(reason))
        {
            return;
        }

        bool now;
        lock (_queueLock)
        {
            now = !_writing;
            _closeWhenWritten = _writing;
        }

        if (now)
        {
            CloseSocket();
        }
        else
        {
            // A peer that does not read would keep the socket open for good: the grace ends the wait.
            _closeTimer = _server.Time.CreateTimer(static s => ((GameSession)s!).CloseSocket(), this, _server.CloseGrace, Timeout.InfiniteTimeSpan);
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

    /// <summary>
    /// Closes at once, dropping what is queued, from a thread of the pool: the caller may hold a service's lock,
    /// and closing tells the services, which take theirs.
    /// </summary>
    internal void Abort(string reason)
    {
        if (!MarkClosed(reason))
        {
            return;
        }

        lock (_queueLock)
        {
            _queue.Clear();
            _queuedBytes = 0;
        }

        CloseSocket();
        ThreadPool.UnsafeQueueUserWorkItem(static s => s._server.OnSessionClosed(s), this, preferLocal: false);
    }

    /// <summary>Whether the writer has waited on the peer for longer than <paramref name="limit"/>.</summary>
    internal bool WriterStalled(TimeSpan limit)
    {
        long started = Volatile.Read(ref _writeStartedAt);
        return started != 0 && _server.Time.GetElapsedTime(started) > limit;
    }

    /// <summary>Logs the frames of unknown ids skipped after the first, which was logged when it came.</summary>
    internal void ReportUnknownFrames()
    {
        if (UnknownFrames > 1)
        {
            Log.Warning($"Game server: session {Id} sent {UnknownFrames - 1} more frame(s) of ids this server does not handle; all skipped.");
        }
    }

    private bool MarkClosed(string? reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return false;
        }

        if (reason is not null)
        {
            CloseReason = reason;
            Log.Warning($"Game server: closing session {Id}: {reason}");
        }

        return true;
    }

    private bool Enqueue(byte[] frame)
    {
        lock (_queueLock)
        {
            if (IsClosed)
            {
                return false;
            }

            if (_queuedBytes + frame.Length <= _server.SendQueueLimit)
            {
                _queue.Enqueue(frame);
                _queuedBytes += frame.Length;
                if (!_writing)
                {
                    _writing = true;
                    ThreadPool.UnsafeQueueUserWorkItem(static s => _ = s.WriteLoop(), this, preferLocal: false);
                }

                return true;
            }
        }

        Abort($"its outgoing queue passed {_server.SendQueueLimit} bytes");
        return false;
    }

    /// <summary>Writes the queue to the socket, many frames a write, until it is empty; the one writer of the connection.</summary>
    private async Task WriteLoop()
    {
        var batch = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            while (true)
            {
                int length = 0;
                lock (_queueLock)
                {
                    while (_queue.TryPeek(out var next) && length + next.Length <= batch.Length)
                    {
                        _queue.Dequeue();
                        _queuedBytes -= next.Length;
                        next.CopyTo(batch, length);
                        length += next.Length;
                    }

                    if (length == 0)
                    {
                        _writing = false;
                        if (_closeWhenWritten)
                        {
                            CloseSocket();
                        }

                        return;
                    }
                }

                for (int sent = 0; sent < length;)
                {
                    // Only a write the kernel could not take at once waits on the peer: that wait is what a stall is.
                    var write = _socket.SendAsync(batch.AsMemory(sent, length - sent), SocketFlags.None);
                    if (!write.IsCompleted && Volatile.Read(ref _writeStartedAt) == 0)
                    {
                        Volatile.Write(ref _writeStartedAt, _server.Time.GetTimestamp());
                    }

                    sent += await write.ConfigureAwait(false);
                }

                Volatile.Write(ref _writeStartedAt, 0);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            lock (_queueLock)
            {
                _writing = false;
                _queue.Clear();
                _queuedBytes = 0;
            }

            Volatile.Write(ref _writeStartedAt, 0);
            Abort("its connection failed while writing");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(batch);
        }
    }

    /// <summary>Closes the socket now, queued bytes or not (the server stops).</summary>
    internal void CloseSocket()
    {
        if (Interlocked.Exchange(ref _socketClosed, 1) != 0)
        {
            return;
        }

        _closeTimer?.Dispose();
        try
        {
            _socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal async Task RunAsync()
    {
        try
        {
            while (!IsClosed)
            {
                var reader = _reader;
                int offset = reader.GetDataLen();
                int received = await _socket.ReceiveAsync(reader.GetRealBuffer().AsMemory(offset, reader.GetMaxBufferLen() - offset), SocketFlags.None)
                    .ConfigureAwait(false);
                if (received == 0)
                {
                    break;
                }

                reader.AddReceived(received);
                if (!ProcessFrames())
                {
                    return;
                }

                reader.Settle();
                GrowForNextFrame();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        Close(null);
    }

    /// <summary>A partial frame larger than the buffer gets a buffer it fits in; frames never exceed <see cref="BufferSize"/>.</summary>
    private void GrowForNextFrame()
    {
        var reader = _reader;
        if (reader.Remaining() < 2)
        {
            return;
        }

        var storage = reader.GetRealBuffer();
        int size = storage[0] | (storage[1] << 8);
        if (size <= reader.GetMaxBufferLen())
        {
            return;
        }

        var grown = new ReadBuffer(Math.Min(BufferSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)size)));
        grown.Append(storage.AsSpan(0, reader.GetDataLen()));
        Volatile.Write(ref _reader, grown);
    }

    /// <summary>Handles every whole frame in the reader; false when the stream proved to be garbage.</summary>
    private bool ProcessFrames()
    {
        var reader = _reader;

        // The size comes first, so a size that cannot be a frame is caught before the rest of the header arrives.
        while (reader.Remaining() >= 2)
        {
            int start = reader.GetReadPos();
            int size = reader.GetUShort();
            if (size < GameMsgBase.HeaderSize)
            {
                Close($"frame size {size} is below the header size");
                return false;
            }

            if (reader.Remaining() < size - 2)
            {
                reader.SetPostion(start);
                return true;
            }

            var id = (GameMsgType)reader.GetUShort();
            int end = start + size;
            var route = _server.FindRoute(id);
            if (route is null)
            {
                // One line per connection: a peer that sends thousands of them does not get thousands of lines.
                if (Interlocked.Increment(ref _unknownFrames) == 1)
                {
                    Log.Warning($"Game server: session {Id} sent {id}, which this server does not handle; skipped (further ones are counted).");
                }

                reader.SetPostion(end);
                continue;
            }

            var msg = route.Create();
            msg.SetSize(size);
            bool decoded;
            try
            {
                decoded = msg.decodeMessage(reader) && reader.GetReadPos() == end;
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

            reader.SetPostion(end);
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
