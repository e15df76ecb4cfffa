/*
 * Runs whole dances against a live server and checks the messages each client gets, what is stored
 * and the state the room returns to. A dance goes through fixed steps: a start request, Preparing
 * with its check code, WaitToStart, the rounds sent under that code, WaitToEnd, then rewards and
 * results. RoomOf sets up the room tests as far as the start request, while the camp tests start a
 * song from an album instead. Where no message tells a test that the server is done, WaitFor polls
 * the server's state.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// From a room to a dance and back, with people and bots, over loopback TCP; the training camp's dances and
/// progress; favourite songs. The database is a file, so what must last is checked across a restart.
/// </summary>
public sealed class RoomDanceTests : IDisposable
{
    /// <summary>
    /// The prop among a camp song's first-time awards; the camp test follows it from the reward
    /// message into the bag and across the restart.
    /// </summary>
    private const uint SocialProp = 20021;

    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Reads through the scope at each use, so that after a restart the tests do not go on with a
    /// server they held from before.
    /// </summary>
    private GameServer Server => _scope.Server;

    /// <summary>
    /// One round's report. The code has to be the one from this dance's Preparing message. The
    /// score is given apart from the ranks and is not worked out from them.
    /// </summary>
    private static GameMsg_C2S_SyncRoundScore Round(string code, ushort round, int score, params byte[] ranks) => new()
    {
        m_nRound = round,
        m_nScore = score,
        m_vectRanks = [.. ranks.Select(r => new RankInfo { m_nNodeType = 1, m_nRank = r })],
        m_strMD5Code = code,
    };

    /// <summary>A room of <paramref name="people"/> (the first hosts) and <paramref name="bots"/> bots, every guest ready.</summary>
    private List<GameWireClient> RoomOf(int people, int bots)
    {
        // Names run from p0 upwards and the sexes alternate, 0 for the host and 1 for the first
        // guest.
        var clients = Enumerable.Range(0, people).Select(i => _scope.Player("p" + i, (byte)(i % 2))).ToList();
        clients[0].Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Dance", m_nScene = 101, m_nMusicMode = 1 } });
        var roomId = clients[0].Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
        // Taken off the stream now, so that the read after the song is chosen below waits for the
        // answer to that choice and is not met by this earlier message.
        clients[0].Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        foreach (var guest in clients.Skip(1))
        {
            guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
            guest.Read<GameMsg_S2C_CreateRoomSuc>();
            guest.Read<GameMsg_S2C_ChangeDanceInfoSuc>();
            guest.Send(new GameMsg_C2S_ChangeRoomRoleState { m_nNewState = (byte)ERoomRoleState.ERoomRoleState_Ready });
        }

        // Fill returns the number seated, so a room too full for the bots fails here and not later
        // in the dance.
        Assert.Equal(bots, Server.Bots.Fill(clients[0].RoleId, bots));
        // The guests' ready messages are sent without reading an answer, so the server's own state
        // is polled before the setup goes on.
        WaitFor(() => AllReady(clients[0]), "every guest ready");
        clients[0].Send(new GameMsg_C2S_ChangeDanceInfo { m_danceInfo = new DanceInfo { m_nMusicID = 1001, m_nMusicMode = 1, m_nMusicLevel = 2, m_nScene = 201 } });
        clients[0].Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        return clients;
    }

    /// <summary>
    /// The cases cover a host alone, a host with bots, people mixed with bots, and four people
    /// without any.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    public void A_room_dances_one_dance_with_its_bots_sees_every_round_gets_results_and_waits_again(int people, int bots)
    {
        var clients = RoomOf(people, bots);
        var room = Server.Rooms.RoomOf(clients[0].RoleId)!;
        var botIds = room.Info.m_listPlayers.Where(p => BotPlayers.IsBot(p.m_nRoleID)).Select(p => p.m_nRoleID).ToList();

        clients[0].Send(new GameMsg_C2S_RequestToStart());
        // Everyone in the room is told the same song and the same check code, and the rounds below
        // are sent under it.
        var codes = clients.Select(c => c.Read<GameMsg_S2C_Preparing>()).ToList();
        Assert.All(codes, p => Assert.Equal((1001u, codes[0].m_strCheckCode), (p.m_info.m_nMusicID, p.m_strCheckCode)));
        string code = codes[0].m_strCheckCode;
        Assert.True(room.Started);

        // All clients send before any of them reads, so the test cannot block on a start that
        // still waits for another client. The end below is split in the same way.
        foreach (var c in clients)
        {
            c.Send(new GameMsg_C2S_WaitToStart());
        }

        foreach (var c in clients)
        {
            c.Read<GameMsg_S2C_EnterDancingScene>();
            c.Read<GameMsg_S2C_StartDancing>();
        }

        const int rounds = 3;
        for (ushort r = 1; r <= rounds; r++)
        {
            for (int i = 0; i < clients.Count; i++)
            {
                // Each client scores 100 more per round than the one before it, so the people's
                // totals differ: 6,000, 6,300 and so on.
                clients[i].Send(Round(code, r, 2000 + 100 * i, 5, 5, 4, 3));
            }
        }

        // Every dancer sees every dancer's every round, bots included: a live ranking of the whole room.
        var seen = Enumerable.Range(0, rounds * (people + bots)).Select(_ => clients[0].Read<GameMsg_S2C_SyncRoundScore>()).ToList();
        // With two people and two bots that is 3 × 4 = 12 messages from 4 roles. The host's own
        // rounds are among them, so a sender hears its own score too.
        Assert.Equal(people + bots, seen.Select(s => s.m_nRoleID).Distinct().Count());
        Assert.All(botIds, id => Assert.Equal([1, 2, 3], seen.Where(s => s.m_nRoleID == id).Select(s => (int)s.m_nRound)));

        foreach (var c in clients)
        {
            c.Send(new GameMsg_C2S_WaitToEnd());
        }

        var rewards = clients.Select(c => c.Read<GameMsg_S2C_DanceReward>()).ToList();
        var end = clients[0].Read<GameMsg_S2C_EndDancing>().m_listResult;
        Assert.Equal(people + bots, end.Count);
        // The results come sorted: places run from 1 without a gap, and no score is higher than
        // the one before it.
        Assert.Equal(Enumerable.Range(1, people + bots), end.Select(r => (int)r.m_nPlace));
        Assert.All(end.Zip(end.Skip(1)), pair => Assert.True(pair.First.m_nScore >= pair.Second.m_nScore));
        for (int i = 0; i < people; i++)
        {
            var mine = end.Single(r => r.m_nRoleID == clients[i].RoleId);
            // A room dance adds nothing to the sum of the rounds: the second client ends at 3 ×
            // 2,100 = 6,300, and the same number is stored as its only result.
            Assert.Equal(rounds * (2000 + 100 * i), mine.m_nScore);
            Assert.Equal(mine.m_nScore, Assert.Single(Server.Dance.Store.Results(clients[i].RoleId)).Score);
            Assert.True(rewards[i].m_nDailyGold > 0);
        }

        // Bots appear in the ranking, but no result is stored for them.
        Assert.All(botIds, id => Assert.Empty(Server.Dance.Store.Results(id)));

        // The room waits again: guests waiting, bots ready, and the next dance can be started once the guests are.
        WaitFor(() => Server.Rooms.Snapshot(clients[0].RoleId) is { Started: false }, "the room to wait again");
        Assert.All(Server.Rooms.Snapshot(clients[0].RoleId)!.Value.Seats, p => Assert.Equal(
            p.Host || BotPlayers.IsBot(p.RoleId) ? ERoomRoleState.ERoomRoleState_Ready : ERoomRoleState.ERoomRoleState_Wait, p.State));
        // Only the guests have to declare themselves again; the host and the bots are ready
        // already.
        foreach (var guest in clients.Skip(1))
        {
            guest.Send(new GameMsg_C2S_ChangeRoomRoleState { m_nNewState = (byte)ERoomRoleState.ERoomRoleState_Ready });
        }

        WaitFor(() => AllReady(clients[0]), "every guest ready");
        clients[0].Send(new GameMsg_C2S_RequestToStart());
        // Each dance gets a check code of its own, so the first dance's code does not carry over
        // to the second.
        Assert.NotEqual(code, clients[0].Read<GameMsg_S2C_Preparing>().m_strCheckCode);
    }

    [Fact]
    public void A_level_reached_in_a_dance_is_what_a_newcomer_to_the_room_is_sent()
    {
        var host = RoomOf(1, 0)[0];
        // 20 short of level 6 (1,500 in all).
        Server.Accounts.Store.Locked(db =>
        {
            // Experience and level are separate columns, so both are set, to values that agree:
            // 1,480 belongs to level 5.
            using var cmd = DanceStore.Command(db, "UPDATE roles SET exp = 1480, level = 5 WHERE role_id = $r", ("$r", (long)host.RoleId));
            return cmd.ExecuteNonQuery();
        });
        var roomId = Server.Rooms.RoomOf(host.RoleId)!.Info.m_nID;
        host.Send(new GameMsg_C2S_RequestToStart());
        string code = host.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        host.Send(new GameMsg_C2S_WaitToStart());
        host.Read<GameMsg_S2C_StartDancing>();
        host.Send(Round(code, 1, 2000, 5));
        host.Send(new GameMsg_C2S_WaitToEnd());

        // Alone, the host is first: 120 experience (the pushes before it carry no level).
        GameMsg_S2C_RefreshAttrChange risen;
        // Bit 4 of the mask marks a push that carries the level, so pushes without it are passed
        // over. 1,480 + 120 = 1,600 is past the 1,500 of level 6.
        do
        {
            risen = host.Read<GameMsg_S2C_RefreshAttrChange>();
        }
        while ((risen.mask & (1u << 4)) == 0);
        Assert.Equal(6, risen.level);
        WaitFor(() => Server.Rooms.Snapshot(host.RoleId) is { Started: false }, "the room to wait again");

        // The newcomer joins only after the dance, so the level in his copy of the player list
        // comes from what the room holds by then and not from a push.
        var guest = _scope.Player("late", 1);
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        var seen = guest.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_listPlayers.Single(p => p.m_nRoleID == host.RoleId);
        Assert.Equal(6, seen.m_nLevel);
    }

    [Fact]
    public void A_room_whose_people_all_leave_the_dance_waits_again_and_a_dancer_who_quits_keeps_his_seat()
    {
        var clients = RoomOf(2, 1);
        // The room is kept in a variable so that its state can be polled after both people have
        // left the dance.
        var room = Server.Rooms.RoomOf(clients[0].RoleId)!;
        clients[0].Send(new GameMsg_C2S_RequestToStart());
        clients.ForEach(c => c.Read<GameMsg_S2C_Preparing>());

        clients[1].Send(new GameMsg_C2S_QuitHalfway());
        Assert.Equal(clients[1].RoleId, clients[0].Read<GameMsg_S2C_QuitHalfway>().m_nRoleID);
        // This is the last person in the dance. The bot that remains does not keep it going, so
        // the room goes back to waiting.
        clients[0].Send(new GameMsg_C2S_QuitHalfway());
        WaitFor(() => !room.Started, "the room to wait again");
        // Quitting a dance is not quitting the room: both people and the bot still have their
        // seats.
        Assert.Equal(3, room.Info.m_listPlayers.Count);
        Assert.False(Server.Dance.IsDancing(clients[0].RoleId));
    }

    /// <summary>
    /// The dancer leaves either while the dance is being prepared or after it has started; alone,
    /// he is the host, and with two people he is the guest.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_dancer_who_leaves_the_room_mid_dance_leaves_its_dance_and_may_make_a_room_at_once(int people, bool started)
    {
        // Bots fill the room up to four: three beside one person, two beside two.
        var clients = RoomOf(people, 4 - people);
        var room = Server.Rooms.RoomOf(clients[0].RoleId)!;
        clients[0].Send(new GameMsg_C2S_RequestToStart());
        clients.ForEach(c => c.Read<GameMsg_S2C_Preparing>());
        if (started)
        {
            clients.ForEach(c => c.Send(new GameMsg_C2S_WaitToStart()));
            clients.ForEach(c => c.Read<GameMsg_S2C_StartDancing>());
        }

        var leaver = clients[^1];
        leaver.Send(new GameMsg_C2S_QuitRoom());
        leaver.Read<GameMsg_S2C_QuitRoomSuc>();
        // Whoever leaves a room is put into the capital, which arrives as the same kind of message
        // as a room of one's own.
        Assert.Equal(CapitalService.CapitalRoomId, leaver.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID);
        Assert.False(Server.Dance.IsDancing(leaver.RoleId));
        if (people > 1)
        {
            // The one who stays is told who left and goes on dancing.
            Assert.Equal(leaver.RoleId, clients[0].Read<GameMsg_S2C_QuitHalfway>().m_nRoleID);
            Assert.True(Server.Dance.IsDancing(clients[0].RoleId));
        }
        else
        {
            // With no person left the room closes, though three bots were still in it.
            WaitFor(() => Server.Rooms.Find(room.Info.m_nID) is null, "the room without people to close");
        }

        // The new room is asked for without any wait, so leaving must already have freed the role
        // from its old room and dance.
        leaver.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Again", m_nScene = 101, m_nMusicMode = 1 } });
        Assert.Equal("Again", leaver.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_strName);
    }

    [Fact]
    public void A_camp_song_is_danced_alone_with_assistants_kept_as_the_best_rewarded_and_remembered_after_a_restart()
    {
        var player = _scope.Player("camper", 1);
        var helper = _scope.Player("helper");

        // A new role sees both albums of the theme with nothing passed and nothing claimed.
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumInfo { m_nThemeID = 1 });
        var albums = player.Read<GameMsg_S2C_TrainCamp_GetAlbumInfoRes>().m_listInfos;
        Assert.Equal([(short)101, (short)102], albums.Select(a => a.m_nAlbumID));
        Assert.All(albums, a => Assert.Equal((0, 0, 0), (a.m_nPassedCount, a.m_nSCount, a.m_gotReward.Count)));

        // A reward asked for before any song is passed is refused, and the refusal does not use it
        // up: the same reward is granted further down.
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = 0 });
        Assert.Equal(TrainCampService.RewardNotReached, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);

        // Only friends assist: any other role, online or not, is refused.
        player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 101, m_nOrderID = 1, m_mapAssistPlayer = new() { [helper.RoleId] = 1 } });
        Assert.Equal(TrainCampService.BadAssistant, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
        // The friendship check is a replaceable function. This one knows only the helper as the
        // camper's friend, so the same request that was just refused now passes.
        Server.Camp.IsFriend = (role, other) => role == player.RoleId && other == helper.RoleId;

        player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 101, m_nOrderID = 1, m_mapAssistPlayer = new() { [helper.RoleId] = 1 } });
        // Preparing comes ahead of the answer to the start request, so the two are read in that
        // order.
        var prep = player.Read<GameMsg_S2C_Preparing>();
        var start = player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>();
        Assert.Equal((0u, helper.RoleId), (start.m_nMsgCode, Assert.Single(start.m_setAssistPlayer)));
        Assert.Equal((1001u, (byte)1, (byte)1), (prep.m_info.m_nMusicID, prep.m_info.m_nMusicMode, prep.m_info.m_nMusicLevel));

        player.Send(new GameMsg_C2S_WaitToStart());
        player.Read<GameMsg_S2C_StartDancing>();
        player.Send(Round(prep.m_strCheckCode, 1, 10000, 5, 5, 5, 5));
        player.Send(new GameMsg_C2S_WaitToEnd());
        var reward = player.Read<GameMsg_S2C_DanceReward>();
        // First pass: the song's first-time award (300 gold, 5 gems and a social prop), besides the dance's own gold;
        // the prop reaches the bag, and the bag hears of it.
        Assert.Equal([(1u, 300u), (3u, 5u), (SocialProp, 1u)], reward.m_listDanceReward.Select(r => (r.m_nItemID, r.m_nCount)));
        Assert.Contains(player.Read<GameMsg_S2C_Item_Update>().m_setUpdate, i => i.m_nType == SocialProp);
        Assert.Equal(1, player.Read<GameMsg_S2C_EndDancing>().m_listResult[0].m_nGrade);

        // One passed song reaches the first reward only: it is granted once, refused as claimed
        // the second time, and the next one is not reached yet.
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = 0 });
        Assert.Equal(0u, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = 0 });
        Assert.Equal(TrainCampService.RewardClaimed, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = 1 });
        Assert.Equal(TrainCampService.RewardNotReached, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);

        // The same helper cannot assist twice; the role's own id is no assistant either.
        player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 101, m_nOrderID = 2, m_mapAssistPlayer = new() { [helper.RoleId] = 1 } });
        Assert.Equal(TrainCampService.BadAssistant, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
        player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 101, m_nOrderID = 9 });
        Assert.Equal(TrainCampService.NoSuchSong, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);

        // The id and the gold are noted before the restart, because the player variable is then
        // replaced by a new login under the same name.
        var roleId = player.RoleId;
        var gold = Server.Accounts.Store.FindRole(roleId)!.Gold;
        _scope.Restart();
        player = _scope.Player("camper");
        Assert.Equal(gold, Server.Accounts.Store.FindRole(roleId)!.Gold);

        player.Send(new GameMsg_C2S_TrainCamp_GetMusicInfo { m_nAlbumID = 101 });
        var best = Assert.Single(player.Read<GameMsg_S2C_TrainCamp_GetMusicInfoRes>().m_listInfos);
        // One assistant adds the second assistant row's bonus: 500 hundredths of a percent.
        Assert.Equal(((byte)1, 10500, (byte)1, true), (best.m_nOrderID, best.m_nMaxScore, best.m_nGrade, best.m_bAllCombo));
        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumInfo { m_nThemeID = 1 });
        var album = player.Read<GameMsg_S2C_TrainCamp_GetAlbumInfoRes>().m_listInfos[0];
        // The one song danced counts once in each of the three: passed, S grade and all combo.
        Assert.Equal((1, 1, 1), (album.m_nPassedCount, album.m_nSCount, album.m_nACCount));
        Assert.Equal([(byte)0], album.m_gotReward);
        player.Send(new GameMsg_C2S_TrainCamp_GetMyRank());
        var rank = player.Read<GameMsg_S2C_TrainCamp_GetMyRankRes>();
        // With a single song danced, the total is that song's best, 10,500 with the assistant's
        // bonus, and the camper ranks first on this server.
        Assert.Equal((10500u, (byte)1), (rank.m_nTotalScore, rank.m_nMyServerRank));
        player.Send(new GameMsg_C2S_TrainCamp_GetAssisted());
        Assert.Equal([helper.RoleId], player.Read<GameMsg_S2C_TrainCamp_GetAssistedRes>().m_setRoleID);
        // The first-time award's gems reached the role and its prop the bag; no item of the rewards is waiting for one.
        Assert.Equal(5u, Server.Accounts.Store.FindRole(roleId)!.Gem);
        Assert.Equal(1u, Assert.Single(Server.Items.Store.Items(roleId), i => i.ItemId == SocialProp).Count);
        Assert.Empty(Server.Camp.Store.GrantedItems(roleId));
    }

    /// <summary>
    /// Calls the store directly, without a dance, and makes the gold update fail by a trigger in
    /// the database.
    /// </summary>
    [Fact]
    public void A_camp_result_is_kept_only_together_with_its_award()
    {
        var roleId = _scope.Player("camper", 1).RoleId;
        var store = Server.Camp.Store;
        var gold = Server.Accounts.Store.FindRole(roleId)!.Gold;
        var before = new List<byte?>();
        // Each call hands in the same result. The callback is given the grade stored so far, null
        // if the song was not passed yet, and answers with the award: 300 gold for a first pass,
        // 100 for a repeat.
        List<(uint, uint)> Finish() => store.Finish(roleId, 101, 1, 20000, 1, false, 5, grade =>
        {
            before.Add(grade);
            return [(TrainCampStore.GoldItem, grade is null ? 300u : 100u)];
        }, "camp song", "2026-12-20", 10_000);
        void Sql(string text) => Server.Accounts.Store.Locked(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = text;
            return cmd.ExecuteNonQuery();
        });

        // The award cannot be written (a full disk, say): the pass goes with it, so the first award is still owed.
        Sql("CREATE TRIGGER no_gold BEFORE UPDATE OF gold ON roles BEGIN SELECT RAISE(ABORT, 'disk full'); END");
        // ThrowsAny also accepts an exception derived from the named one, which Throws would not.
        Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(Finish);
        Assert.Empty(store.Songs(roleId, 101));
        Sql("DROP TRIGGER no_gold");

        Assert.Equal([(TrainCampStore.GoldItem, 300u)], Finish());
        Assert.Equal([(TrainCampStore.GoldItem, 100u)], Finish());

        // The callback ran three times. The failed call left no grade behind, so the second call
        // still saw null and paid the first award; only the third saw grade 1.
        Assert.Equal([null, null, (byte?)1], before);
        // 300 for the first pass and 100 for the repeat; the failed attempt added nothing.
        Assert.Equal(gold + 400, Server.Accounts.Store.FindRole(roleId)!.Gold);
        Assert.Equal(20000, store.Songs(roleId, 101)[1].MaxScore);
    }

    [Fact]
    public void Album_rewards_reach_the_bag_and_the_currencies_once_each_and_are_pushed_before_the_answer()
    {
        var player = _scope.Player("collector", 0);
        var roleId = player.RoleId;
        var gold = Server.Accounts.Store.FindRole(roleId)!.Gold;
        // Five S grades in album 101 reach all three tiers: 500 gold, 20 gems, then the male outfit 10002.
        for (byte order = 1; order <= 5; order++)
        {
            // The grades are written straight to the store, so no dance adds gold or items of its
            // own and the sums below hold the album's rewards alone.
            Server.Camp.Store.Record(roleId, 101, order, 30000, 1, false, 0);
        }

        for (byte tier = 0; tier < 3; tier++)
        {
            player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = tier });
            // The first two tiers pay in currency and push the changed attributes; the third gives
            // an item and pushes the bag. Each push is read before the answer, which fixes their
            // order.
            if (tier < 2)
            {
                player.Read<GameMsg_S2C_RefreshAttrChange>();
            }
            else
            {
                Assert.Equal([10002u], player.Read<GameMsg_S2C_Item_Update>().m_setUpdate.Select(i => i.m_nType));
            }

            Assert.Equal(0u, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);
        }

        player.Send(new GameMsg_C2S_TrainCamp_GetAlbumReward { m_nAlbumID = 101, m_nRewardIndex = 2 });
        Assert.Equal(TrainCampService.RewardClaimed, player.Read<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>().m_nMsgCode);

        var role = Server.Accounts.Store.FindRole(roleId)!;
        // Exactly one payment of each tier shows here, so the refused second claim gave nothing.
        Assert.Equal((gold + 500, 20u), (role.Gold, role.Gem));
        Assert.Single(Server.Items.Store.Items(roleId), i => i.ItemId == 10002);
        Assert.Empty(Server.Camp.Store.GrantedItems(roleId));
    }

    [Fact]
    public void A_camp_song_of_a_theme_above_the_roles_level_is_refused_and_starts_once_the_level_is_reached()
    {
        // Theme 2 (album 201) opens at level 10; a new role is level 1.
        var player = _scope.Player("climber");
        player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 201, m_nOrderID = 1 });
        Assert.Equal(TrainCampService.Locked, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
        Assert.False(Server.Dance.IsDancing(player.RoleId));

        // Level 9 is the last one refused and 10 the first one let in. The level is changed in the
        // database while the player stays online, so the check has to go by the stored value at
        // each request.
        foreach (var level in new[] { 9, 10 })
        {
            Server.Accounts.Store.Locked(db =>
            {
                using var cmd = DanceStore.Command(db, "UPDATE roles SET level = $l WHERE role_id = $r", ("$l", (long)level), ("$r", (long)player.RoleId));
                return cmd.ExecuteNonQuery();
            });
            player.Send(new GameMsg_C2S_TrainCamp_StartMusic { m_nAlbumID = 201, m_nOrderID = 1 });
            if (level < 10)
            {
                Assert.Equal(TrainCampService.Locked, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
            }
        }

        // The loop leaves the answer to the level 10 request unread; it is read here, after the
        // Preparing message that comes first.
        player.Read<GameMsg_S2C_Preparing>();
        Assert.Equal(0u, player.Read<GameMsg_S2C_TrainCamp_StartMusicRes>().m_nMsgCode);
        Assert.True(Server.Dance.IsDancing(player.RoleId));
    }

    /// <summary>
    /// Song 1001 is taken, while 4242 and 1007 are both answered as no such song.
    /// </summary>
    [Theory]
    [InlineData(1001u, true, 0u)]
    [InlineData(4242u, true, MusicService.NoSuchSong)]
    [InlineData(1007u, true, MusicService.NoSuchSong)]
    public void Favourite_songs_are_checked_and_come_back_with_the_next_login(uint song, bool collect, uint code)
    {
        var player = _scope.Player("fan");
        // The favourites are sent at login without being asked for, and a new role has none.
        Assert.Empty(player.Read<GameMsg_S2C_CollectMusic_Sync>().m_setMusic);
        // 1003 is collected first in each case, so a refused second song can be seen to leave the
        // list as it was.
        player.Send(new GameMsg_C2S_CollectMusic_Modify { m_nMusicID = 1003, m_bCollect = true });
        Assert.Equal(0u, player.Read<GameMsg_S2C_CollectMusic_ModifyRes>().m_nMsgCode);
        player.Send(new GameMsg_C2S_CollectMusic_Modify { m_nMusicID = song, m_bCollect = collect });
        Assert.Equal(code, player.Read<GameMsg_S2C_CollectMusic_ModifyRes>().m_nMsgCode);

        _scope.Restart();
        player = _scope.Player("fan");
        uint[] expected = code == 0 ? [1003u, song] : [1003u];
        Assert.Equal(expected, player.Read<GameMsg_S2C_CollectMusic_Sync>().m_setMusic);
        player.Send(new GameMsg_C2S_CollectMusic_Modify { m_nMusicID = 1003, m_bCollect = false });
        player.Read<GameMsg_S2C_CollectMusic_ModifyRes>();
        // Taking a song off the list is checked on the server itself, without another login.
        Assert.DoesNotContain(1003u, Server.Music.Favourites(player.RoleId));
    }

    /// <summary>
    /// True only if each seat is ready, the host's and the bots' included. A role that is in no
    /// room has no snapshot, and the comparison with true turns that null into false.
    /// </summary>
    private bool AllReady(GameWireClient member) =>
        Server.Rooms.Snapshot(member.RoleId)?.Seats.TrueForAll(p => p.State == ERoomRoleState.ERoomRoleState_Ready) == true;

    /// <summary>
    /// Polls every millisecond or so for up to ten seconds. The condition is tried before the
    /// clock, so one that already holds returns at once, and a timeout fails the test with the name
    /// of what it waited for.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}
