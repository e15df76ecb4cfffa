using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Dances of several dancers on the local server, each dancer a raw connection speaking the wire classes.</summary>
public sealed class DanceServiceTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
    private readonly GameServer _server;
    private readonly List<GameWireClient> _clients = [];
    private static readonly DanceInfo Song = new() { m_nMusicID = 1002, m_nMusicMode = 1, m_nMusicLevel = 2, m_nScene = 1 };

    public DanceServiceTests()
    {
        // The dancers' connections are given their roles without a login: no login deadline for them.
        _server = new GameServer(time: _clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan, LoginDeadline = Timeout.InfiniteTimeSpan };
        _server.Start(0);
    }

    /// <summary>
    /// Waits until the server has handled what the client sent so far: a progress report is handled after them
    /// and comes back to its sender.
    /// </summary>
    private static void Handled(GameWireClient client)
    {
        client.Send(new GameMsg_C2S_PreparingProgress { m_nRate = 1 });
        while (client.Read<GameMsg_S2C_PreparingProgress>().m_nRate != 1)
        {
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
    }

    /// <summary>Connects <paramref name="count"/> dancers with stored roles; their sessions in connection order.</summary>
    private List<GameSession> Dancers(int count)
    {
        var sessions = new List<GameSession>();
        for (int i = 0; i < count; i++)
        {
            var client = new GameWireClient(_server.Port, Limit);
            _clients.Add(client);
            WaitFor(() => _server.Sessions.Count == i + 1, "the session");
            var session = _server.Sessions.Single(s => sessions.All(o => o != s));
            Assert.Equal(AccountResult.Ok, _server.Accounts.Create("a" + i, new byte[16]));
            var role = new RoleRecord { Account = "a" + i, Name = "d" + i, Gold = 1000 };
            Assert.True(_server.Accounts.Store.TryAddRole(role));
            session.RoleId = role.RoleId;
            sessions.Add(session);
        }

        return sessions;
    }

    private static GameMsg_C2S_SyncRoundScore Round(string code, ushort round, int score, params byte[] ranks)
    {
        var msg = new GameMsg_C2S_SyncRoundScore
        {
            m_nRound = round,
            m_nScore = score,
            m_vectRanks = [.. ranks.Select(r => new RankInfo { m_nNodeType = 1, m_nRank = r })],
            m_strMD5Code = code,
        };
        return msg;
    }

    private string Begin(List<GameSession> sessions)
    {
        Assert.Equal(0u, _server.Dance.Start(sessions, Song));
        var codes = _clients.Take(sessions.Count).Select(c => c.Read<GameMsg_S2C_Preparing>()).ToList();
        Assert.All(codes, p => Assert.Equal(Song.m_nMusicID, p.m_info.m_nMusicID));
        Assert.Single(codes.Select(p => p.m_strCheckCode).Distinct());
        return codes[0].m_strCheckCode;
    }

    [Fact]
    public void Three_dancers_one_leaving_are_placed_by_score_rewarded_and_stored()
    {
        var sessions = Dancers(3);
        string code = Begin(sessions);
        Assert.Matches("^[0-9a-f]{32}$", code);

        _clients[0].Send(new GameMsg_C2S_PreparingProgress { m_nRate = 50 });
        Assert.All(_clients, c => Assert.Equal((sessions[0].RoleId!.Value, (byte)50), c.Read<GameMsg_S2C_PreparingProgress>() is var p ? (p.m_nRoleID, p.m_nRate) : default));

        _clients[0].Send(new GameMsg_C2S_WaitToStart());
        _clients[1].Send(new GameMsg_C2S_WaitToStart());
        // The third dancer's connection drops while the others wait: the dance starts without it.
        _clients[2].Dispose();
        foreach (var c in _clients.Take(2))
        {
            Assert.Equal(sessions[2].RoleId, c.Read<GameMsg_S2C_QuitHalfway>().m_nRoleID);
            c.Read<GameMsg_S2C_EnterDancingScene>();
            c.Read<GameMsg_S2C_StartDancing>();
        }

        _clients[0].Send(Round(code, 1, 300, 5, 5, 4));
        _clients[1].Send(Round(code, 1, 500, 5, 5, 5));
        _clients[0].Send(new GameMsg_C2S_WaitToEnd());
        _clients[1].Send(new GameMsg_C2S_WaitToEnd());

        var rewards = _clients.Take(2).Select(c => c.Read<GameMsg_S2C_DanceReward>()).ToList();
        var ends = _clients.Take(2).Select(c => c.Read<GameMsg_S2C_EndDancing>()).ToList();
        Assert.Equal((80u, 100u), (rewards[0].m_nDailyGold, rewards[1].m_nDailyGold));
        var rows = ends[0].m_listResult;
        Assert.Equal([(sessions[1].RoleId!.Value, (byte)1, 500), (sessions[0].RoleId!.Value, (byte)2, 300)],
            rows.Select(r => (r.m_nRoleID, r.m_nPlace, r.m_nScore)));
        Assert.Equal(((byte)1, (byte)2), (rows[0].m_nGrade, rows[1].m_nGrade));
        Assert.Equal(1080, _server.Accounts.Store.FindRole(sessions[0].RoleId!.Value)!.Gold);
        Assert.Equal(1100, _server.Accounts.Store.FindRole(sessions[1].RoleId!.Value)!.Gold);
        Assert.Empty(_server.Dance.Store.Results(sessions[2].RoleId!.Value));
        Assert.Equal(2, Assert.Single(_server.Dance.Store.Results(sessions[0].RoleId!.Value)).Place);
    }

    [Fact]
    public void Daily_gains_stop_at_the_cap_and_count_from_the_stored_totals()
    {
        _server.Dance.DailyGoldCap = 150;
        var sessions = Dancers(1);
        _server.Dance.Store.Finish(new DanceResultRecord { RoleId = sessions[0].RoleId!.Value, Place = 1 }, _server.Dance.Today(), 0, 120);

        string code = Begin(sessions);
        _clients[0].Send(new GameMsg_C2S_WaitToStart());
        _clients[0].Read<GameMsg_S2C_StartDancing>();
        _clients[0].Send(Round(code, 1, 100, 5));
        _clients[0].Send(new GameMsg_C2S_WaitToEnd());
        var reward = _clients[0].Read<GameMsg_S2C_DanceReward>();
        Assert.Equal((150u, 120u), (reward.m_nDailyGold, reward.m_nDailyExp));
        Assert.Equal((120u, 150u), _server.Dance.Store.Daily(sessions[0].RoleId!.Value, _server.Dance.Today()));
        Assert.Equal(1000 + 120 + 30, _server.Accounts.Store.FindRole(sessions[0].RoleId!.Value)!.Gold);
    }

    [Theory]
    [InlineData(150u, 2, 2, null)]
    [InlineData(50u, 1, 2, (ushort)2)]
    [InlineData(4400u, 9, 10, (ushort)10)]
    public void A_dance_raises_the_level_its_experience_reaches_and_says_so_only_then(uint exp, int level, int stored, ushort? pushed)
    {
        var sessions = Dancers(1);
        var roleId = sessions[0].RoleId!.Value;
        _server.Accounts.Store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, "UPDATE roles SET exp = $e, level = $l WHERE role_id = $r",
                ("$e", (long)exp), ("$l", (long)level), ("$r", (long)roleId));
            return cmd.ExecuteNonQuery();
        });

        string code = Begin(sessions);
        _clients[0].Send(new GameMsg_C2S_WaitToStart());
        _clients[0].Read<GameMsg_S2C_StartDancing>();
        _clients[0].Send(Round(code, 1, 100, 5));
        _clients[0].Send(new GameMsg_C2S_WaitToEnd());

        // Alone, the dancer is first: 120 experience.
        var attributes = _clients[0].Read<GameMsg_S2C_RefreshAttrChange>();
        Assert.Equal(exp + 120, attributes.exp);
        Assert.Equal(pushed is not null, (attributes.mask & (1u << 4)) != 0);
        Assert.Equal(pushed ?? 0, attributes.level);
        Assert.Equal(stored, _server.Accounts.Store.FindRole(roleId)!.Level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_dance_of_no_or_more_than_four_dancers_is_refused(int count)
    {
        var sessions = Dancers(count);
        Assert.NotEqual(0u, _server.Dance.Start(sessions, Song));
        Assert.All(sessions, s => Assert.False(_server.Dance.IsDancing(s.RoleId!.Value)));
    }

    [Fact]
    public void A_dancer_already_dancing_cannot_start_another_dance()
    {
        var sessions = Dancers(2);
        Assert.Equal(0u, _server.Dance.Start([sessions[0]], Song));
        Assert.Equal(DanceService.AlreadyDancing, _server.Dance.Start(sessions, Song));
        Assert.False(_server.Dance.IsDancing(sessions[1].RoleId!.Value));
    }

    [Fact]
    public void A_dancer_not_ready_in_time_leaves_and_the_others_start()
    {
        var sessions = Dancers(2);
        Begin(sessions);
        _clients[0].Send(new GameMsg_C2S_WaitToStart());
        Handled(_clients[0]);
        _clock.Advance(_server.Dance.WaitToStartTimeout - TimeSpan.FromSeconds(1));
        Assert.Null(_clients[0].TryRead<GameMsg_S2C_QuitHalfway>(TimeSpan.FromMilliseconds(100)));
        _clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(sessions[1].RoleId, _clients[0].Read<GameMsg_S2C_QuitHalfway>().m_nRoleID);
        _clients[0].Read<GameMsg_S2C_StartDancing>();
        Assert.False(_server.Dance.IsDancing(sessions[1].RoleId!.Value));
        Assert.True(_server.Dance.IsDancing(sessions[0].RoleId!.Value));
    }

    [Fact]
    public void A_dancer_not_ended_in_time_is_placed_with_the_rounds_it_reported()
    {
        var sessions = Dancers(2);
        string code = Begin(sessions);
        _clients.ForEach(c => c.Send(new GameMsg_C2S_WaitToStart()));
        _clients.ForEach(c => c.Read<GameMsg_S2C_StartDancing>());
        _clients[1].Send(Round(code, 1, 400, 5, 5));
        _clients[1].Read<GameMsg_S2C_SyncRoundScore>();
        _clients[0].Send(Round(code, 1, 100, 5));
        _clients[0].Send(new GameMsg_C2S_WaitToEnd());
        Handled(_clients[0]);
        _clock.Advance(_server.Dance.WaitToEndTimeout);

        // The second dancer never ends; the results go out once the wait runs out.
        var rows = _clients[0].Read<GameMsg_S2C_EndDancing>().m_listResult;
        Assert.Equal([(sessions[1].RoleId!.Value, (byte)1, 400), (sessions[0].RoleId!.Value, (byte)2, 100)],
            rows.Select(r => (r.m_nRoleID, r.m_nPlace, r.m_nScore)));
        Assert.Equal(rows.Count, _clients[1].Read<GameMsg_S2C_EndDancing>().m_listResult.Count);
        Assert.All(sessions, s => Assert.False(_server.Dance.IsDancing(s.RoleId!.Value)));
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}
