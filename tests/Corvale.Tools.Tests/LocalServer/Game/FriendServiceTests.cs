/*
 * Runs the friend features of a GameServer end to end: wire clients send requests over a socket,
 * and the tests check the answers, the messages pushed to other players and what the FriendStore
 * then holds. Player gives a connected client, Offline a role with no connection, and Befriend and
 * Fill write friendships straight into the store so that a test can begin at the state it needs.
 * xUnit builds a new instance for each case, so server, clock, log and clients are not shared
 * between cases. Tests that look at what a login brings call GameWireClient.LoggedIn themselves,
 * because Player already reads the application list.
 */
using System.Collections.Concurrent;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Friends on the local server, over loopback, on a fake clock (days for the gold gifts).</summary>
public sealed class FriendServiceTests : IDisposable
{
    /// <summary>
    /// 10:00 UTC is 18:00 in the server's zone (UTC+8), six hours before its day ends; the gold
    /// test counts on that distance.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));
    private readonly GameServer _server;
    /// <summary>
    /// A concurrent queue, as entries may be logged on server threads while the test thread
    /// searches them.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Holds the clients made by Player, so those a test does not dispose itself are still closed
    /// at the end. Many tests also dispose theirs with using, so a client must bear a second
    /// Dispose.
    /// </summary>
    private readonly List<GameWireClient> _clients = [];

    public FriendServiceTests()
    {
        // Infinite intervals keep heartbeat and sweep rounds from falling due when a test moves
        // the clock by hours. The zone puts the change of day at 16:00 UTC.
        _server = new GameServer(time: _clock) { Zone = new ServerZone(8), HeartbeatInterval = Timeout.InfiniteTimeSpan, SweepInterval = Timeout.InfiniteTimeSpan };
        _server.Start(0);
        Log.AddSink(Sink);
    }

    public void Dispose()
    {
        // Log is static and outlives the test: a sink left in it would keep this instance alive
        // and collect the entries of later tests.
        Log.RemoveSink(Sink);
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        _server.Dispose();
    }

    private FriendStore Store => _server.Friends.Store;

    private void Sink(LogEntry e) => _log.Enqueue(e.Message);

    /// <summary>
    /// Logs a player in and reads the application list the login brings, so that a test's first
    /// Read is not met by it.
    /// </summary>
    private GameWireClient Player(string name, byte sex = 0)
    {
        var client = GameWireClient.LoggedIn(_server, name, sex);
        _clients.Add(client);
        client.Read<GameMsg_S2C_FriendApplicationList>();
        return client;
    }

    /// <summary>A role made in the store, never logged in (its account takes the password a wire login uses).</summary>
    private uint Offline(string name, byte sex = 0)
    {
        // The account is made with the MD5 digest of the password, for "olek" that of "olek-pw".
        // It must match what GameWireClient.LoggedIn sends, or a test could not log this role in
        // later.
        Assert.Equal(AccountResult.Ok, _server.Accounts.Create(name, System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(name + "-pw"))));
        Assert.True(_server.Accounts.Store.TryAddRole(new RoleRecord { Account = name, Name = name, Sex = sex }));
        // The record above names no role id, so the id is read back from the store by name.
        return _server.Accounts.Store.FindRoleByName(name)!.RoleId;
    }

    /// <summary>
    /// Sends an application and waits for its answer, so the server has dealt with it when the code
    /// comes back; 0 means it was taken. The messages pushed to the other player are left for the
    /// test to read.
    /// </summary>
    private uint Apply(GameWireClient from, uint to)
    {
        from.Send(new GameMsg_C2S_FriendApplication { m_nFriendRoleID = to });
        return from.Read<GameMsg_S2C_FriendApplicationRes>().m_nMsgCode;
    }

    /// <summary>
    /// Makes the friendship in the store alone, without an application, an acceptance or the checks
    /// a request goes through. One call covers both directions.
    /// </summary>
    private void Befriend(uint a, uint b) => Store.Change(tx =>
    {
        tx.Befriend(a, b, 1);
        return true;
    }, static _ => true);

    /// <summary>Fills a role's list with made-up friends up to <paramref name="count"/>.</summary>
    private void Fill(uint roleId, int count) => Store.Change(tx =>
    {
        // The count is read once, before anything is added, so the list ends at count in total,
        // whatever it held before.
        for (var i = tx.FriendCount(roleId); i < count; i++)
        {
            // The role id is part of the sum to keep the made-up friends of two roles apart: role
            // 7 with an empty list gets 907000, 907001 and so on.
            tx.Befriend(roleId, (uint)(900_000 + (roleId * 1000) + i), 1);
        }

        return true;
    }, static _ => true);

    [Fact]
    public void An_application_reaches_the_other_player_online_and_accepting_makes_both_friends_and_tells_the_applicant()
    {
        using var mira = Player("mira");
        using var olek = Player("olek");

        Assert.Equal(0u, Apply(mira, olek.RoleId));
        // Pushed to Olek without his asking, since he is connected when the application is made.
        var forward = olek.Read<GameMsg_S2C_FriendApplicationForward>();
        Assert.Equal(("mira", mira.RoleId), (forward.m_friendInfo.m_strRoleName, forward.m_friendInfo.m_nRoleID));

        olek.Send(new GameMsg_C2S_AcceptApplication { m_nFriendRoleID = mira.RoleId });
        // One acceptance brings two messages: the answer to Olek, carrying Mira's data, and a
        // notice to Mira, carrying Olek's.
        var accepted = olek.Read<GameMsg_S2C_AcceptApplicationRes>();
        Assert.Equal((0u, mira.RoleId, true), (accepted.m_nMsgCode, accepted.m_FriendInfo.m_nRoleID, accepted.m_FriendInfo.m_bIsOnline));
        var told = mira.Read<GameMsg_S2C_NotifyHasBeenAccepted>();
        Assert.Equal(olek.RoleId, told.m_FriendInfo.m_nRoleID);

        // Asked from both sides, as a friendship stored in one direction only would pass a single
        // check.
        Assert.True(Store.AreFriends(mira.RoleId, olek.RoleId) && Store.AreFriends(olek.RoleId, mira.RoleId));
        Assert.Empty(Store.Applications(olek.RoleId));
    }

    [Fact]
    public void What_happens_while_a_player_is_away_waits_in_the_database_for_the_next_login()
    {
        var olek = Offline("olek");
        // The block closes Mira's connection before Olek accepts, so the acceptance can reach her
        // only through the store.
        using (var mira = Player("mira"))
        {
            Assert.Equal(0u, Apply(mira, olek));
        }

        // Olek comes in, finds the application, accepts; Mira, away now, finds him among her friends at her login.
        using (var o = GameWireClient.LoggedIn(_server, "olek"))
        {
            // The login itself brings this list; Player would have read it away, hence the direct
            // LoggedIn.
            var waiting = o.Read<GameMsg_S2C_FriendApplicationList>();
            Assert.Equal("mira", Assert.Single(waiting.m_ListFriend).m_strRoleName);
            o.Send(new GameMsg_C2S_AcceptApplication { m_nFriendRoleID = waiting.m_ListFriend[0].m_nRoleID });
            Assert.Equal(0u, o.Read<GameMsg_S2C_AcceptApplicationRes>().m_nMsgCode);
        }

        using var back = GameWireClient.LoggedIn(_server, "mira");
        var friends = back.Read<GameMsg_S2C_FriendList>();
        // Olek's connection ended with his block, hence the false.
        Assert.Equal(("olek", false), (Assert.Single(friends.m_ListFriend).m_strRoleName, friends.m_ListFriend[0].m_bIsOnline));
    }

    /// <summary>
    /// Each row pairs a case name, which the test turns into a target and a stored state, with the
    /// code it must get. "not accepting" and "the walker" share a code but reach it differently:
    /// one by a switch set in the store, the other by the target's id alone. A new name without a
    /// branch in the test means a plain application to Olek, which is not refused.
    /// </summary>
    public static TheoryData<string, uint> Refusals() => new()
    {
        { "self", FriendService.CannotBefriendSelf },
        { "nobody", FriendService.NoSuchPlayer },
        { "friend", FriendService.AlreadyFriends },
        { "own list full", FriendService.FriendListFull },
        { "other list full", FriendService.OtherListFull },
        { "not accepting", FriendService.NotAccepting },
        { "applications full", FriendService.ApplicationsFull },
        { "the walker", FriendService.NotAccepting },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_application_answers_its_code_and_stores_nothing(string why, uint code)
    {
        using var mira = Player("mira");
        var olek = Offline("olek");
        // Cases that turn on stored state all aim at Olek. 4,000,000 is an id that no role here
        // has.
        var target = why switch
        {
            "self" => mira.RoleId,
            "nobody" => 4_000_000u,
            "the walker" => CapitalService.WalkerRoleId,
            _ => olek,
        };
        // "self", "nobody" and "the walker" need nothing prepared, as the target alone gets them
        // refused.
        switch (why)
        {
            case "friend":
                Befriend(mira.RoleId, olek);
                break;
            case "own list full":
                // Filled exactly to the cap, so a single further friend would be one too many.
                Fill(mira.RoleId, FriendService.MaxFriends);
                break;
            case "other list full":
                Fill(olek, FriendService.MaxFriends);
                break;
            case "not accepting":
                Store.SetSwitch(olek, (byte)EPlayerSwitch.EPlayerSwitch_FriendApply, false);
                break;
            case "applications full":
                Store.Change(tx =>
                {
                    // Each made-up applicant has an id of its own, 800000 and up, so the list
                    // reaches the cap with none of them being Mira.
                    for (uint i = 0; i < FriendService.MaxApplications; i++)
                    {
                        tx.Apply(olek, 800_000 + i, 1);
                    }

                    return true;
                }, static _ => true);
                break;
        }

        // Counted after the preparation, because several cases leave entries of their own:
        // "friend" starts with one friend and must end with one. Comparing with zero would fail
        // there.
        var friendsBefore = Store.Friends(target).Count;
        var applicationsBefore = Store.Applications(target).Count;

        Assert.Equal(code, Apply(mira, target));
        Assert.Equal(friendsBefore, Store.Friends(target).Count);
        Assert.Equal(applicationsBefore, Store.Applications(target).Count);
    }

    [Fact]
    public void Nobody_answers_an_application_made_to_another_or_removes_another_players_friend()
    {
        using var mira = Player("mira");
        var olek = Offline("olek");
        var ines = Offline("ines");
        // The first argument of Apply is the player applied to, the second the applicant. Mira
        // takes part in none of these entries; the applicant made from her id plus 1000 is just a
        // number that differs from hers.
        Store.Change(tx =>
        {
            tx.Apply(olek, ines, 1);
            tx.Befriend(olek, ines, 1);
            tx.Apply(olek, mira.RoleId + 1000, 1);
            return true;
        }, static _ => true);

        // Ines applied to Olek, not to Mira: Mira cannot accept it, and removing Ines takes nothing from Olek.
        mira.Send(new GameMsg_C2S_AcceptApplication { m_nFriendRoleID = ines });
        Assert.Equal(FriendService.NoApplication, mira.Read<GameMsg_S2C_AcceptApplicationRes>().m_nMsgCode);
        mira.Send(new GameMsg_C2S_RemoveFriend { m_listRoleID = [ines, olek] });
        // The answer lists the ids really removed. Ines and Olek are friends of each other but not
        // of Mira, so it comes back empty.
        Assert.Empty(mira.Read<GameMsg_S2C_RemoveFriendRes>().m_listTargetID);
        // This applicant is waiting at Olek, so a lookup by applicant alone would find it and
        // wrongly drop it; the check on Olek's applications below would then fail.
        mira.Send(new GameMsg_C2S_RefuseApplication { m_nFriendRoleID = mira.RoleId + 1000 });
        Assert.Equal(FriendService.NoApplication, mira.Read<GameMsg_S2C_RefuseApplicaionRes>().m_nMsgCode);

        Assert.True(Store.AreFriends(olek, ines));
        Assert.Single(Store.Applications(olek), a => a.ApplicantId == mira.RoleId + 1000);
        // The empty answer does not say which ids were passed over; the log does.
        Assert.Contains(_log, l => l.Contains($"asks to remove role {ines}, who is no friend of its; skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void Accepting_all_stops_at_the_cap_and_leaves_the_rest_waiting_while_refusing_all_empties_the_applications()
    {
        using var mira = Player("mira");
        var applicants = new[] { Offline("a1"), Offline("a2"), Offline("a3") };
        Store.Change(tx =>
        {
            foreach (var a in applicants)
            {
                // Each application gets its own value as third argument, where other tests pass 1.
                // The checks below count on the order a1, a2, a3.
                tx.Apply(mira.RoleId, a, a);
            }

            return true;
        }, static _ => true);
        // Leaves exactly one free place for three applicants.
        Fill(mira.RoleId, FriendService.MaxFriends - 1);

        mira.Send(new GameMSG_C2S_BatchReplyApplication { m_bAccept = true });
        var accepted = mira.Read<GameMSG_S2C_BatchReplyApplicationRes>();
        // Stopping at the cap still counts as success: the code is 0, and the list tells who got
        // in, here a1 alone.
        Assert.Equal((0u, true), (accepted.m_nMsgCode, accepted.m_bAccept));
        Assert.Equal([applicants[0]], accepted.m_listFriend.Select(f => f.m_nRoleID));
        Assert.Equal(FriendService.MaxFriends, Store.Friends(mira.RoleId).Count);
        // a2 and a3 found no place and must still be waiting, not dropped, so that they can be
        // answered later.
        Assert.Equal(applicants[1..], Store.Applications(mira.RoleId).Select(a => a.ApplicantId));

        mira.Send(new GameMSG_C2S_BatchReplyApplication { m_bAccept = false });
        // A refusal answers with the applicants it turned away, the two left over from the first
        // round.
        Assert.Equal(applicants[1..], mira.Read<GameMSG_S2C_BatchReplyApplicationRes>().m_listFriend.Select(f => f.m_nRoleID));
        Assert.Empty(Store.Applications(mira.RoleId));
        Assert.False(Store.AreFriends(mira.RoleId, applicants[1]));
    }

    [Fact]
    public void Removing_a_friend_ends_both_sides_and_tells_the_other_one_online()
    {
        using var mira = Player("mira");
        using var olek = Player("olek");
        Befriend(mira.RoleId, olek.RoleId);

        mira.Send(new GameMsg_C2S_RemoveFriend { m_listRoleID = [olek.RoleId] });

        Assert.Equal([olek.RoleId], mira.Read<GameMsg_S2C_RemoveFriendRes>().m_listTargetID);
        // The notice carries the id of the one who removed, not of the one removed.
        Assert.Equal(mira.RoleId, olek.Read<GameMsg_S2C_HasBeenRemovedFriend>().m_nRoleID);
        // The or inside Assert.False demands that both directions are gone.
        Assert.False(Store.AreFriends(olek.RoleId, mira.RoleId) || Store.AreFriends(mira.RoleId, olek.RoleId));
    }

    [Fact]
    public void Friends_hear_a_player_come_in_and_go()
    {
        // Mira has to be connected before Olek logs in, or there would be nobody to push the
        // update to.
        using var mira = Player("mira");
        var olekId = Offline("olek");
        Befriend(mira.RoleId, olekId);

        // No using here: the Dispose below is the event under test, and the Read after it waits
        // until the server has noticed the closed connection.
        var olek = GameWireClient.LoggedIn(_server, "olek");
        var online = mira.Read<GameMsg_S2C_UpdateFriendInfo>().friendInfo;
        Assert.Equal((olekId, true), (online.m_nRoleID, online.m_bIsOnline));
        olek.Dispose();
        var offline = mira.Read<GameMsg_S2C_UpdateFriendInfo>().friendInfo;
        Assert.Equal((olekId, false), (offline.m_nRoleID, offline.m_bIsOnline));
    }

    [Fact]
    public void Gold_goes_to_a_friend_once_a_day_and_five_times_a_day_in_all_and_the_next_day_again()
    {
        using var mira = Player("mira");
        var friends = Enumerable.Range(0, 6).Select(i => Offline("f" + i)).ToArray();
        foreach (var f in friends)
        {
            Befriend(mira.RoleId, f);
        }

        (uint Code, byte Left) Give(uint to)
        {
            // Returns the answer's code together with the number of gifts left today, which a
            // refusal reports too.
            mira.Send(new GameMsg_C2S_SendFriendGold { m_nFriendRoleID = to });
            var res = mira.Read<GameMsg_S2C_SendFriendGoldRes>();
            return (res.m_nMsgCode, res.m_nTimes);
        }

        // Serves as the starting gold of friends[5] as well, as all six roles are made alike.
        var gold0 = _server.Accounts.Store.FindRole(friends[0])!.Gold;
        Assert.Equal((0u, (byte)4), Give(friends[0]));
        // A second gift to the same friend is refused and uses up nothing: 4 are left before and
        // after.
        Assert.Equal((FriendService.GoldSentToday, (byte)4), Give(friends[0]));
        Assert.Equal(gold0 + FriendService.GoldPerGift, _server.Accounts.Store.FindRole(friends[0])!.Gold);
        Assert.Equal((FriendService.NotFriend, (byte)4), Give(4_000_000));
        // With one gift already made, gifts two to five leave 3, 2, 1 and 0.
        for (var i = 1; i < 5; i++)
        {
            Assert.Equal((0u, (byte)(4 - i)), Give(friends[i]));
        }

        // This friend has had nothing today, so it is the daily total that refuses the gift, not
        // the limit for one friend.
        Assert.Equal((FriendService.GoldGiftsUsed, (byte)0), Give(friends[5]));
        Assert.Equal(gold0, _server.Accounts.Store.FindRole(friends[5])!.Gold);

        // Midnight of the server's day (UTC+8): 16:00 UTC.
        _clock.Advance(TimeSpan.FromHours(6));
        // The new day clears both limits: the count is full again, and friends[0], who had a gift
        // yesterday, can get another.
        Assert.Equal((0u, (byte)4), Give(friends[5]));
        Assert.Equal((0u, (byte)3), Give(friends[0]));
    }

    [Fact]
    public void Two_players_who_like_each_other_become_friends_and_both_hear_of_it()
    {
        using var mira = Player("mira");
        using var olek = Player("olek");

        mira.Send(new GameMsg_C2S_MakeLikeOrDislike { m_nTypeIndex = 1, m_nRoleId = olek.RoleId });
        // Waiting for this answer fixes the order: Mira's like is handled before Olek's is sent on
        // the other connection.
        Assert.Equal((byte)1, mira.Read<GameMsg_S2C_MakeLikeOrDislike>().m_nTypeIndex);
        // A like from one side alone must not make a friendship, so this is checked between the
        // two likes.
        Assert.False(Store.AreFriends(mira.RoleId, olek.RoleId));
        olek.Send(new GameMsg_C2S_MakeLikeOrDislike { m_nTypeIndex = 1, m_nRoleId = mira.RoleId });
        Assert.Equal(0u, olek.Read<GameMsg_S2C_MakeLikeOrDislike>().m_nMsgCode);

        // Both get the notice, and each finds the other one's data in it.
        Assert.Equal(olek.RoleId, mira.Read<GameMsg_S2C_NotityHasMakePair>().m_FriendInfo.m_nRoleID);
        Assert.Equal(mira.RoleId, olek.Read<GameMsg_S2C_NotityHasMakePair>().m_FriendInfo.m_nRoleID);
        Assert.True(Store.AreFriends(mira.RoleId, olek.RoleId));
    }

    [Fact]
    public void Search_finds_by_id_and_by_exact_name_and_answers_role_zero_for_nobody()
    {
        using var mira = Player("mira");
        var olek = Offline("olek", 1);

        GameMsg_S2C_FindPlayerRes Find(uint id, string name)
        {
            // Both fields always go out; the tests fill one and leave the other at 0 or empty.
            mira.Send(new GameMsg_C2S_FindPlayer { m_nRoleId = id, m_strRoleName = name });
            return mira.Read<GameMsg_S2C_FindPlayerRes>();
        }

        Assert.Equal(("olek", (byte)1), (Find(olek, "").m_findPlayer.m_strRoleName, Find(olek, "").m_findPlayer.m_nSex));
        Assert.Equal(olek, Find(0, "olek").m_findPlayer.m_nRoleID);
        // The name is matched with its case, so "Olek" does not find "olek".
        Assert.Equal(0u, Find(0, "Olek").m_findPlayer.m_nRoleID);
        Assert.Equal(0u, Find(4_000_000, "").m_findPlayer.m_nRoleID);
    }

    [Fact]
    public void Recommendations_and_nearby_players_leave_out_the_player_his_friends_and_the_other_sex()
    {
        using var mira = Player("mira", 1);
        using var olek = Player("olek", 0);
        using var ines = Player("ines", 1);
        using var jon = Player("jon", 0);
        Befriend(mira.RoleId, jon.RoleId);

        // Sex 0 leaves Olek and Jon, and Jon drops out as a friend, so only Olek remains.
        mira.Send(new GameMsg_C2S_GetRecommendFriends { m_nSex = 0 });
        Assert.Equal([olek.RoleId], mira.Read<GameMsg_S2C_GetRecommendFriendsResult>().m_listFindPlayerInfo.Select(p => p.m_nRoleID));
        mira.Send(new GameMsg_C2S_GetRecommendFriends { m_nSex = 2 });
        // With 2 both sexes come back, Mira's own included. Both sides are sorted, since the order
        // of the answer is not part of the rule.
        Assert.Equal(new[] { ines.RoleId, olek.RoleId }.Order(), mira.Read<GameMsg_S2C_GetRecommendFriendsResult>().m_listFindPlayerInfo.Select(p => p.m_nRoleID).Order());

        mira.Send(new GameMsg_C2S_GetNearbyRole { m_nSex = 2, m_bNearByRole = true });
        var near = mira.Read<GameMsg_S2C_GetNearbyRoleRes>();
        Assert.Equal(new[] { ines.RoleId, olek.RoleId }.Order(), near.m_mapPlayBaseInfo.Keys.Order());
        // Nearby players are listed without a real position: each one's coordinates are zero.
        Assert.All(near.m_mapCRoleGPSPosition.Values, p => Assert.Equal((0f, 0f), (p.m_nLongitude, p.m_nDimension)));
    }

    [Fact]
    public void The_switch_that_refuses_applications_is_kept_and_comes_back_with_the_role_data()
    {
        using (var olek = Player("olek"))
        {
            olek.Send(new GameMsg_C2S_UpdatePlayerSwitch { m_mapPlayerSwitch = { [(byte)EPlayerSwitch.EPlayerSwitch_FriendApply] = false } });
            // The test reads no answer to the switch update. Requests on one connection are
            // handled in order, so the answer to this search shows that the update before it is
            // done.
            olek.Send(new GameMsg_C2S_FindPlayer { m_nRoleId = olek.RoleId });
            olek.Read<GameMsg_S2C_FindPlayerRes>();
        }

        var role = _server.Accounts.Store.FindRoleByName("olek")!;
        // Key 0 is the byte value of EPlayerSwitch_FriendApply.
        Assert.Equal(new Dictionary<byte, bool> { [0] = false }, Store.Switches(role.RoleId));
        using var mira = Player("mira");
        Assert.Equal(FriendService.NotAccepting, Apply(mira, role.RoleId));

        var data = WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(role, 0, Store.Switches(role.RoleId)));
        var switches = data.GetPacketBuffer("PlayerInfo")!;
        // Each call reads on from where the last one stopped, so the order matters: the number of
        // switches as a 16-bit value, then the key, then its setting.
        Assert.Equal((1, (byte)0, false), (switches.GetUShort(), switches.GetByte(), switches.GetBool()));
    }

    [Fact]
    public void A_connection_that_ends_after_the_server_shut_down_reads_nothing_from_the_closed_store()
    {
        var mira = Player("mira");
        var olek = Player("olek");
        // Gives Mira a friend who would have to hear of her going, which is what would lead the
        // close to the store.
        Befriend(mira.RoleId, olek.RoleId);
        // Taken while the server still runs, as the session is needed after the shutdown.
        var session = _server.Sessions.Single(s => s.RoleId == mira.RoleId);

        _server.Dispose();

        // As a send loop does when its write fails after the shutdown closed the store.
        var closed = Record.Exception(() => _server.OnSessionClosed(session));
        Assert.Null(closed);
    }
}
