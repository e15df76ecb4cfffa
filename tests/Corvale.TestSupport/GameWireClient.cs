using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.TestSupport;

/// <summary>
/// A player's connection to the local game server over loopback TCP, speaking the client's wire classes: a
/// reader thread files every frame the server sends by message id, <see cref="Read{T}"/> takes the next one of a
/// type, in arrival order, whatever came between. Tests and benches drive the server with it as the client would.
/// </summary>
public sealed class GameWireClient : IDisposable
{
    // The round report's digest is packed with one shared builder: encode one message at a time.
    private static readonly object EncodeGate = new();

    private readonly TcpClient _tcp = new();
    private readonly ConcurrentDictionary<GameMsgType, BlockingCollection<(byte[] Frame, long Ticks, long Order)>> _frames = new();
    private readonly Thread _reader;
    private readonly object _sendGate = new();
    private readonly WriteBuffer _writer = new(GameSession.BufferSize);
    private volatile bool _closed;
    private long _arrivals;

    public GameWireClient(int port, TimeSpan? limit = null)
    {
        Limit = limit ?? TimeSpan.FromSeconds(10);
        _tcp.NoDelay = true;
        _tcp.Connect("127.0.0.1", port);
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "wire client" };
        _reader.Start();
    }

    /// <summary>How long a read waits before it fails.</summary>
    public TimeSpan Limit { get; }

    /// <summary>The role id the connection plays; 0 before a login (set by whoever logs it in).</summary>
    public uint RoleId { get; set; }

    /// <summary>The capital line the login put the role in, as the server sent it; null before.</summary>
    public Corvale.Game.Net.Records.RoomInfo? Capital { get; private set; }

    /// <summary>Whether the server closed the connection.</summary>
    public bool Closed => _closed;

    /// <summary>
    /// Makes an account and a role for it straight in the server's store (unless the account is there already),
    /// then logs in over the wire and waits for the role data and the capital: the connection then plays that role.
    /// </summary>
    public static GameWireClient LoggedIn(GameServer server, string name, byte sex = 0, TimeSpan? limit = null)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(name + "-pw"));
        if (!server.Accounts.Exists(name))
        {
            if (server.Accounts.Create(name, digest) != AccountResult.Ok)
            {
                throw new InvalidOperationException($"account {name} could not be made");
            }

            if (!server.Accounts.Store.TryAddRole(new RoleRecord { Account = name, Name = name, Sex = sex, Gold = 1000, Level = 5 }))
            {
                throw new InvalidOperationException($"role {name} could not be made");
            }
        }

        var role = server.Accounts.Store.FindRoleOfAccount(name) ?? throw new InvalidOperationException($"account {name} has no role");

        var client = new GameWireClient(server.Port, limit);
        client.Send(new GameMsg_C2S_Login { m_strAccountName = name, m_arPwd = digest });
        client.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);

        // After its role data a role stands in the capital: the server pushes that room before anything else.
        client.Capital = client.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        client.RoleId = role.RoleId;
        return client;
    }

    public void Send(GameMsgBase msg)
    {
        lock (_sendGate)
        {
            _writer.Clear();
            EncodeResult result;
            lock (EncodeGate)
            {
                result = msg.Encode(_writer);
            }

            if (result != EncodeResult.Ok)
            {
                throw new InvalidOperationException($"{msg.m_nMsgType} does not encode: {result}");
            }

            _tcp.GetStream().Write(_writer.GetWriteBuffer(), 0, _writer.GetDataLen());
        }
    }

    /// <summary>The next message of <typeparamref name="T"/>'s id; fails after <see cref="Limit"/>.</summary>
    public T Read<T>() where T : GameMsgBase, new() => Read<T>(out _);

    /// <summary>The next message of <typeparamref name="T"/>'s id and the <see cref="Stopwatch"/> ticks it arrived at.</summary>
    public T Read<T>(out long arrived) where T : GameMsgBase, new()
    {
        var msg = new T();
        (var frame, arrived) = Take(msg.m_nMsgType, Limit) ?? throw new TimeoutException($"no {typeof(T).Name} within {Limit.TotalSeconds} s");
        WireFrames.Decode(msg, frame);
        return msg;
    }

    /// <summary>The next message of that type if one comes within <paramref name="wait"/>, else null.</summary>
    public T? TryRead<T>(TimeSpan wait) where T : GameMsgBase, new() => TryRead<T>(wait, out _);

    /// <summary>The next message of that type if one comes within <paramref name="wait"/> and the <see cref="Stopwatch"/> ticks it arrived at, else null.</summary>
    public T? TryRead<T>(TimeSpan wait, out long arrived) where T : GameMsgBase, new()
    {
        var msg = new T();
        arrived = 0;
        if (Take(msg.m_nMsgType, wait) is not { } got)
        {
            return null;
        }

        arrived = got.Ticks;
        WireFrames.Decode(msg, got.Frame);
        return msg;
    }

    /// <summary>The payload of the next frame of an id (for messages the server writes by hand).</summary>
    public byte[] ReadFrame(GameMsgType id) =>
        Take(id, Limit)?.Frame[GameMsgBase.HeaderSize..] ?? throw new TimeoutException($"no {id} within {Limit.TotalSeconds} s");

    /// <summary>
    /// Every frame of <paramref name="ids"/> waiting unread, taken in the order the server sent them (the order
    /// across ids, which <see cref="Read{T}"/> does not keep).
    /// </summary>
    public List<(GameMsgType Id, byte[] Frame)> TakeArrived(params GameMsgType[] ids)
    {
        var taken = new List<(GameMsgType Id, byte[] Frame, long Order)>();
        foreach (var id in ids)
        {
            while (Queue(id).TryTake(out var item))
            {
                taken.Add((id, item.Frame, item.Order));
            }
        }

        return [.. taken.OrderBy(t => t.Order).Select(t => (t.Id, t.Frame))];
    }

    /// <summary>Drops every frame waiting unread (the pushes a long run does not look at); returns how many.</summary>
    public int DiscardArrived()
    {
        int count = 0;
        foreach (var queue in _frames.Values)
        {
            while (queue.TryTake(out _))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>How many frames of that message's id wait unread.</summary>
    public int Pending<T>() where T : GameMsgBase, new() => Queue(new T().m_nMsgType).Count;

    public void Dispose()
    {
        _closed = true;
        _tcp.Dispose();
        _reader.Join(TimeSpan.FromSeconds(5));
    }

    private (byte[] Frame, long Ticks)? Take(GameMsgType id, TimeSpan wait) =>
        Queue(id).TryTake(out var item, wait) ? (item.Frame, item.Ticks) : null;

    private BlockingCollection<(byte[] Frame, long Ticks, long Order)> Queue(GameMsgType id) => _frames.GetOrAdd(id, _ => []);

    private void ReadLoop()
    {
        try
        {
            var stream = _tcp.GetStream();
            var header = new byte[4];
            while (!_closed)
            {
                stream.ReadExactly(header);
                int size = header[0] | (header[1] << 8);
                var id = (GameMsgType)(header[2] | (header[3] << 8));
                var frame = new byte[size];
                header.CopyTo(frame, 0);
                stream.ReadExactly(frame.AsSpan(4));
                Queue(id).Add((frame, Stopwatch.GetTimestamp(), ++_arrivals));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
        }

        _closed = true;
    }
}
