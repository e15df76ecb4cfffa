/*
 * Checks the capital's membership, places, position relays and lines against a real server on a
 * loopback port. Some tests use raw sockets: Connect puts a role into the store, binds it to the
 * newest session and enters it in the capital, and Send and Read frame the messages by hand.
 * Others use clients that log in by the protocol and keep the capital they were given. Both kinds
 * compare what arrives on the wire with the server's member list. Connect finds its session by
 * counting, so raw connections must be opened one after another and stay open until the test ends.
 */
using System.Net.Sockets;
using Corvale.Game.Client;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>The capital on the local server: entering, the walker, position relays and leaving, over raw connections.</summary>
public sealed class CapitalServiceTests : IDisposable
{
    /// <summary>
    /// Bounds both the socket reads and the polling loops, so a message that never comes fails the
    /// test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// The raw clients answer no heartbeat, so the infinite interval keeps that timer out of the
    /// tests.
    /// </summary>
    private readonly GameServer _server = new() { HeartbeatInterval = Timeout.InfiniteTimeSpan };
    /// <summary>
    /// Its count is also the number of sessions Connect waits for.
    /// </summary>
    private readonly List<TcpClient> _clients = [];
    /// <summary>
    /// A peer dropped in the middle of a test stays in this list, so its Dispose is called a second
    /// time at the end.
    /// </summary>
    private readonly List<GameWireClient> _players = [];

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of tests that run side by side don't
    /// collide; Connect reads the port chosen.
    /// </summary>
    public CapitalServiceTests() => _server.Start(0);

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        foreach (var p in _players)
        {
            p.Dispose();
        }

        _server.Dispose();
    }

    /// <summary>
    /// Enters a new role in the capital without the login messages. The session is returned with
    /// the socket because the tests need the role id that the server knows it by.
    /// </summary>
    private (TcpClient Client, GameSession Session) Connect(string account, Action<RoleRecord>? look = null)
    {
        var client = new TcpClient();
        client.Connect("127.0.0.1", _server.Port);
        client.ReceiveTimeout = (int)Limit.TotalMilliseconds;
        _clients.Add(client);
        var deadline = DateTime.UtcNow + Limit;
        // The client's connect can return before the server has made its session, so wait until
        // there are as many sessions as sockets opened here.
        while (_server.Sessions.Count < _clients.Count)
        {
            Assert.True(DateTime.UtcNow < deadline, "no session");
            Thread.Sleep(1);
        }

        // The highest id is taken as the socket just opened, which holds as long as connections
        // are made one at a time.
        var session = _server.Sessions.OrderBy(s => s.Id).Last();
        var role = new RoleRecord { Account = account, Name = account, Sex = 1 };
        // Runs before the role is stored and entered, so the changed looks are in what the capital
        // sends.
        look?.Invoke(role);
        Assert.Equal(AccountResult.Ok, _server.Accounts.Create(account, new byte[16]));
        Assert.True(_server.Accounts.Store.TryAddRole(role));
        // The role id is read after the store has taken the role, and the session must carry it
        // before the capital takes the session in.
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
        // The ids are sorted, so the expected order relies on the walker's id being above that of
        // a player.
        Assert.Equal([s1.RoleId!.Value, walker.m_nRoleID], room.m_listPlayers.Select(p => p.m_nRoleID).Order().ToList());
        // Without clothes of its own a member wears the sample looks of its sex.
        Assert.NotEmpty(room.m_listPlayers.Single(p => p.m_nRoleID == s1.RoleId).m_listModelItems);

        var (second, s2) = Connect("second");
        Assert.Equal(s2.RoleId, Read<GameMsg_S2C_NotifyEnterPlayer>(first).m_playerInfo.m_nRoleID);
        // Three are the walker, the first player and the newcomer, who is in his own list too.
        Assert.Equal(3, Read<GameMsg_S2C_CreateRoomSuc>(second).m_info.m_listPlayers.Count);
    }

    [Fact]
    public void Newcomers_appear_apart_round_the_spawn_on_the_plaza_clear_of_the_fountain()
    {
        // Started before the players, so that a walker counted as a newcomer would push the first
        // of them off the spawn.
        _server.Capital.StartWalker();
        var spots = new List<(float X, float Z)>();
        for (var i = 0; i < 4; i++)
        {
            var (client, session) = Connect("p" + i);
            var me = Read<GameMsg_S2C_CreateRoomSuc>(client).m_info.m_listPlayers.Single(p => p.m_nRoleID == session.RoleId);
            spots.Add((me.m_position.m_fPosX, me.m_position.m_fPosZ));
        }

        // The first player of a line stands where the first always stood; the walker takes no spot.
        Assert.Equal(CapitalService.Spawn, spots[0]);
        // Skip(i + 1) compares each pair once: four spots give 3 + 2 + 1 = 6 distances.
        Assert.All(spots.SelectMany((a, i) => spots.Skip(i + 1).Select(b => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z))))),
            d => Assert.True(d > 1f, $"two newcomers {d:0.00} apart"));

        // One point more than there are spots: the count of distinct points stays at SpawnSpots,
        // so the last index must come round to a spot already used.
        var all = Enumerable.Range(0, CapitalService.SpawnSpots + 1).Select(CapitalService.SpawnPoint).ToList();
        Assert.Equal(CapitalService.SpawnSpots, all.Select(p => (p.m_fPosX, p.m_fPosZ)).Distinct().Count());
        // Both coordinates must be under 15 and at least one above 1.7: (0.5, 3) passes, (1, 1)
        // lies in the fountain.
        Assert.All(all, p => Assert.True(MathF.Abs(p.m_fPosX) < 15 && MathF.Abs(p.m_fPosZ) < 15 && (MathF.Abs(p.m_fPosX) > 1.7f || MathF.Abs(p.m_fPosZ) > 1.7f),
            $"({p.m_fPosX:0.00}, {p.m_fPosZ:0.00}) is off the plaza or in the fountain"));
    }

    [Fact]
    public void A_position_report_is_kept_and_relayed_to_the_others_only()
    {
        var (first, s1) = Connect("first");
        var (second, s2) = Connect("second");
        Read<GameMsg_S2C_CreateRoomSuc>(second);

        Send(first, new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = 3, m_fPosZ = -2, m_fAngle = 90 } });
        // Waiting for the push also makes sure the server has handled the report before its stored
        // position is read below.
        var push = Read<GameMsg_S2C_NotifyPlayerMoveTo>(second);
        Assert.Equal(3f, push.m_mapPlayerPosition[s1.RoleId!.Value].m_fPosX);
        // The report's X and Z come back as X and Z of the vector, with the height at 0.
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
        // The cases are not a number, an infinity, and a finite value too far out; one bad
        // coordinate is enough to refuse the point.
        Assert.False(CapitalService.Valid(new PlayerPosition { m_fPosX = x, m_fPosZ = z }));
        Assert.True(_server.Capital.Move(s1.RoleId!.Value, new PlayerPosition { m_fPosX = 1 }));
        // Move answers false for a role that is not in the capital, even with a valid point.
        Assert.False(_server.Capital.Move(424242, new PlayerPosition()));
    }

    [Fact]
    public void The_walker_walks_its_line_and_a_leave_reaches_the_others_by_place()
    {
        var (first, _) = Connect("first");
        Read<GameMsg_S2C_CreateRoomSuc>(first);
        _server.Capital.StartWalker();
        Assert.Equal(CapitalService.WalkerRoleId, Read<GameMsg_S2C_NotifyEnterPlayer>(first).m_playerInfo.m_nRoleID);
        // The steps are made by hand, so the test depends on no timer. The walker starts at point
        // 0, so this one takes it to point 1, the first move pushed.
        var a = _server.Capital.StepWalker();
        var b = _server.Capital.StepWalker();
        Assert.NotEqual((a.m_fPosX, a.m_fPosZ), (b.m_fPosX, b.m_fPosZ));
        var moved = Read<GameMsg_S2C_NotifyPlayerMoveTo>(first).m_mapPlayerPosition[CapitalService.WalkerRoleId];
        Assert.Equal((CapitalService.WalkerPoint(1).m_fPosX, CapitalService.WalkerPoint(1).m_fPosZ), (moved.m_fPosX, moved.m_fPosZ));

        var (second, s2) = Connect("second");
        Read<GameMsg_S2C_CreateRoomSuc>(second);
        // Noted before the leave, since afterwards the member is gone from the list and the push
        // names him by place alone.
        var place = _server.Capital.Members.Single(m => m.m_nRoleID == s2.RoleId).m_nRoomPos;
        _server.Capital.Leave(s2.RoleId!.Value);
        Assert.Equal(place, Read<GameMsg_S2C_NotifyQuitePlayer>(first).m_nPlayerPos);
        Assert.DoesNotContain(_server.Capital.Members, m => m.m_nRoleID == s2.RoleId);
    }

    /// <summary>
    /// The walker paces to and fro over its stops, each on its line and reached in one step, facing the way it walked
    /// there: at 45 degrees to the plaza's length (the spawn camera's view), so a card's pair stands apart across the view.
    /// </summary>
    [Fact]
    public void The_walker_paces_its_line_to_and_fro_facing_the_way_it_walked_at_a_slant_to_the_view()
    {
        var (from, to) = (CapitalService.WalkerFrom, CapitalService.WalkerTo);
        // With stops taken one by one, there and back over N of them is 2N - 2 steps, so 4N points
        // cover two full rounds with both turns.
        var stops = Enumerable.Range(0, 4 * CapitalService.WalkerStops).Select(CapitalService.WalkerPoint).ToList();
        Assert.Equal(CapitalService.WalkerStops, stops.Select(p => (p.m_fPosX, p.m_fPosZ)).Distinct().Count());
        Assert.Equal((from.X, from.Z), (stops[0].m_fPosX, stops[0].m_fPosZ));
        Assert.Contains(stops, p => (p.m_fPosX, p.m_fPosZ) == (to.X, to.Z));
        for (var i = 1; i < stops.Count; i++)
        {
            var (a, b) = (stops[i - 1], stops[i]);
            var (dx, dz) = (b.m_fPosX - a.m_fPosX, b.m_fPosZ - a.m_fPosZ);
            // On the line, dx is dz times the line's own ratio of X to Z. The tolerance takes up
            // float rounding, and the line must have some length in Z.
            Assert.True(MathF.Abs(dx - dz * (to.X - from.X) / (to.Z - from.Z)) < 1e-4f, $"stop {i} leaves the line");
            // Atan2 gets dx first, so 0 degrees points along +Z and 90 along +X. Adding 360 before
            // the remainder lifts negative angles: dx = dz = -1 gives -135, then 225.
            var walked = (MathF.Atan2(dx, dz) * 180 / MathF.PI + 360) % 360;
            Assert.Equal(walked, b.m_fAngle, 2);
            // Either direction of a slanted walk passes: 45 % 90 and 225 % 90 are both 45.
            Assert.Equal(45f, b.m_fAngle % 90, 2);
        }
    }

    /// <summary>
    /// Peers keep the capital as the game's client does (its own room record: newcomers appended, a leaver taken out
    /// by place and the others renumbered); after every step each one must hold exactly the server's members and
    /// places. "-n" drops peer n's connection, "+n" logs peer n in.
    /// </summary>
    [Theory]
    [InlineData("-1 +4 -0 -2")]
    [InlineData("-2 -1 +4 +5 -0 -5")]
    [InlineData("-0 -3 +4 -1 +0")]
    [InlineData("-3 -2 -1 +1 -0")]
    public void Every_peer_keeps_the_members_and_places_the_server_keeps_whatever_order_players_leave_in(string steps)
    {
        var peers = new Dictionary<int, (GameWireClient Client, ClientRoomData Room)>();
        void Join(int n)
        {
            // The account name depends on n alone, so "+1" after "-1" logs in with the name used
            // before.
            var client = GameWireClient.LoggedIn(_server, "peer" + n);
            _players.Add(client);
            // The room record starts from the member list received at login; from then on the
            // pushes alone keep it up to date.
            peers[n] = (client, new ClientRoomData(client.Capital));
        }

        for (var n = 0; n < 4; n++)
        {
            Join(n);
        }

        AllAgree(peers);
        foreach (var step in steps.Split(' '))
        {
            // One digit is read, so peer numbers run from 0 to 9: "+4" gives 4.
            var n = step[1] - '0';
            if (step[0] == '+')
            {
                Join(n);
            }
            else
            {
                // Taken out of the dictionary first, so AllAgree neither asks this peer nor counts
                // it among the members expected.
                peers.Remove(n, out var gone);
                gone.Client.Dispose();
            }

            // Waiting for agreement here lets one step's pushes settle before the next step
            // begins.
            AllAgree(peers);
        }
    }

    /// <summary>
    /// Polls until the peers' records equal the server's list. Each round takes a fresh list,
    /// applies the pushes that have arrived to each peer's record and compares, since the server
    /// may still be handling the last step.
    /// </summary>
    private void AllAgree(Dictionary<int, (GameWireClient Client, ClientRoomData Room)> peers)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            var server = _server.Capital.Members.Select(m => (m.m_nRoleID, m.m_nRoomPos)).ToList();
            var agree = true;
            foreach (var (client, room) in peers.Values)
            {
                // Both kinds are taken in one call because their order matters: a quit names a
                // place, and who stands there depends on the entries and quits applied before it.
                foreach (var (id, frame) in client.TakeArrived(GameMsgType.MSG_S2C_NotifyEnterPlayer, GameMsgType.MSG_S2C_NotifyQuitePlayer))
                {
                    if (id == GameMsgType.MSG_S2C_NotifyEnterPlayer)
                    {
                        room.EnterPlayer(WireFrames.Decode<GameMsg_S2C_NotifyEnterPlayer>(frame).m_playerInfo);
                        continue;
                    }

                    var pos = WireFrames.Decode<GameMsg_S2C_NotifyQuitePlayer>(frame).m_nPlayerPos;
                    // A place that resolves to the peer itself would mean its numbering has
                    // drifted from the server's.
                    Assert.NotEqual(client.RoleId, room.GetPlayerByPos(pos)?.m_nRoleID);
                    Assert.NotNull(room.QuitPlayer(pos));
                }

                // Order counts as well as content. One peer's mismatch doesn't end the loop, so
                // the others still take in their pushes.
                agree &= room.AllPlayer.Select(m => (m.m_nRoleID, m.m_nRoomPos)).SequenceEqual(server);
            }

            // Agreement alone is not enough: just after a drop from four peers the server may
            // still list four, and the remaining three agree with that old list. The count, 4
            // against 3, keeps the loop going.
            if (agree && server.Count == peers.Count)
            {
                // The server lists its members in place order: 0, 1, 2, ...
                Assert.Equal(Enumerable.Range(0, server.Count).Select(i => (short)i), server.Select(m => m.m_nRoomPos));
                return;
            }

            Assert.True(DateTime.UtcNow < deadline, $"peers disagree with the server's {string.Join(", ", server)}");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_full_line_opens_the_next_and_each_line_hears_only_of_its_own()
    {
        // Set before the first login, so that the first line already closes at two.
        _server.Capital.LineCapacity = 2;
        var p = Enumerable.Range(0, 5).Select(n => GameWireClient.LoggedIn(_server, "line" + n)).ToList();
        _players.AddRange(p);
        Assert.Equal([1u, 1, 2, 2, 3], p.Select(c => c.Capital!.m_nID));
        Assert.Equal([(1u, 2), (2u, 2), (3u, 1)], _server.Capital.Lines);
        Assert.Equal(p[1].RoleId, p[0].Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID);
        Assert.Equal(p[3].RoleId, p[2].Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID);

        p[0].Dispose();
        // Waiting for this push also makes sure the place is free before the next player logs in.
        Assert.Equal(0, p[1].Read<GameMsg_S2C_NotifyQuitePlayer>().m_nPlayerPos);
        // The one who comes next fills the gap in line 1 and hears nothing of line 2.
        var late = GameWireClient.LoggedIn(_server, "late");
        _players.Add(late);
        Assert.Equal(CapitalService.CapitalRoomId, late.Capital!.m_nID);
        // The player who stayed has moved up to place 0, and the latecomer is added behind him.
        Assert.Equal([p[1].RoleId, late.RoleId], late.Capital.m_listPlayers.Select(m => m.m_nRoleID));
        Assert.Null(p[2].TryRead<GameMsg_S2C_NotifyQuitePlayer>(TimeSpan.FromMilliseconds(100)));
        Assert.Null(p[2].TryRead<GameMsg_S2C_NotifyEnterPlayer>(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void A_line_takes_no_member_whose_record_would_not_fit_a_frame()
    {
        // Far above the 120 players below, so the head count can't be what opens a second line;
        // the size of the record must.
        _server.Capital.LineCapacity = 10_000;
        var records = new List<RoomInfo>();
        for (var n = 0; n < 120; n++)
        {
            var (client, session) = Connect("big" + n, role =>
            {
                // The largest look a role can have: every part dressed, a long name of wide characters, a face of every byte.
                role.Name = role.Name + new string('舞', 32 - role.Name.Length);
                role.Clothes = [.. Enumerable.Range(1, 40).Select(i => (uint)(20000 + i))];
                role.Faces = Enumerable.Range(0, 256).ToDictionary(i => (byte)i, i => (byte)50);
            });
            records.Add(Read<GameMsg_S2C_CreateRoomSuc>(client).m_info);
        }

        Assert.True(_server.Capital.Lines.Count >= 2, "one line took them all");
        // As large as the server's own buffer, so an Ok from Encode means the record fits a frame
        // there. It is cleared for each record to measure that record alone.
        var writer = new WriteBuffer(GameSession.BufferSize);
        foreach (var room in records)
        {
            writer.Clear();
            Assert.Equal(EncodeResult.Ok, new GameMsg_S2C_CreateRoomSuc { m_info = room }.Encode(writer));
            // Shows the case is at its limit: each member carries as many items as the looks
            // allow.
            Assert.All(room.m_listPlayers, m => Assert.Equal(RoleLooks.MaxItems, m.m_listModelItems.Count));
        }
    }

    private static void Send(TcpClient client, GameMsgBase msg)
    {
        var w = new WriteBuffer(GameSession.BufferSize);
        Assert.Equal(EncodeResult.Ok, msg.Encode(w));
        // Writes just the encoded length; the buffer behind it is larger.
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
            // The header is two little-endian 16-bit values, size then id. The size includes these
            // four bytes: 12 and 0 mean 12 in all, so 8 more are read.
            int size = header[0] | (header[1] << 8);
            var id = (GameMsgType)(header[2] | (header[3] << 8));
            var frame = new byte[size];
            header.CopyTo(frame, 0);
            stream.ReadExactly(frame.AsSpan(4));
            // The body has been read by now, so skipping an unwanted frame leaves the stream at
            // the next header.
            if (id != msg.m_nMsgType)
            {
                continue;
            }

            // The frame is copied into the reader's own storage, so the reader must be told how
            // much is there and be set past the header before the body is decoded.
            frame.CopyTo(reader.GetRealBuffer(), 0);
            reader.AddReceived(size);
            reader.SetPostion(4);
            msg.SetSize(size);
            Assert.True(msg.decodeMessage(reader));
            return msg;
        }
    }
}
