using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.TestSupport;

/// <summary>
/// A hostile player on loopback that logs in and then reads nothing, with a small receive buffer, so whatever the
/// server sends it piles up: in the kernel first, then in the server. <see cref="Flood"/> asks for many replies at
/// once; <see cref="Drain"/> finally reads what came, up to a frame of one id.
/// </summary>
public sealed class NonReadingPeer : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly WriteBuffer _writer = new(GameSession.BufferSize);

    /// <summary>Connects and logs in as <paramref name="account"/> (made with a role when it is not there); reads nothing after.</summary>
    public NonReadingPeer(GameServer server, string account)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(account + "-pw"));
        if (!server.Accounts.Exists(account))
        {
            server.Accounts.Create(account, digest);
            server.Accounts.Store.TryAddRole(new RoleRecord { Account = account, Name = account, Gold = 1000, Level = 5 });
        }

        RoleId = server.Accounts.Store.FindRoleOfAccount(account)!.RoleId;
        _socket.ReceiveBufferSize = 4096;
        _socket.NoDelay = true;
        _socket.Connect("127.0.0.1", server.Port);
        _socket.ReceiveTimeout = 10_000;
        Send(new GameMsg_C2S_Login { m_strAccountName = account, m_arPwd = digest });
    }

    public uint RoleId { get; }

    public void Send(GameMsgBase msg)
    {
        lock (_writer)
        {
            _writer.Clear();
            if (msg.Encode(_writer) != EncodeResult.Ok)
            {
                throw new InvalidOperationException($"{msg.m_nMsgType} does not encode");
            }

            _socket.Send(_writer.GetWriteBuffer().AsSpan(0, _writer.GetDataLen()));
        }
    }

    /// <summary>
    /// Pipelines <paramref name="requests"/> profile requests for the own role, each answered with about a
    /// hundred bytes, from a thread of its own (a server that stops reading would hold the writer up); the task
    /// ends when all are written or the connection is gone.
    /// </summary>
    public Task Flood(int requests) => Task.Run(() =>
    {
        var one = new WriteBuffer(64);
        new GameMsg_C2S_GetRoleInfo { m_nRoleID = RoleId }.Encode(one);
        var frame = one.GetWriteBuffer().AsSpan(0, one.GetDataLen()).ToArray();
        var block = new byte[frame.Length * 512];
        for (int i = 0; i < 512; i++)
        {
            frame.CopyTo(block, i * frame.Length);
        }

        try
        {
            for (int sent = 0; sent < requests; sent += 512)
            {
                _socket.Send(block);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    });

    /// <summary>Whether the server has closed the connection (reads what is left to find out; use only once the peer may read).</summary>
    public bool ClosedByServer()
    {
        var sink = new byte[65536];
        try
        {
            while (_socket.Receive(sink) > 0)
            {
            }

            return true;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted;
        }
    }

    /// <summary>Reads and drops frames until one of <paramref name="id"/>; false when the connection ends first.</summary>
    public bool Drain(GameMsgType id)
    {
        var header = new byte[4];
        var body = new byte[GameSession.BufferSize];
        using var stream = new NetworkStream(_socket, ownsSocket: false);
        try
        {
            while (true)
            {
                stream.ReadExactly(header);
                int size = header[0] | (header[1] << 8);
                stream.ReadExactly(body.AsSpan(0, size - 4));
                if ((GameMsgType)(header[2] | (header[3] << 8)) == id)
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException)
        {
            return false;
        }
    }

    public void Dispose() => _socket.Dispose();
}
