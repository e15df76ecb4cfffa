using System.Net;
using System.Net.Sockets;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>
/// The one connection to the game server: the socket, the outgoing queue and the two 64 KiB buffers.
/// Connect, receive and send complete on worker threads; everything public runs on the main thread.
/// Every socket gets a generation number, and a completion acts only while its socket is still the current
/// one: the late completion of a socket that was torn down never closes the new socket nor reports a second
/// disconnect.
/// </summary>
public sealed class TCPConnect
{
    public const int s_nReadBufferSize = 65536;
    public const int s_nWriteBufferSize = 65536;

    private readonly Action<GameMsgBase> m_post;
    private readonly MsgMap m_msgMap;
    private readonly Queue<GameMsgBase> m_WriteMsgQueue = new();
    private readonly ReadBuffer m_Readbuffer = new(s_nReadBufferSize);
    private readonly WriteBuffer m_Writebuffer = new(s_nWriteBufferSize);

    // Guards the socket handle, the endpoints and the generation.
    private readonly object m_socketLock = new();
    private Socket? m_CliSocket;
    private IPEndPoint? m_IpEndPoint;
    private IPAddress[] m_addresses = [];
    private AddressFamily addressFamily = AddressFamily.InterNetwork;
    private int m_generation;
    private int m_staleCompletions;

    private int m_bConnecting;
    private int m_bSending;

    // A queue waiting for a connection would otherwise log the same failure every frame.
    private bool m_notConnectedReported;

    /// <param name="msgMap">Decodes the received frames; each whole message goes to <paramref name="post"/>.</param>
    /// <param name="post">The received-message queue; called on worker threads.</param>
    public TCPConnect(MsgMap msgMap, Action<GameMsgBase> post)
    {
        m_msgMap = msgMap;
        m_post = post;
    }

    /// <summary>
    /// Called on the main thread for a request that was taken off the queue without being sent: one whose frame
    /// can never fit the writer, or one queued before a reconnect.
    /// </summary>
    public Action<GameMsgBase>? MessageDropped { get; set; }

    public bool IsConnected
    {
        get
        {
            lock (m_socketLock)
            {
                return m_CliSocket is { Connected: true };
            }
        }
    }

    internal bool IsConnecting => Volatile.Read(ref m_bConnecting) != 0;

    private bool IsSending => Volatile.Read(ref m_bSending) != 0;

    internal int PendingCount => m_WriteMsgQueue.Count;

    internal IEnumerable<GameMsgBase> Pending => m_WriteMsgQueue;

    /// <summary>Completions that found their socket already replaced and did nothing.</summary>
    internal int StaleCompletions => Volatile.Read(ref m_staleCompletions);

    /// <summary>
    /// Connects to a host name or an address literal. A name is resolved off the main thread, and every address
    /// it resolves to is tried in turn; a name that resolves to nothing reports a failed connect.
    /// </summary>
    public void Connect(string server, int port)
    {
        if (IsConnecting)
        {
            return;
        }

        DropStaleRequests();
        if (IPAddress.TryParse(server, out var literal))
        {
            SetEndpoints([literal], port);
            ReConnect();
            return;
        }

        if (string.IsNullOrWhiteSpace(server))
        {
            CTrace.Instance.error("Connect failed. server = {0}, port = {1}, exception = {2}",
                new object[] { server ?? string.Empty, port, "no host name" });
            m_post(new GameMsg_Connect(false));
            return;
        }

        Volatile.Write(ref m_bConnecting, 1);
        _ = ResolveThenConnect(server, port);
    }

    /// <summary>Connects again to the stored endpoint, on a fresh socket when the current one is in use.</summary>
    public void ReConnect()
    {
        bool replace;
        lock (m_socketLock)
        {
            replace = m_CliSocket is { Connected: true } || IsConnecting;
        }
        if (replace)
        {
            // A connect still in flight belongs to the socket being replaced; its completion will find itself stale.
            ReinitSocket();
            Volatile.Write(ref m_bConnecting, 0);
        }

        DropStaleRequests();
        IPAddress[] addresses;
        int port;
        lock (m_socketLock)
        {
            if (m_IpEndPoint is null)
            {
                CTrace.Instance.error("Connect Error. IPEndPoint is null", string.Empty);
                return;
            }
            addresses = m_addresses;
            port = m_IpEndPoint.Port;
        }

        Volatile.Write(ref m_bConnecting, 1);
        _ = ConnectAddresses(addresses, port);
    }

    /// <summary>Ends a live connection: a fresh socket, and one disconnect message. Does nothing when not connected.</summary>
    public void Disconnect()
    {
        int generation;
        lock (m_socketLock)
        {
            if (m_CliSocket is not { Connected: true })
            {
                return;
            }
            generation = m_generation;
        }
        if (ReinitSocketIfCurrent(generation))
        {
            PostDisconnectMsg();
        }
    }

    /// <summary>Queues a request; it is encoded and sent by a later <see cref="TrySendMsg"/>.</summary>
    public void SendMessage(GameMsgBase msg) => m_WriteMsgQueue.Enqueue(msg);

    /// <summary>The requests waiting to be sent, oldest first.</summary>
    internal GameMsgBase[] QueuedRequests => [.. m_WriteMsgQueue];

    /// <summary>
    /// Packs as many queued requests as fit and starts one send. A request whose frame can never fit is logged,
    /// dropped and reported, so it cannot hold up the requests behind it; one that fits only an empty writer
    /// waits for the send in flight to complete.
    /// </summary>
    public void TrySendMsg()
    {
        if (IsSending)
        {
            return;
        }

        try
        {
            Socket? socket;
            int generation;
            lock (m_socketLock)
            {
                socket = m_CliSocket;
                generation = m_generation;
            }

            // Requests wait in the queue while there is no connection: packed into the writer they could no
            // longer be told apart from the frames of the next connection.
            if (socket is not { Connected: true })
            {
                if (!m_notConnectedReported && (m_WriteMsgQueue.Count > 0 || m_Writebuffer.GetDataLen() > 0))
                {
                    m_notConnectedReported = true;
                    throw new SocketException((int)SocketError.NotConnected);
                }
                return;
            }

            m_notConnectedReported = false;

            PackQueued();
            int length = m_Writebuffer.GetDataLen();
            if (length == 0)
            {
                return;
            }

            Volatile.Write(ref m_bSending, 1);
            _ = SendBlock(socket, generation, length);
        }
        catch (Exception exception)
        {
            CTrace.Instance.error("TrySendMsg failed. exception = {0}", exception.Message);
            Volatile.Write(ref m_bSending, 0);
        }
    }

    /// <summary>Closes the socket without reporting a disconnect; for shutting the network down.</summary>
    internal void Close()
    {
        lock (m_socketLock)
        {
            m_generation++;
            CloseQuietly(m_CliSocket);
            m_CliSocket = null;
        }
        Volatile.Write(ref m_bConnecting, 0);
    }

    private void PackQueued()
    {
        var trace = CTrace.Instance;
        while (m_WriteMsgQueue.TryPeek(out var msg))
        {
            var result = msg.Encode(m_Writebuffer);
            if (result == EncodeResult.NoRoom)
            {
                // It fits an empty writer: it goes first once the send in flight has emptied this one.
                break;
            }

            m_WriteMsgQueue.Dequeue();
            if (result == EncodeResult.TooLarge)
            {
                trace.error("Drop message, frame too large. Message Type = {0}, Messenge Id = {1}", msg.m_nMsgType, msg.m_msgId);
                MessageDropped?.Invoke(msg);
                continue;
            }

            if (trace.IsEnabled(ETracerLevel.DEBUG))
            {
                trace.debug("Send Message. Message Type = {0}, Messenge Id = {1}", msg.m_nMsgType, msg.m_msgId);
            }
        }
    }

    /// <summary>
    /// Requests still queued when a new connection is started were meant for the old one (another server, another
    /// account, a purchase the player may already have retried); sent first they would reach the server before
    /// the new login.
    /// </summary>
    private void DropStaleRequests()
    {
        if (m_WriteMsgQueue.Count == 0)
        {
            return;
        }

        int count = m_WriteMsgQueue.Count;
        CTrace.Instance.warn("Drop {0} requests queued before the connection was started again", count);
        while (m_WriteMsgQueue.TryDequeue(out var msg))
        {
            MessageDropped?.Invoke(msg);
        }
    }

    private void SetEndpoints(IPAddress[] addresses, int port)
    {
        lock (m_socketLock)
        {
            m_addresses = addresses;
            m_IpEndPoint = new IPEndPoint(addresses[0], port);
            addressFamily = addresses[0].AddressFamily == AddressFamily.InterNetworkV6
                ? AddressFamily.InterNetworkV6
                : AddressFamily.InterNetwork;
        }
    }

    private async Task ResolveThenConnect(string server, int port)
    {
        IPAddress[] addresses;
        try
        {
            addresses = await Dns.GetHostAddressesAsync(server).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            CTrace.Instance.error("Resolve host failed. server = {0}, port = {1}, exception = {2}",
                new object[] { server, port, exception.Message });
            FailConnect();
            return;
        }

        if (addresses.Length == 0)
        {
            CTrace.Instance.error("Resolve host failed. server = {0}, port = {1}, exception = {2}",
                new object[] { server, port, "no address" });
            FailConnect();
            return;
        }

        SetEndpoints(addresses, port);
        await ConnectAddresses(addresses, port).ConfigureAwait(false);
    }

    /// <summary>Connects to the first of <paramref name="addresses"/> that accepts, as a resolved host name does.</summary>
    internal void ConnectAny(IPAddress[] addresses, int port)
    {
        DropStaleRequests();
        SetEndpoints(addresses, port);
        Volatile.Write(ref m_bConnecting, 1);
        _ = ConnectAddresses(addresses, port);
    }

    private void FailConnect()
    {
        Volatile.Write(ref m_bConnecting, 0);
        m_post(new GameMsg_Connect(false));
    }

    /// <summary>Tries each address on a fresh socket of its family until one connects; reports the result once.</summary>
    private async Task ConnectAddresses(IPAddress[] addresses, int port)
    {
        var trace = CTrace.Instance;
        for (int i = 0; i < addresses.Length; i++)
        {
            var endPoint = new IPEndPoint(addresses[i], port);
            Socket socket;
            int generation;
            try
            {
                (socket, generation) = ReplaceSocket(endPoint);
            }
            catch (Exception exception)
            {
                // This machine may lack the address family (no IPv6, say); the next address may still work.
                trace.error("Connect address failed. exception = {0}", exception.Message);
                if (i + 1 < addresses.Length)
                {
                    continue;
                }
                FailConnect();
                return;
            }

            if (trace.IsEnabled(ETracerLevel.DEBUG))
            {
                trace.debug("Begin to Connect address = {0}, port = {1}", addresses[i].ToString(), port);
            }

            try
            {
                await socket.ConnectAsync(endPoint).ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                if (!IsCurrent(generation))
                {
                    return;
                }
                trace.error("Connect callback failed. exception = {0}", exception.Message);
                if (i + 1 < addresses.Length)
                {
                    continue;
                }
                ReinitSocketIfCurrent(generation);
                Volatile.Write(ref m_bConnecting, 0);
                trace.debug("connect failed", string.Empty);
                m_post(new GameMsg_Connect(false));
                return;
            }

            if (!IsCurrent(generation))
            {
                // Replaced while connecting: this socket is already closed and the new attempt reports for itself.
                CloseQuietly(socket);
                return;
            }

            Volatile.Write(ref m_bConnecting, 0);
            // The connect message goes ahead of every message decoded from this connection.
            m_post(new GameMsg_Connect(socket.Connected));
            if (!socket.Connected)
            {
                trace.debug("connect failed", string.Empty);
                return;
            }

            trace.debug("connect success", string.Empty);
            m_Readbuffer.Clear();
            _ = ReceiveLoop(socket, generation);
            return;
        }
    }

    private (Socket, int) ReplaceSocket(IPEndPoint endPoint)
    {
        lock (m_socketLock)
        {
            m_IpEndPoint = endPoint;
            addressFamily = endPoint.AddressFamily;
            CloseQuietly(m_CliSocket);
            m_CliSocket = NewSocket(addressFamily);
            m_generation++;
            return (m_CliSocket, m_generation);
        }
    }

    private async Task ReceiveLoop(Socket socket, int generation)
    {
        var buffer = m_Readbuffer.GetRealBuffer();
        while (true)
        {
            int received;
            try
            {
                int offset = m_Readbuffer.GetDataLen();
                received = await socket.ReceiveAsync(buffer.AsMemory(offset, s_nReadBufferSize - offset), SocketFlags.None)
                    .ConfigureAwait(false);
                if (!IsCurrent(generation))
                {
                    return;
                }
                if (received > 0)
                {
                    m_Readbuffer.AddReceived(received);
                    m_msgMap.HandleMsg(m_Readbuffer);
                    m_Readbuffer.Settle();
                    continue;
                }
            }
            catch (Exception exception)
            {
                if (!IsCurrent(generation))
                {
                    return;
                }
                CTrace.Instance.error("ReceiveCallback failed. exception = {0}, stack trace = \n{1}",
                    new object[] { exception.Message, exception.StackTrace ?? string.Empty });
            }

            // The server closed the connection, or it broke.
            if (ReinitSocketIfCurrent(generation))
            {
                PostDisconnectMsg();
            }
            return;
        }
    }

    private async Task SendBlock(Socket socket, int generation, int length)
    {
        var buffer = m_Writebuffer.GetWriteBuffer();
        try
        {
            int sent = 0;
            while (sent < length)
            {
                int count = await socket.SendAsync(buffer.AsMemory(sent, length - sent), SocketFlags.None).ConfigureAwait(false);
                if (count <= 0)
                {
                    throw new SocketException((int)SocketError.ConnectionReset);
                }
                sent += count;
            }
        }
        catch (Exception exception)
        {
            if (IsCurrent(generation))
            {
                CTrace.Instance.error("Send Callback failed. exception = {0}", exception.Message);
            }
        }
        finally
        {
            // Emptied before the flag is released, so the main thread never packs into a writer still being sent.
            m_Writebuffer.Clear();
            Volatile.Write(ref m_bSending, 0);
        }
    }

    private bool IsCurrent(int generation)
    {
        lock (m_socketLock)
        {
            if (generation == m_generation)
            {
                return true;
            }
        }
        Interlocked.Increment(ref m_staleCompletions);
        return false;
    }

    /// <summary>Closes the current socket and puts a fresh, unconnected one in its place.</summary>
    private void ReinitSocket()
    {
        lock (m_socketLock)
        {
            ReinitLocked();
        }
    }

    private bool ReinitSocketIfCurrent(int generation)
    {
        lock (m_socketLock)
        {
            if (generation != m_generation)
            {
                return false;
            }
            ReinitLocked();
            return true;
        }
    }

    private void ReinitLocked()
    {
        m_generation++;
        try
        {
            m_CliSocket?.Close();
        }
        catch (Exception exception)
        {
            CTrace.Instance.error("Reinit socket failed. exception = {0}", exception.Message);
        }

        if (m_IpEndPoint is null)
        {
            m_CliSocket = null;
            CTrace.Instance.error("Reinit socket failed. IPEndPoint is null", string.Empty);
            return;
        }

        try
        {
            m_CliSocket = NewSocket(addressFamily);
        }
        catch (Exception exception)
        {
            m_CliSocket = null;
            CTrace.Instance.error("Reinit socket failed. exception = {0}", exception.Message);
        }
    }

    private void PostDisconnectMsg() => m_post(new GameMsg_Disconnect());

    private static Socket NewSocket(AddressFamily family) =>
        new(family, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveBufferSize = s_nReadBufferSize,
            SendBufferSize = s_nWriteBufferSize,
        };

    private static void CloseQuietly(Socket? socket)
    {
        try
        {
            socket?.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
