/*
 * Checks the client's friend list, applications, gold gifts and player search without a server.
 * Requests are called on the client and inspected through the scope's sent messages, boxes and
 * tips; replies and pushes are fed straight to the handlers or raised through the friend
 * progresser's events. Events the client queues reach a recorder only after Drain. The scope's
 * wait balance shows whether each reply lowered the wait its request raised.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Client;

public sealed class ClientFriendTests : IDisposable
{
    private readonly ClientScope _s = new();

    /// <summary>
    /// Sent returns the messages since the last call and empties the record. This call drops what
    /// the setup sent, so tests can expect exactly one message.
    /// </summary>
    public ClientFriendTests() => _s.Sent();

    public void Dispose() => _s.Dispose();

    private ClientFriend Friends => _s.Hub.CFriend;

    /// <summary>
    /// Without a name the role is called after its id, so Info(7) is "P7".
    /// </summary>
    private static CFriendBaseInfo Info(uint roleId, SexType sex = SexType.Boy, bool online = false, string? name = null) =>
        new() { m_nRoleID = roleId, m_nSex = (byte)sex, m_bIsOnline = online, m_strRoleName = name ?? "P" + roleId };

    /// <summary>
    /// Pushes friends with ids 1 to count. With 200 of them, id 5 is a friend and 900 is not, which
    /// the full-list requests rely on.
    /// </summary>
    private void FillTo(int count) =>
        Friends.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [.. Enumerable.Range(1, count).Select(i => Info((uint)i))] });

    // Each request of the friend screens, and whether it still goes out with a full list.
    public static TheoryData<string, Action<ClientFriend>, bool> FullListRequests() => new()
    {
        { "apply", f => f.SendMsgFriendApply(900, SexType.Girl, "Nia"), false },
        { "batch apply", f => f.SendMsgBatchFriendApply([900, 901]), false },
        { "accept", f => f.SendMsgFriendAcceptApply(900), false },
        { "refuse", f => f.SendMsgFriendRefuseApply(900), true },
        { "batch answer", f => f.SendMsgBatchReplyRequest(true), true },
        { "remove", f => f.SendMsgRemoveFriend(5), true },
    };

    [Theory]
    [MemberData(nameof(FullListRequests))]
    public void With_200_friends_only_the_requests_that_cannot_add_one_go_out(string what, Action<ClientFriend> request, bool goesOut)
    {
        FillTo(FriendCommonDef.MaxFriendNumber);
        request(Friends);
        // Confirms the request if it opened a box. With no box, FirstOrDefault gives an empty
        // entry whose Ok is null, and nothing is called.
        _s.Boxes.FirstOrDefault().Ok?.Invoke();

        Assert.True(goesOut == (_s.Sent().Count == 1), what);
        // The "list is full" tip must appear exactly when the request was held back, so a request
        // is never dropped silently.
        Assert.Equal(goesOut, !_s.Tips.Contains(ClientText.Get(ClientFriend.FullKey)));
    }

    [Fact]
    public void A_players_name_prints_as_written_in_the_application_box_and_the_accepted_tip()
    {
        // The name looks like UI markup. Strip removes real tags, so the name comes back whole
        // only if the client escaped it; otherwise "[FF0000]" and "[b]" would be lost.
        const string name = "[FF0000]GM[-] [b]x";
        Friends.SendMsgFriendApply(7, SexType.Boy, name);
        Assert.Contains(name, Corvale.Engine.Ui.UiMarkup.Strip(Assert.Single(_s.Boxes).Content), StringComparison.Ordinal);

        Friends.OnAcceptApply(new GameMsg_S2C_AcceptApplicationRes { m_FriendInfo = Info(8, name: name) });
        Assert.Contains(_s.Tips, t => Corvale.Engine.Ui.UiMarkup.Strip(t).Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_friend_entry_is_held_once_and_moves_to_the_end_with_its_new_data()
    {
        // Entry 1 comes twice and id 0 stands for nobody. The second 1 replaces the first and goes
        // behind 2, giving [2, 1] with 1 now online, and 0 is dropped.
        Friends.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = [Info(1), Info(2), Info(1, online: true), Info(0)] });

        Assert.Equal([2u, 1u], Friends.FriendList.Select(f => f.RoleID));
        Assert.True(Friends.IsFriendOnline(1));
        Assert.False(Friends.IsFriend(0));
    }

    [Fact]
    public void Applications_stay_until_answered_and_light_the_red_dot()
    {
        Friends.OnPushMsgFriendApply(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = Info(7) });
        Friends.OnPushMsgFriendApply(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = Info(7) });
        Assert.Single(Friends.ApplyList);
        Assert.True(Friends.HasNotApplyFriends());

        Friends.SendMsgFriendAcceptApply(7);
        // The reply carries no error code, so it counts as success: the application becomes a
        // friend, the red dot goes out and the wait raised by the request is lowered again.
        Friends.OnAcceptApply(new GameMsg_S2C_AcceptApplicationRes { m_FriendInfo = Info(7, name: "Ola") });

        Assert.False(Friends.HasNotApplyFriends());
        Assert.True(Friends.IsFriend(7));
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_refused_acceptance_keeps_the_application_and_shows_the_code()
    {
        Friends.OnPushMsgFriendApplyList(new GameMsg_S2C_FriendApplicationList { m_ListFriend = [Info(7)] });
        Friends.SendMsgFriendAcceptApply(7);
        // Any code but 0 would mean failure here; with 5 the application stays, so the player can
        // answer it again.
        Friends.OnAcceptApply(new GameMsg_S2C_AcceptApplicationRes { m_nMsgCode = 5, m_FriendInfo = Info(7) });

        Assert.Single(Friends.ApplyList);
        Assert.False(Friends.IsFriend(7));
        Assert.Single(_s.Tips);
    }

    [Fact]
    public void Applying_to_a_friend_or_to_a_player_who_applied_first_sends_nothing()
    {
        FillTo(1);
        Friends.OnPushMsgFriendApply(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = Info(7) });

        Friends.SendMsgFriendApply(1, SexType.Boy, "P1");
        Friends.SendMsgFriendApply(7, SexType.Boy, "P7");
        // Friend 1 and applicant 7 are filtered out, leaving [9] as the single message sent. The
        // one tip comes from the direct application to friend 1; the batch adds none.
        Friends.SendMsgBatchFriendApply([1, 7, 9]);

        var batch = Assert.IsType<GameMsg_C2S_BatchFriendApplication>(Assert.Single(_s.Sent()));
        Assert.Equal([9u], batch.m_listRoleID);
        Assert.Equal([ClientText.Get(ClientFriend.AlreadyFriendsKey)], _s.Tips);
    }

    [Fact]
    public void Two_applications_in_flight_each_name_their_own_player()
    {
        Friends.SendMsgFriendApply(8, SexType.Girl, "Ada");
        _s.Boxes[0].Ok!.Invoke();
        Friends.SendMsgFriendApply(9, SexType.Girl, "Bea");
        _s.Boxes[1].Ok!.Invoke();

        // The reply holds just a role id, so the client must remember a name for each pending
        // application. With one shared name both tips would say "Bea".
        Friends.OnFriendApplyCallback(new GameMsg_S2C_FriendApplicationRes { m_nRoleID = 8 });
        Friends.OnFriendApplyCallback(new GameMsg_S2C_FriendApplicationRes { m_nRoleID = 9 });

        // Reduces each tip to the name it contains; a tip with neither name stays whole and shows
        // up in the failure message.
        Assert.Equal(["Ada", "Bea"], _s.Tips.Select(t => t.Contains("Ada") ? "Ada" : t.Contains("Bea") ? "Bea" : t));
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_nearby_reply_leaves_out_friends_and_nobody()
    {
        FillTo(2);
        var fired = _s.Record<GetNearByPlayersResEventArgs, List<uint>>(GetNearByPlayersResEventArgs.EventId, e => [.. e.PlayerList!.Select(p => p.RoleID)]);
        Friends.SendMsgGetNearByRole(SexType.Both, true);
        var reply = new GameMsg_S2C_GetNearbyRoleRes();
        // Friends 1 and 2 and the empty id 0 are mixed in between, so [3, 4] proves the filter and
        // that the rest keep their order.
        foreach (var id in new uint[] { 1, 0, 3, 2, 4 })
        {
            reply.m_mapPlayBaseInfo[id] = Info(id);
        }

        _s.Manager.friendProgresser.eventGetNearbyRoleRes!(reply);
        _s.Drain();

        Assert.Equal([3u, 4u], Assert.Single(fired));
    }

    [Theory]
    [InlineData(0u, 3, 500u)]
    [InlineData(12u, 0, 0u)]
    public void A_gold_gift_reply_sets_the_count_left_whether_or_not_it_succeeded(uint code, byte left, uint stamp)
    {
        FillTo(3);
        Friends.ServerTime = () => 500;
        Friends.SendMsgSendFriendGold(2);
        // The count left is taken from the reply in both cases, but the gift time is stamped only
        // on success: code 0 writes 500 from ServerTime, code 12 leaves 0.
        Friends.OnSendFriendGold(new GameMsg_S2C_SendFriendGoldRes { m_nMsgCode = code, m_nTimes = left });

        Assert.Equal(left, Friends.SendGoldTimes);
        Assert.Equal(stamp, Friends.GetFriendData(2)!.friendInfo.m_nSendGoldTime);
        // Discards the first gift, so the count below covers the second one, which goes out only
        // if gifts are left.
        _s.Sent();
        Friends.SendMsgSendFriendGold(3);
        Assert.Equal(left > 0, _s.Sent().Count == 1);
    }

    [Fact]
    public void Removals_by_either_side_take_the_friend_out()
    {
        FillTo(3);
        Friends.SendMsgRemoveFriend(2);
        // The player's own removal is confirmed by a reply with a list of ids, while a removal by
        // the other side comes as a push with one id; both must end in the same list.
        _s.Manager.friendProgresser.eventRemoveFriendRes!(new GameMsg_S2C_RemoveFriendRes { m_listTargetID = [2] });
        Friends.OnPushMsgRemoveFriend(new GameMsg_S2C_HasBeenRemovedFriend { m_nRoleID = 3 });

        Assert.Equal([1u], Friends.FriendList.Select(f => f.RoleID));
        // Chat looks friends up through its own reference and has to see the removal too.
        Assert.True(_s.Hub.CChat.Friends!.IsFriend(1));
        Assert.False(_s.Hub.CChat.Friends.IsFriend(2));
    }

    [Fact]
    public void A_search_that_finds_nobody_tips_and_fires_nothing()
    {
        var fired = _s.Record<FindPlayerResEventArgs, uint>(FindPlayerResEventArgs.EventId, e => e.PlayerData!.RoleID);
        Friends.SendMsgFindPlayer(0, "Nobody");
        var sent = Assert.IsType<GameMsg_C2S_FindPlayer>(Assert.Single(_s.Sent()));
        Assert.Equal("Nobody", sent.m_strRoleName);

        _s.Manager.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes());
        Friends.SendMsgFindPlayer(44, "");
        _s.Manager.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes { m_findPlayer = Info(44) });
        // Drained after both searches, so an event wrongly fired for the empty reply would stand
        // before 44 in the record.
        _s.Drain();

        Assert.Equal([ClientText.Get(ClientFriend.NotFoundKey)], _s.Tips);
        Assert.Equal([44u], fired);
    }
}
