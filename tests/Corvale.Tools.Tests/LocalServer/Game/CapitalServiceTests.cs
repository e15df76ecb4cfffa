using System.Net.Sockets;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The capital on the local server: entering, the walker, position relays and leaving, over raw connections.</summary>
public sealed class CapitalServiceTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly GameServer _server = new() { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    private readonly List<TcpClient> _clients = [];

    public CapitalServiceTests() => _server.Start(0);

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
    }

    private (TcpClient Client, GameSession Session) Connect(string account)
    {
        var client = new TcpClient();
        client.Connect("127.0.0.1", _server.Port);
        client.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        _clients.Add(client);
        var deadline = DateTime.UtcNow + Limit;
        while (_server.Sessions.Count < _clients.Count)
        {
            Assert.True(DateTime.UtcNow < deadline, "no session");
            Thread.Sleep(1);
        }

        var session = _server.Sessions.OrderBy(s => s.Id).Last();
        var role = new RoleRecord { Account = account, Name = account, Sex = 1 };
        Assert.Equal(AccountResult.Ok, _server.Accounts.Create(account, new byte[16]));
        Assert.True(_server.Accounts.Store.TryAddRole(role));
        session.RoleId = role.RoleId;
        _server.Capital.Enter(session, role);
        return (client, session);
    }

    [Fact]
    public void Entering_sends_the_capital_with_every_member_and_tells_the_others()
    {
        var walker = _server.Capital.StartWalker();
        var (first, s1) = Connect("first");
        var room = Read<GameMsg_S2C_CreateRoomSuc>(first).m_info;
        Assert.Equal(CapitalService.CapitalSceneId, room.m_nScene);
        Assert.Equal([s1.RoleId!.Value, walker.m_nRoleID], room.m_listPlayers.Select(p => p.m_nRoleID).Order().ToList());
        // Without clothes of its own a member wears the sample looks of its sex.
        Assert.NotEmpty(room.m_listPlayers.Single(p => p.m_nRoleID == s1.RoleId).m_listModelItems);

        var (second, s2) = Connect("second");
        Assert.Equal(s2.RoleId, Read<GameMsg_S2C_NotifyEnterPlayer>(first).m_playerInfo.m_nRoleID);
        Assert.Equal(3, Read<GameMsg_S2C_CreateRoomSuc>(second).m_info.m_listPlayers.Count);
    }

    [Fact]
    public void A_position_report_is_kept_and_relayed_to_the_others_only()
    {
        var (first, s1) = Connect("first");
        var (second, s2) = Connect("second");
        Read<GameMsg_S2C_CreateRoomSuc>(second);

        Send(first, new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = 3, m_fPosZ = -2, m_fAngle = 90 } });
        var push = Read<GameMsg_S2C_NotifyPlayerMoveTo>(second);
        Assert.Equal(3f, push.m_mapPlayerPosition[s1.RoleId!.Value].m_fPosX);
        Assert.Equal(new System.Numerics.Vector3(3, 0, -2), _server.Capital.PositionOf(s1.RoleId!.Value));
        Assert.Equal(1, _server.Capital.RelayedMoves);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(5000f, 0f)]
    public void A_report_that_is_no_usable_point_is_skipped(float x, float z)
    {
        var (_, s1) = Connect("first");
        Assert.False(CapitalService.Valid(new PlayerPosition { m_fPosX = x, m_fPosZ = z }));
        Assert.True(_server.Capital.Move(s1.RoleId!.Value, new PlayerPosition { m_fPosX = 1 }));
        Assert.False(_server.Capital.Move(424242, new PlayerPosition()));
    }

    [Fact]
    public void The_walker_walks_a_circle_and_a_leave_reaches_the_others_by_place()
    {
        var (first, _) = Connect("first");
        Read<GameMsg_S2C_CreateRoomSuc>(first);
        _server.Capital.StartWalker();
        Assert.Equal(CapitalService.WalkerRoleId, Read<GameMsg_S2C_NotifyEnterPlayer>(first).m_playerInfo.m_nRoleID);
        var a = _server.Capital.StepWalker();
        var b = _server.Capital.StepWalker();
        Assert.NotEqual((a.m_fPosX, a.m_fPosZ), (b.m_fPosX, b.m_fPosZ));
        var moved = Read<GameMsg_S2C_NotifyPlayerMoveTo>(first).m_mapPlayerPosition[CapitalService.WalkerRoleId];
        Assert.Equal(4f, MathF.Sqrt(moved.m_fPosX * moved.m_fPosX + (moved.m_fPosZ - 1) * (moved.m_fPosZ - 1)), 3);

        var (second, s2) = Connect("second");
        Read<GameMsg_S2C_CreateRoomSuc>(second);
        var place = _server.Capital.Members.Single(m => m.m_nRoleID == s2.RoleId).m_nRoomPos;
        _server.Capital.Leave(s2.RoleId!.Value);
        Assert.Equal(place, Read<GameMsg_S2C_NotifyQuitePlayer>(first).m_nPlayerPos);
        Assert.DoesNotContain(_server.Capital.Members, m => m.m_nRoleID == s2.RoleId);
    }

    private static void Send(TcpClient client, GameMsgBase msg)
    {
        var w = new WriteBuffer(GameSession.BufferSize);
        Assert.Equal(EncodeResult.Ok, msg.Encode(w));
        client.GetStream().Write(w.GetWriteBuffer(), 0, w.GetDataLen());
    }

    /// <summary>The next message of <typeparamref name="T"/>'s id; frames of other ids before it are skipped.</summary>
    private static T Read<T>(TcpClient client) where T : GameMsgBase, new()
    {
        var msg = new T();
        var stream = client.GetStream();
        var reader = new ReadBuffer(GameSession.BufferSize);
        while (true)
        {
            var header = new byte[4];
            stream.ReadExactly(header);
            int size = header[0] | (header[1] << 8);
            var id = (GameMsgType)(header[2] | (header[3] << 8));
            var frame = new byte[size];
            header.CopyTo(frame, 0);
            stream.ReadExactly(frame.AsSpan(4));
            if (id != msg.m_nMsgType)
            {
                continue;
            }

            frame.CopyTo(reader.GetRealBuffer(), 0);
            reader.AddReceived(size);
            reader.SetPostion(4);
            msg.SetSize(size);
            Assert.True(msg.decodeMessage(reader));
            return msg;
        }
    }
}
