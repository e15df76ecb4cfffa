/*
 * Runs room requests against a real game server over loopback connections and checks both the
 * replies on the wire and the server's own room state. A test gets its players from a
 * RoomServerScope, which owns the server, its temporary database and the logged-in clients, and
 * tears them down when the test is disposed. The helpers Room, Enter, Ready and Switch send the
 * common requests; the first two also read the replies, so that later reads meet later messages.
 * Requests from different players travel on different connections, so a test must see the effect
 * of one player's request before another player sends one that depends on it. Where that matters,
 * the tests read the push to the other player or poll the room until the state is there.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Rooms of the local server driven over loopback TCP by players speaking the wire classes, with the sample content's tables.</summary>
public sealed class RoomServiceTests : IDisposable
{
    /// <summary>
    /// How long a check waits before it takes silence as proof that no message comes. A check that
    /// passes costs this whole time, and a shorter one could pass just because an unwanted message
    /// was slow.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own server, database and room numbers, and counts such as RoomCount start from zero.
    /// </summary>
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameServer Server => _scope.Server;

    private GameWireClient Player(string name, byte sex = 0) => _scope.Player(name, sex);

    /// <summary>A host in a new room (with a password when given) and the room's id.</summary>
    private (GameWireClient Host, uint RoomId) Room(string host = "host", string password = "")
    {
        var client = Player(host);
        // Song mode 1 and wait stage 101 are the starting point the other tests build on: the list
        // test, for instance, finds its one room of mode 3 because the others were made here with
        // mode 1.
        client.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Room of " + host, m_strPassword = password, m_nScene = 101, m_nMusicMode = 1 } });
        var info = client.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        // The dance setting follows the room record and is read here to use it up. Left unread, it
        // would be taken for the answer when a test later has the host change the dance.
        client.Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        return (client, info.m_nID);
    }

    /// <summary>Enters a room: its record, then its dance setting, which the record does not carry.</summary>
    private static RoomInfo Enter(GameWireClient client, uint roomId, string password = "")
    {
        // Fits entries that are expected to succeed, since it goes on to read the success record.
        // Tests that expect a refusal, or want to look at the replies themselves, send the message
        // directly.
        client.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId, m_strPassword = password });
        var info = client.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        // Uses up the setting sent on entry, so that a later read of the same message type gets
        // the host's next choice and not this one.
        client.Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        return info;
    }

    /// <summary>
    /// Returns without waiting for the server. When another player's next request depends on the
    /// new state, the caller must first read the push or poll the member's state, as the two
    /// connections are not ordered against each other.
    /// </summary>
    private static void Ready(GameWireClient client, ERoomRoleState state = ERoomRoleState.ERoomRoleState_Ready) =>
        client.Send(new GameMsg_C2S_ChangeRoomRoleState { m_nNewState = (byte)state });

    /// <summary>
    /// The rows are names, which HostOnly turns into a message and a reader for its refusal. "info"
    /// has no arm of its own and lands in the default one, so a new name needs an arm there or it
    /// would run as "info".
    /// </summary>
    public static TheoryData<string> HostOnlyRequests() => ["kick", "host", "dance", "start", "info"];

    /// <summary>What a request sends and how its refusal reads, by name.</summary>
    private static (GameMsgBase Request, Func<GameWireClient, uint> Refusal) HostOnly(string name) => name switch
    {
        "kick" => (new GameMsg_C2S_KickPlayer { m_nPos = 0 }, c => c.Read<GameMsg_S2C_KickPlayerFail>().m_nMsgCode),
        "host" => (new GameMsg_C2S_ChangeRoomHost { m_nNewHostPos = 1 }, c => c.Read<GameMsg_S2C_ChangeRoomHostFail>().m_nMsgCode),
        "dance" => (new GameMsg_C2S_ChangeDanceInfo { m_danceInfo = new DanceInfo { m_nMusicID = 1001, m_nMusicMode = 1, m_nMusicLevel = 1, m_nScene = 201 } },
            c => c.Read<GameMsg_S2C_ChangeDanceInfoFail>().m_nMsgCode),
        "start" => (new GameMsg_C2S_RequestToStart(), c => c.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode),
        _ => (new GameMsg_C2S_ChangeRoomInfo { m_strRoomName = "Mine now", m_strRoomPwd = "" }, c => c.Read<GameMsg_S2C_ChangeRoomInfoFail>().m_nMsgCode),
    };

    [Theory]
    [MemberData(nameof(HostOnlyRequests))]
    public void A_guest_cannot_do_what_only_the_host_may_and_a_player_in_no_room_is_told_so(string request)
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        // With the guest ready, a refused "start" cannot be put down to somebody not being ready;
        // what is left is that the guest is not the host.
        Ready(guest);

        // The same message object is sent twice, by the guest and then by the outsider, so the
        // different answers come from who asks and not from what is asked.
        var (msg, refusal) = HostOnly(request);
        guest.Send(msg);
        Assert.Equal(RoomService.NotHost, refusal(guest));

        var outsider = Player("outsider");
        outsider.Send(msg);
        if (request == "start")
        {
            // Somebody in no room who asks to start dances alone.
            Assert.Equal(Server.Dance.SoloDance.m_nMusicID, outsider.Read<GameMsg_S2C_Preparing>().m_info.m_nMusicID);
        }
        else
        {
            Assert.Equal(RoomService.NotInRoom, refusal(outsider));
        }

        // Nothing changed: the host is host, both still sit, the dance did not start.
        Assert.Null(host.TryRead<GameMsg_S2C_Preparing>(Quiet));
        // Looks at the server's room itself, because a refusal on the wire does not prove that
        // nothing was changed. A kick carried out would leave one player, a hand-over would move
        // the host flag, and a rename would show "Mine now".
        var room = Server.Rooms.Find(roomId)!;
        Assert.Equal(2, room.Info.m_listPlayers.Count);
        Assert.True(room.Member(host.RoleId)!.m_bHost);
        Assert.Equal("Room of host", room.Info.m_strName);
    }

    /// <summary>
    /// The rows pin an exact comparison: "PW" fails on case and "pw " on its trailing space, so
    /// nothing is folded or trimmed. A room without a password lets a guest in whatever he types.
    /// </summary>
    [Theory]
    [InlineData("pw", "pw", true)]
    [InlineData("pw", "PW", false)]
    [InlineData("pw", "", false)]
    [InlineData("pw", "pw ", false)]
    [InlineData("", "anything", true)]
    public void The_password_is_checked_on_the_server_and_never_shown_to_guests_or_lists(string password, string given, bool enters)
    {
        var (host, roomId) = Room(password: password);
        var guest = Player("guest");
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId, m_strPassword = given });
        if (enters)
        {
            var info = guest.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
            // The guest has just given the right password and still gets an empty one back; the
            // flag on the next line is how he learns that the room has one.
            Assert.Equal("", info.m_strPwd);
            Assert.Equal(password.Length > 0, info.m_bHasPwd);
        }
        else
        {
            var fail = guest.Read<GameMsg_S2C_EnterRoomFail>();
            Assert.Equal((RoomService.WrongPassword, true), (fail.m_nMsgCode, fail.m_bNeedPassword));
        }

        guest.Send(new GameMsg_C2S_GetRoomList { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_bAll = true });
        var brief = Assert.Single(guest.Read<GameMsg_S2C_GetRoomListRes>().m_RoomInfoList);
        Assert.Equal(password.Length > 0, brief.m_bHasPwd);
        // A refused guest must leave no trace in the count: the host alone makes 1, the host and
        // an admitted guest make 2. The guest can ask for the list in both cases, from inside the
        // room or from outside.
        Assert.Equal(enters ? 2 : 1, brief.m_nCurCount);
    }

    [Fact]
    public void The_host_alone_is_told_the_password_and_a_change_reaches_every_member_without_it()
    {
        var (host, roomId) = Room(password: "secret");
        var guest = Player("guest");
        Enter(guest, roomId, "secret");

        host.Send(new GameMsg_C2S_ChangeRoomInfo { m_strRoomName = "Renamed", m_strRoomPwd = "other" });
        var toHost = host.Read<GameMsg_S2C_ChangeRoomInfoSuc>();
        var toGuest = guest.Read<GameMsg_S2C_ChangeRoomInfoSuc>();
        // The same change goes out in two versions. The host's copy carries "other", while the
        // guest's has an empty password with the flag still true, so the flag cannot be derived
        // from the text.
        Assert.Equal(("Renamed", "other", true), (toHost.m_strRoomName, toHost.m_strRoomPwd, toHost.m_bHasPwd));
        Assert.Equal(("Renamed", "", true), (toGuest.m_strRoomName, toGuest.m_strRoomPwd, toGuest.m_bHasPwd));

        // The newcomer tries the old password first and then the new one, which shows that the
        // change took effect at the door and not just in the messages.
        var late = Player("late");
        late.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId, m_strPassword = "secret" });
        Assert.Equal(RoomService.WrongPassword, late.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);
        Enter(late, roomId, "other");
    }

    [Fact]
    public void A_full_room_and_a_room_that_dances_refuse_newcomers()
    {
        var (host, roomId) = Room();
        // Five bots are asked for, but the host holds one of the four dancer seats, so three come
        // in and Fill returns the number it really seated.
        Assert.Equal(3, Server.Bots.Fill(host.RoleId, 5));

        // Every dancer seat taken: people still come in to watch, until the audience is full too.
        var watchers = Enumerable.Range(0, RoomService.AudienceSeats).Select(i => Player("watcher" + i)).ToList();
        // The watchers enter one after the other, and each entry is answered before the next is
        // sent. That makes the seats predictable: watcher 0 gets seat DancerSeats, watcher 1 the
        // one after it, and so on up to the last audience seat.
        Assert.All(watchers, (w, i) =>
        {
            var me = Enter(w, roomId).m_listPlayers.Single(p => p.m_nRoleID == w.RoleId);
            Assert.Equal(((short)(RoomService.DancerSeats + i), (byte)ERoomRoleType.ERoomRoleType_Audience), (me.m_nRoomPos, me.m_nRoleType));
        });
        var late = Player("late");
        late.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        Assert.Equal(RoomService.RoomFull, late.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);
        // The host reads one leaving notice per watcher. If these stayed unread, the read after
        // the kick below would return a watcher's seat instead of the bot's.
        foreach (var w in watchers)
        {
            w.Send(new GameMsg_C2S_QuitRoom());
            w.Read<GameMsg_S2C_QuitRoomSuc>();
            host.Read<GameMsg_S2C_NotifyQuitePlayer>();
        }

        // A bot leaves, a seat is free again, but the dance has begun.
        var bot = Server.Rooms.Find(roomId)!.At(1)!;
        // The bot's record was fetched before this kick, since seat 1 is empty afterwards and
        // At(1) would have no bot to give.
        host.Send(new GameMsg_C2S_KickPlayer { m_nPos = 1 });
        Assert.Equal(bot.m_nRoomPos, host.Read<GameMsg_S2C_NotifyQuitePlayer>().m_nPlayerPos);
        // The host can start at once because the two bots left are ready from the moment they
        // enter.
        host.Send(new GameMsg_C2S_RequestToStart());
        host.Read<GameMsg_S2C_Preparing>();
        // One dancer seat and the whole audience are free now, so a lack of room cannot explain
        // the refusal. The code has to be DanceRunning and not RoomFull.
        late.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        Assert.Equal(RoomService.DanceRunning, late.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);

        late.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = 99999 });
        Assert.Equal(RoomService.NoSuchRoom, late.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);
    }

    [Fact]
    public void When_the_host_leaves_the_first_person_by_seat_takes_over_and_a_room_of_bots_closes()
    {
        var (host, roomId) = Room(password: "pw");
        var second = Player("second");
        Enter(second, roomId, "pw");
        // The bot is put in between the two people on purpose. It takes seat 2 and the third
        // player seat 3, so the seats hold host, person, bot, person when the host leaves.
        Server.Bots.Fill(host.RoleId, 1);
        var third = Player("third");
        Enter(third, roomId, "pw");
        Assert.Equal([0, 1, 2, 3], Server.Rooms.Find(roomId)!.Info.m_listPlayers.Select(p => (int)p.m_nRoomPos));

        // Each stands at the spot of the seat, in a row from the view's left (+x) to its right, none on another.
        var spots = Server.Rooms.Find(roomId)!.Info.m_listPlayers.Select(p => (p.m_position.m_fPosX, p.m_position.m_fPosZ)).ToList();
        // The four spots are 2.8 apart and centred on zero: 4.2, 1.4, -1.4, -4.2. X is rounded to
        // two places because the floats need not be exact.
        Assert.Equal([(4.2f, 0f), (1.4f, 0f), (-1.4f, 0f), (-4.2f, 0f)], spots.Select(s => (MathF.Round(s.m_fPosX, 2), s.m_fPosZ)));

        host.Send(new GameMsg_C2S_QuitRoom());
        Assert.Equal((byte)ERoomQuitType.ERoomQuitType_Active, host.Read<GameMsg_S2C_QuitRoomSuc>().m_nQuitType);
        var toSecond = second.Read<GameMsg_S2C_NotifyQuitePlayer>();
        var toThird = third.Read<GameMsg_S2C_NotifyQuitePlayer>();
        // Seat 0 has left and seat 1 is host. He is shown as ready although he never sent a ready
        // message, and his copy of the notice brings the password, which from now on is his to
        // know.
        Assert.Equal(((short)0, (short)1, (byte)ERoomRoleState.ERoomRoleState_Ready, "pw"),
            (toSecond.m_nPlayerPos, toSecond.m_nHostPos, toSecond.m_nHostState, toSecond.m_strPassword));
        // The third player hears who the new host is, but his copy leaves the password empty, as
        // he is still a guest.
        Assert.Equal(((short)1, ""), (toThird.m_nHostPos, toThird.m_strPassword));

        // The new host has the host's rights, the old one none.
        second.Send(new GameMsg_C2S_KickPlayer { m_nPos = 3 });
        Assert.Equal((byte)ERoomQuitType.ERoomQuitType_HostKick, third.Read<GameMsg_S2C_QuitRoomSuc>().m_nQuitType);

        // The last person's connection ends: the bot is not left hosting an empty room.
        second.Dispose();
        // The server learns of the closed connection in its own time and nobody is left to be
        // told, so there is no message to read and the test polls until the room is gone.
        WaitFor(() => Server.Rooms.Find(roomId) is null, "the room to close");
        Assert.Null(Server.Rooms.RoomOf(host.RoleId));
    }

    /// <summary>
    /// All four rows name a seat without another member in it: the host's own, a free one, and two
    /// outside the dancer seats 0 to 3. They share one refusal code, NotInRoom.
    /// </summary>
    [Theory]
    [InlineData((short)0)]    // the host's own seat
    [InlineData((short)2)]    // an empty seat
    [InlineData((short)-1)]
    [InlineData((short)4)]
    public void A_kick_must_name_a_seat_of_another_member_of_the_hosts_room(short pos)
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        // A member of another room sits at seat 1 there: a seat number names a seat of the host's own room.
        var (other, otherId) = Room("other");
        Enter(Player("third"), otherId);

        host.Send(new GameMsg_C2S_KickPlayer { m_nPos = pos });
        Assert.Equal(RoomService.NotInRoom, host.Read<GameMsg_S2C_KickPlayerFail>().m_nMsgCode);
        // Host and guest are both still seated, so a bad number did not end in the kick of
        // somebody else.
        Assert.Equal(2, Server.Rooms.Find(roomId)!.Info.m_listPlayers.Count);
        Assert.NotNull(Server.Rooms.RoomOf(other.RoleId));
    }

    [Fact]
    public void The_host_hands_the_room_to_a_person_in_it_but_not_to_a_bot_or_an_empty_seat()
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        Server.Bots.Fill(host.RoleId, 1);

        // The bot took seat 2, the next free one after the guest in seat 1, and seat 3 is empty.
        // Both targets are refused with the same code, so a bot counts no more than an empty seat
        // here.
        host.Send(new GameMsg_C2S_ChangeRoomHost { m_nNewHostPos = 2 });
        Assert.Equal(RoomService.NotInRoom, host.Read<GameMsg_S2C_ChangeRoomHostFail>().m_nMsgCode);
        host.Send(new GameMsg_C2S_ChangeRoomHost { m_nNewHostPos = 3 });
        Assert.Equal(RoomService.NotInRoom, host.Read<GameMsg_S2C_ChangeRoomHostFail>().m_nMsgCode);

        host.Send(new GameMsg_C2S_ChangeRoomHost { m_nNewHostPos = 1 });
        var push = guest.Read<GameMsg_S2C_ChangeRoomHostSuc>();
        // The hand-over also swaps the ready states: the old host drops to waiting and the new one
        // becomes ready. The old host therefore has to report ready like any guest before the next
        // start.
        Assert.Equal(((short)0, (byte)ERoomRoleState.ERoomRoleState_Wait, (short)1, (byte)ERoomRoleState.ERoomRoleState_Ready),
            (push.m_nOldHostPos, push.m_nOldHostState, push.m_nNewHostPos, push.m_nNewHostState));
        // The old host asks from his own connection and is refused as NotHost, before the guest's
        // readiness could matter.
        host.Send(new GameMsg_C2S_RequestToStart());
        Assert.Equal(RoomService.NotHost, host.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode);
    }

    [Fact]
    public void The_start_waits_for_every_guest_to_be_ready_and_the_host_cannot_stop_being_ready()
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);

        host.Send(new GameMsg_C2S_RequestToStart());
        Assert.Equal(RoomService.NotAllReady, host.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode);
        // The host counts as ready by being host. His attempt to go back to waiting is refused
        // with NotHost, the code that is otherwise given to guests.
        Ready(host, ERoomRoleState.ERoomRoleState_Wait);
        Assert.Equal(RoomService.NotHost, host.Read<GameMsg_S2C_ChangeRoomRoleStateFail>().m_nMsgCode);
        // Playing is a state the server sets when a dance starts; a client may ask for ready or
        // waiting, and this one comes back as a bad request.
        Ready(guest, ERoomRoleState.ERoomRoleState_Playing);
        Assert.Equal(RoomService.BadRequest, guest.Read<GameMsg_S2C_ChangeRoomRoleStateFail>().m_nMsgCode);

        Ready(guest);
        // The pattern "is var s" always matches and merely names the message, so that two of its
        // fields can be compared in one expression; the default branch is not reached.
        Assert.Equal(((short)1, (byte)ERoomRoleState.ERoomRoleState_Ready), host.Read<GameMsg_S2C_ChangeRoomRoleStateSuc>() is var s ? (s.m_nRolePos, s.m_nNewState) : default);
        Ready(guest, ERoomRoleState.ERoomRoleState_Wait);
        // Reading the push proves that the server has handled the guest's change. Without it the
        // host's request could overtake the change and the start would be judged on the old state.
        host.Read<GameMsg_S2C_ChangeRoomRoleStateSuc>();
        host.Send(new GameMsg_C2S_RequestToStart());
        Assert.Equal(RoomService.NotAllReady, host.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode);

        Ready(guest);
        host.Read<GameMsg_S2C_ChangeRoomRoleStateSuc>();
        host.Send(new GameMsg_C2S_RequestToStart());
        var toHost = host.Read<GameMsg_S2C_Preparing>();
        var toGuest = guest.Read<GameMsg_S2C_Preparing>();
        // Both get the same check code, which shows that they were put into one dance and not into
        // two.
        Assert.Equal(toHost.m_strCheckCode, toGuest.m_strCheckCode);
        Ready(guest);
        Assert.Equal(RoomService.DanceRunning, guest.Read<GameMsg_S2C_ChangeRoomRoleStateFail>().m_nMsgCode);
    }

    [Fact]
    public void Quick_enter_joins_the_oldest_open_room_without_a_password_and_makes_one_when_none_is()
    {
        var (locked, lockedId) = Room("locked", "pw");
        var (full, fullId) = Room("full");
        // Three bots and the host take the four dancer seats. Audience seats are still free, but
        // quick enter does not put anybody there, as the next room gets the player.
        Server.Bots.Fill(full.RoleId, 3);
        var (open, openId) = Room("open");

        var a = Player("a");
        a.Send(new GameMsg_C2S_QuickEnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common });
        Assert.Equal(openId, a.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID);
        // The open room now has its host, player "a" and two bots, which makes four. No room is
        // left for "b", so the server has to make one.
        Server.Bots.Fill(open.RoleId, 2);

        var b = Player("b");
        b.Send(new GameMsg_C2S_QuickEnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common });
        var made = b.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        Assert.DoesNotContain(made.m_nID, new[] { lockedId, fullId, openId });
        Assert.True(Assert.Single(made.m_listPlayers).m_bHost);
        Assert.Equal("Come and dance with me", made.m_strName);
        // Three rooms from the start and the one made for "b" give 4; player "a" joined an
        // existing room and added none.
        Assert.Equal(4, Server.Rooms.RoomCount);
    }

    [Fact]
    public void The_list_pages_by_ten_filters_open_rooms_and_shows_each_seat()
    {
        // ToList creates the rooms right away and in order, so that hosts[0] is the oldest and
        // stands first in the list the server sends.
        var hosts = Enumerable.Range(0, 23).Select(i => Room("h" + i)).ToList();
        Server.Bots.Fill(hosts[0].Host.RoleId, 3);
        // Closes seat 3 directly in the server's room record, as a shortcut to a room with a
        // closed seat. It is done before the first page is asked for, so the list must already
        // show it.
        Server.Rooms.Find(hosts[1].RoomId)!.Info.m_listPosOpened[3] = false;
        var asker = Player("asker", 1);

        GameMsg_S2C_GetRoomListRes Page(ushort page, bool all)
        {
            asker.Send(new GameMsg_C2S_GetRoomList { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nPage = page, m_bAll = all });
            return asker.Read<GameMsg_S2C_GetRoomListRes>();
        }

        var first = Page(0, true);
        // The total counts the 23 matching rooms and not the ten on the page, so a client can work
        // out the number of pages.
        Assert.Equal((23u, 10), (first.m_nTotalCount, first.m_RoomInfoList.Count));
        // One entry per dancer seat: the host was made with sex 0, and the three bots alternate 1,
        // 0, 1.
        Assert.Equal([0, 1, 0, 1], first.m_RoomInfoList[0].m_listPlayerSex.Select(b => (int)b));
        Assert.Equal([0, RoomService.FreeSeat, RoomService.FreeSeat, RoomService.ClosedSeat], first.m_RoomInfoList[1].m_listPlayerSex);
        // The closed seat is taken off the capacity: four dancer seats less one give 3.
        Assert.Equal(3, first.m_RoomInfoList[1].m_nCapacity);
        var beyond = Page(7, true);
        // A page past the end gives the last one. 23 rooms by ten make pages 0, 1 and 2, so a
        // request for page 7 comes back as page 2 with the remaining 3 rooms.
        Assert.Equal(((ushort)2, 3), (beyond.m_nCurPage, beyond.m_RoomInfoList.Count));
        // Only rooms one could join: the full one is left out. A mode in the extend keeps the rooms of that mode.
        Assert.Equal(22u, Page(0, false).m_nTotalCount);
        hosts[2].Host.Send(new GameMsg_C2S_ChangeDanceInfo { m_danceInfo = new DanceInfo { m_nMusicID = 1006, m_nMusicMode = 3, m_nMusicLevel = 1, m_nScene = 201 } });
        // Waits until the server has confirmed the new mode, because the asker's request goes over
        // another connection and could otherwise be answered with the old one.
        hosts[2].Host.Read<GameMsg_S2C_ChangeDanceInfoSuc>();
        asker.Send(new GameMsg_C2S_GetRoomList { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_bAll = true, m_nExtend = 3 });
        var quellan = Assert.Single(asker.Read<GameMsg_S2C_GetRoomListRes>().m_RoomInfoList);
        // The request gives the bare mode 3 as its filter, while the listed room packs the mode
        // into the upper 16 bits. The shift binds before the or, so the value is 3 * 65536 + 1 =
        // 196609.
        Assert.Equal((hosts[2].RoomId, 3u << 16 | 1u), (quellan.m_nID, quellan.m_nExtend));
    }

    [Fact]
    public void An_invitation_lets_nobody_past_the_password_only_the_hosts_carries_it_and_a_bot_entry_seats_a_bot()
    {
        var (host, roomId) = Room(password: "pw");
        var friend = Player("friend");
        var stranger = Player("stranger");
        var (_, otherRoom) = Room("busy");

        host.Send(new GameMsg_C2S_InvitePlayer { mInviteType = (byte)ERoomInviteType.ERoomInviteType_OnLine, mInviteList = [friend.RoleId, BotPlayers.InviteId] });
        Assert.Equal(0u, host.Read<GameMsg_S2C_InvitePlayerRes>().m_nMsgCode);
        var invite = friend.Read<GameMsg_S2C_NotifyInvitee>().m_info;
        Assert.Equal((roomId, "pw", host.RoleId), (invite.m_nRoomID, invite.m_strPassword, invite.m_aInviterInfo.m_nRoleID));
        // The two are the host and the bot. The bot's entry in the invite list seats it at once,
        // whereas the friend has been notified and has not entered.
        Assert.Equal(2, Server.Rooms.Find(roomId)!.Info.m_listPlayers.Count);

        // The invitation itself opens nothing: the invitee enters with the password it carries.
        friend.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        Assert.Equal(RoomService.WrongPassword, friend.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);
        Enter(friend, roomId, invite.m_strPassword);

        // A guest may invite too, but his invitation carries no password and lets nobody past it.
        friend.Send(new GameMsg_C2S_InvitePlayer { mInviteType = (byte)ERoomInviteType.ERoomInviteType_OnLine, mInviteList = [stranger.RoleId] });
        Assert.Equal(0u, friend.Read<GameMsg_S2C_InvitePlayerRes>().m_nMsgCode);
        Assert.Equal("", stranger.Read<GameMsg_S2C_NotifyInvitee>().m_info.m_strPassword);
        stranger.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        Assert.Equal(RoomService.WrongPassword, stranger.Read<GameMsg_S2C_EnterRoomFail>().m_nMsgCode);

        // Somebody in a room, or nobody at all, cannot be invited.
        host.Send(new GameMsg_C2S_InvitePlayer { mInviteType = (byte)ERoomInviteType.ERoomInviteType_OnLine, mInviteList = [Server.Rooms.Find(otherRoom)!.Host!.m_nRoleID, 123] });
        // Neither entry can be invited: the first is the host of the busy room and 123 is no
        // player's id. The request as a whole is then refused.
        Assert.Equal(RoomService.NotInvitable, host.Read<GameMsg_S2C_InvitePlayerRes>().m_nMsgCode);
        host.Send(new GameMsg_C2S_InvitePlayer { mInviteType = (byte)ERoomInviteType.ERoomInviteType_Friend, mInviteList = [stranger.RoleId] });
        Assert.Equal(RoomService.NotOffered, host.Read<GameMsg_S2C_InvitePlayerRes>().m_nMsgCode);
        // The stranger's earlier invitation was read above, so a message found now could only come
        // from the refused request.
        Assert.Null(stranger.TryRead<GameMsg_S2C_NotifyInvitee>(Quiet));
    }

    [Theory]
    [InlineData("create", "Room\u0007")]
    [InlineData("create", "\u202Emoor")]
    [InlineData("info", "Ro\u200Bom")]
    [InlineData("info", "Room\n2")]
    public void A_room_name_with_control_or_format_characters_is_refused(string how, string name)
    {
        // For "create" the player stays outside any room, and the id 0 is a filler that is not
        // used, as that branch returns before the room is looked up.
        var (host, roomId) = how == "info" ? Room() : (Player("host"), 0u);
        if (how == "create")
        {
            host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = name, m_nScene = 101, m_nMusicMode = 1 } });
            Assert.Equal(TextRules.RefusedCode, host.Read<GameMsg_S2C_CreateRoomFail>().m_nMsgCode);
            // The refusal comes before anything is made, so no nameless or half-made room stays
            // behind.
            Assert.Equal(0, Server.Rooms.RoomCount);
            return;
        }

        host.Send(new GameMsg_C2S_ChangeRoomInfo { m_strRoomName = name, m_strRoomPwd = "" });
        Assert.Equal(TextRules.RefusedCode, host.Read<GameMsg_S2C_ChangeRoomInfoFail>().m_nMsgCode);
        Assert.Equal("Room of host", Server.Rooms.Find(roomId)!.Info.m_strName);
    }

    /// <summary>
    /// A member asks to dance (true) or to watch; the refusal code, or 0 with the room's push of his own move
    /// (pushes of other members' moves that he has not read yet are passed over).
    /// </summary>
    private (uint Code, GameMsg_S2C_ChangeRoomRoleTypeSuc? Push) Switch(GameWireClient client, bool dancer)
    {
        client.Send(new GameMsg_C2S_ChangeRoomRoleType { m_bDancer = dancer });
        // A refusal shows as silence on this message type, so it costs the full quiet time before
        // the failure is read. This relies on TryRead leaving a message of another type in place
        // for the Read below.
        while (client.TryRead<GameMsg_S2C_ChangeRoomRoleTypeSuc>(Quiet) is { } push)
        {
            // The push is the caller's own if it names the seat he now holds on the server. Say
            // the host moved to the first audience seat and the guest then to the second: the
            // guest first meets the host's push, which does not match his seat, and passes on to
            // his own.
            if (Server.Rooms.RoomOf(client.RoleId)?.Member(client.RoleId)?.m_nRoomPos == push.m_nNewPos)
            {
                return (0, push);
            }
        }

        return (client.Read<GameMsg_S2C_ChangeRoomRoleTypeFail>().m_nMsgCode, null);
    }

    [Fact]
    public void A_walk_in_the_wait_room_is_kept_and_reaches_the_rooms_other_members_only()
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        host.Read<GameMsg_S2C_NotifyEnterPlayer>();
        var outsider = Player("outsider");

        guest.Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = 1.5f, m_fPosZ = -3, m_fAngle = 90 } });
        var seen = host.Read<GameMsg_S2C_NotifyPlayerMoveTo>().m_mapPlayerPosition[guest.RoleId];
        Assert.Equal((1.5f, -3f, 90f), (seen.m_fPosX, seen.m_fPosZ, seen.m_fAngle));
        var kept = Server.Rooms.Find(roomId)!.Member(guest.RoleId)!.m_position;
        Assert.Equal((1.5f, -3f), (kept.m_fPosX, kept.m_fPosZ));
        // The mover gets no echo of his own walk, and a player outside the room hears nothing of
        // it.
        Assert.Null(guest.TryRead<GameMsg_S2C_NotifyPlayerMoveTo>(Quiet));
        Assert.Null(outsider.TryRead<GameMsg_S2C_NotifyPlayerMoveTo>(Quiet));

        // A point that is no usable place is not kept and not passed on.
        guest.Send(new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = new PlayerPosition { m_fPosX = float.NaN } });
        Assert.Null(host.TryRead<GameMsg_S2C_NotifyPlayerMoveTo>(Quiet));
        // The invalid point leaves the earlier one standing: x is still 1.5 and was not reset to
        // zero or overwritten with NaN.
        Assert.Equal(1.5f, Server.Rooms.Find(roomId)!.Member(guest.RoleId)!.m_position.m_fPosX);
    }

    [Fact]
    public void A_member_switches_between_dancing_and_watching_while_the_room_waits_and_every_member_sees_the_move()
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        var outsider = Player("outsider");

        Assert.Equal(RoomService.NotInRoom, Switch(outsider, false).Code);
        // The guest entered as a dancer, so asking to dance is no change, and the server answers
        // with a bad request instead of a silent success. The same holds further down when he asks
        // to watch twice.
        Assert.Equal(RoomService.BadRequest, Switch(guest, true).Code);

        var (code, push) = Switch(guest, false);
        Assert.Equal(0u, code);
        Assert.Equal(((short)1, (short)RoomService.DancerSeats, (byte)ERoomRoleType.ERoomRoleType_Audience), (push!.m_nOldPos, push.m_nNewPos, push.m_nRoomRoleType));
        var seen = host.Read<GameMsg_S2C_ChangeRoomRoleTypeSuc>();
        Assert.Equal((push.m_nOldPos, push.m_nNewPos), (seen.m_nOldPos, seen.m_nNewPos));
        var watching = Server.Rooms.Find(roomId)!.Member(guest.RoleId)!.m_position;
        // A watcher stands at the x of his seat but moved back by AudienceDepth, so the audience
        // forms its own row behind the dancers, who stand at z 0.
        Assert.Equal((RoomService.SeatSpot(push.m_nNewPos).m_fPosX, -RoomService.AudienceDepth), (watching.m_fPosX, watching.m_fPosZ));
        Assert.Equal(RoomService.BadRequest, Switch(guest, false).Code);

        // The dancer seats fill with bots: the guest can no longer go back to dancing, until a seat is free.
        Assert.Equal(3, Server.Bots.Fill(host.RoleId, 3));
        // The guest gave up seat 1 when he went to watch, and the three bots with the host now
        // fill the four dancer seats. He has no claim to his old place.
        Assert.Equal(RoomService.NoSuchSeat, Switch(guest, true).Code);
        host.Send(new GameMsg_C2S_KickPlayer { m_nPos = 2 });
        // The notice tells that seat 2 is free. The guest asks over his own connection, so without
        // this wait he might be refused as before.
        host.Read<GameMsg_S2C_NotifyQuitePlayer>();
        (code, push) = Switch(guest, true);
        // He gets seat 2, the one just freed, and not the seat 1 he started from.
        Assert.Equal((0u, (short)2, (byte)ERoomRoleType.ERoomRoleType_Dancer), (code, push!.m_nNewPos, push.m_nRoomRoleType));

        // The host may watch his own room too; nobody switches once the dance has begun.
        Assert.Equal(0u, Switch(host, false).Code);
        Ready(guest);
        var room = Server.Rooms.Find(roomId)!;
        // Polls the server's own record, since the guest's ready message and the host's start come
        // over different connections. Unread pushes of other kinds do not matter this way, and the
        // five seconds just bound a failing run.
        Assert.True(SpinWait.SpinUntil(() => room.Member(guest.RoleId)!.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready, TimeSpan.FromSeconds(5)));
        host.Send(new GameMsg_C2S_RequestToStart());
        host.Read<GameMsg_S2C_Preparing>();
        Assert.Equal(RoomService.DanceRunning, Switch(host, true).Code);
    }

    /// <summary>
    /// The rows differ in who watches. A host may watch if the guest dances, and a watching guest
    /// must still report ready. In the last row both people watch, so the bot would be the sole
    /// dancer and the start is refused with NoDancers although everybody is ready.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 0u)]
    [InlineData(false, true, false, RoomService.NotAllReady)]
    [InlineData(false, true, true, 0u)]
    [InlineData(true, false, true, 0u)]
    [InlineData(true, true, true, RoomService.NoDancers)]
    public void The_start_needs_every_member_ready_the_audience_too_and_a_person_to_dance(bool hostWatches, bool guestWatches, bool guestReady, uint refusal)
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        Server.Bots.Fill(host.RoleId, 1);
        if (hostWatches)
        {
            Assert.Equal(0u, Switch(host, false).Code);
        }

        if (guestWatches)
        {
            Assert.Equal(0u, Switch(guest, false).Code);
        }

        var room = Server.Rooms.Find(roomId)!;
        if (guestReady)
        {
            Ready(guest);
            Assert.True(SpinWait.SpinUntil(() => room.Member(guest.RoleId)!.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready, TimeSpan.FromSeconds(5)));
        }

        host.Send(new GameMsg_C2S_RequestToStart());
        if (refusal != 0)
        {
            Assert.Equal(refusal, host.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode);
            // A refused start must leave the room waiting, otherwise later entries and switches
            // would be turned away as if a dance ran.
            Assert.False(room.Started);
            return;
        }

        host.Read<GameMsg_S2C_Preparing>();
        guest.Read<GameMsg_S2C_Preparing>();
        var dancers = room.Info.m_listPlayers.Where(room.IsDancer).Select(p => p.m_nRoleID).ToList();
        // Bots are let through by their id, without asking the dance for them; for the people in
        // dancer seats the dance itself must know them.
        Assert.All(dancers, id => Assert.True(BotPlayers.IsBot(id) || Server.Dance.IsDancing(id)));
        // With the next line this ties the dance to the seat: whoever watches got the preparing
        // message too but is not counted among the dancers.
        Assert.Equal(!hostWatches, Server.Dance.IsDancing(host.RoleId));
        Assert.Equal(!guestWatches, Server.Dance.IsDancing(guest.RoleId));
    }

    [Fact]
    public void Only_dancers_dance_the_audience_watches_it_and_a_room_of_watching_people_does_not_start()
    {
        var (host, roomId) = Room();
        var watcher = Player("watcher");
        Enter(watcher, roomId);
        Assert.Equal(0u, Switch(watcher, false).Code);
        Assert.Equal(0u, Switch(host, false).Code);
        Server.Bots.Fill(host.RoleId, 1);
        watcher.Read<GameMsg_S2C_NotifyEnterPlayer>();

        // Both people watch, a bot alone would dance: nobody to dance the dance.
        Ready(watcher);
        var room = Server.Rooms.Find(roomId)!;
        Assert.True(SpinWait.SpinUntil(() => room.Member(watcher.RoleId)!.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready, TimeSpan.FromSeconds(5)));
        host.Send(new GameMsg_C2S_RequestToStart());
        Assert.Equal(RoomService.NoDancers, host.Read<GameMsg_S2C_RequestToStartFail>().m_nMsgCode);

        // Going back to a dancer seat is enough for the host. He sends no ready message, and the
        // start right after it succeeds.
        Assert.Equal(0u, Switch(host, true).Code);
        host.Send(new GameMsg_C2S_RequestToStart());
        var code = host.Read<GameMsg_S2C_Preparing>().m_strCheckCode;
        Assert.Equal(code, watcher.Read<GameMsg_S2C_Preparing>().m_strCheckCode);
        Assert.False(Server.Dance.IsDancing(watcher.RoleId));
        Assert.True(Server.Dance.IsDancing(host.RoleId));

        // The watcher's own reports count for nothing; he sees the start once the dancers have loaded.
        watcher.Send(new GameMsg_C2S_WaitToStart());
        // The host has not reported yet, so silence here shows that the watcher's report neither
        // starts the dance nor is counted as a dancer's.
        Assert.Null(watcher.TryRead<GameMsg_S2C_StartDancing>(Quiet));
        host.Send(new GameMsg_C2S_WaitToStart());
        watcher.Read<GameMsg_S2C_StartDancing>();
        // The host is the one person dancing, so his report alone brings the dance to its end; the
        // bot is not waited for.
        host.Send(new GameMsg_C2S_WaitToEnd());
        var results = watcher.Read<GameMsg_S2C_EndDancing>().m_listResult;
        Assert.DoesNotContain(results, r => r.m_nRoleID == watcher.RoleId);
        Assert.Contains(results, r => r.m_nRoleID == host.RoleId);
        // The watcher sees the results of the others but is paid nothing himself.
        Assert.Null(watcher.TryRead<GameMsg_S2C_DanceReward>(Quiet));
    }

    /// <summary>
    /// When a room is created, a mode that does not exist, such as 0 or 9, falls back to mode 1. A
    /// later change of the dance is stricter and refuses mode 5 with BadMode.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(0, 1)]    // no mode: the first
    [InlineData(9, 1)]
    public void Who_enters_a_room_learns_its_dance_mode_the_mode_it_was_created_with(byte asked, byte mode)
    {
        var host = Player("host");
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Modes", m_nScene = 101, m_nMusicMode = asked } });
        var roomId = host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
        // This also uses up the host's own copy of the setting, which the silence check at the end
        // needs.
        Assert.Equal(mode, host.Read<GameMsg_S2C_ChangeDanceInfoSuc>().m_danceInfo.m_nMusicMode);

        var guest = Player("guest");
        // Sent by hand because Enter would read the dance setting and throw it away, and that
        // setting is what is tested.
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        guest.Read<GameMsg_S2C_CreateRoomSuc>();
        Assert.Equal(mode, guest.Read<GameMsg_S2C_ChangeDanceInfoSuc>().m_danceInfo.m_nMusicMode);
        // Only the one entering is told: the host's setting did not change.
        Assert.Null(host.TryRead<GameMsg_S2C_ChangeDanceInfoSuc>(Quiet));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void The_server_seats_its_setting_of_ready_bots_in_every_new_room(int bots, int members)
    {
        // Has to be set before the room is made, as the server applies it to new rooms.
        Server.Rooms.BotsPerNewRoom = bots;
        var (host, roomId) = Room();
        // The bots come in after the host, as anybody would, and are ready at once.
        Assert.All(Enumerable.Range(0, bots), _ => Assert.True(BotPlayers.IsBot(host.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID)));
        Assert.All(Enumerable.Range(0, bots), _ => Assert.Equal((byte)ERoomRoleState.ERoomRoleState_Ready, host.Read<GameMsg_S2C_ChangeRoomRoleStateSuc>().m_nNewState));
        // The host and his bots: no bots leave 1 member, three bots fill the four dancer seats.
        Assert.Equal(members, Server.Rooms.Find(roomId)!.Info.m_listPlayers.Count);
    }

    /// <summary>
    /// The refused rows each have one thing wrong, so the code tells which check fired: song,
    /// stage, mode or level, the last two sharing BadMode. Song 0 is accepted and stands for a
    /// random choice.
    /// </summary>
    [Theory]
    [InlineData(1002u, 2, 2, 202, 0u)]
    [InlineData(0u, 3, 3, 203, 0u)]
    [InlineData(4242u, 1, 1, 201, RoomService.BadSong)]
    [InlineData(1007u, 1, 1, 201, RoomService.BadSong)]    // hidden
    [InlineData(1006u, 1, 1, 201, RoomService.BadSong)]    // not for this mode
    [InlineData(1001u, 1, 1, 101, RoomService.BadStage)]   // a wait stage
    [InlineData(1001u, 5, 1, 201, RoomService.BadMode)]
    [InlineData(1001u, 1, 4, 201, RoomService.BadMode)]
    public void The_dance_choice_is_checked_against_the_song_and_stage_tables(uint song, byte mode, byte level, int stage, uint refusal)
    {
        var (host, roomId) = Room();
        var guest = Player("guest");
        Enter(guest, roomId);
        host.Send(new GameMsg_C2S_ChangeDanceInfo { m_danceInfo = new DanceInfo { m_nMusicID = song, m_nMusicMode = mode, m_nMusicLevel = level, m_nScene = stage } });
        if (refusal != 0)
        {
            Assert.Equal(refusal, host.Read<GameMsg_S2C_ChangeDanceInfoFail>().m_nMsgCode);
            // A refused choice leaves the song at 0, the value a new room has, so no part of the
            // request was taken over.
            Assert.Equal(0u, Server.Rooms.Find(roomId)!.Dance.m_nMusicID);
            return;
        }

        var seen = guest.Read<GameMsg_S2C_ChangeDanceInfoSuc>().m_danceInfo;
        Assert.Equal((song, mode, level, stage), (seen.m_nMusicID, seen.m_nMusicMode, seen.m_nMusicLevel, seen.m_nScene));
        Ready(guest);
        // Holds the host back until the guest's readiness has arrived at the server; the start
        // would otherwise risk a NotAllReady.
        host.Read<GameMsg_S2C_ChangeRoomRoleStateSuc>();
        host.Send(new GameMsg_C2S_RequestToStart());
        var dance = host.Read<GameMsg_S2C_Preparing>().m_info;
        // A random choice is a real song of the mode by the time the dance begins; the room keeps "random".
        Assert.Contains(dance.m_nMusicID, song == 0 ? Server.Content.SongsOf(mode) : [song]);
        // For the random row this means the drawn song goes into the dance alone, and the room
        // keeps 0, so the choice stays random and is not replaced by the song that was drawn.
        Assert.Equal(song, Server.Rooms.Find(roomId)!.Dance.m_nMusicID);
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        // Uses the real time and not the scope's clock, which stands still unless a test moves it
        // and would let a failed wait run forever.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            // The condition is tried before the deadline, so one that already holds returns at
            // once; one that never holds fails the test after ten seconds and names what was
            // missing.
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            Thread.Sleep(1);
        }
    }
}

/// <summary>A local game server on a temporary database with the sample content's tables, and its players.</summary>
public sealed class RoomServerScope : IDisposable
{
    /// <summary>
    /// The scope owns these clients. A test may close one early to play a lost connection, and
    /// Close then disposes it a second time, so that must stay harmless.
    /// </summary>
    private readonly List<GameWireClient> _clients = [];
    /// <summary>
    /// A folder of its own for each scope keeps tests from seeing one another's accounts and lets
    /// Dispose delete everything in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-rooms-").FullName;

    /// <summary>
    /// Field and property initializers run before the constructor body, so the folder and the clock
    /// that Open needs exist by now.
    /// </summary>
    public RoomServerScope() => Server = Open();

    /// <summary>
    /// Restart puts a new server here, so a test should read this property again afterwards and not
    /// hold on to the old object.
    /// </summary>
    public GameServer Server { get; private set; }

    /// <summary>The server's clock, which moves only when a test moves it.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));

    public string DbPath => Path.Combine(_dir, GameStore.FileName);

    /// <summary>
    /// Loaded once and shared by every scope in the process. A test that altered these tables would
    /// change them for the others as well.
    /// </summary>
    public static ServerContent SampleContent { get; } = ServerContent.FromFolder(RepositoryRoot.Combine("content", "tables"));

    public GameWireClient Player(string name, byte sex = 0)
    {
        var client = GameWireClient.LoggedIn(Server, name, sex);
        // Remembered here so that callers need not dispose their players themselves.
        _clients.Add(client);
        return client;
    }

    /// <summary>Closes the server and opens a new one on the same database, as a restart does.</summary>
    public void Restart()
    {
        // Close also ends the players' connections, so clients from before the restart are of no
        // use after it and the players must log in again. The folder stays, which is how the
        // accounts survive.
        Close();
        Server = Open();
    }

    public void Dispose()
    {
        // The server works on a database in this folder, so it is shut down before the folder is
        // deleted; an open file could make the deletion fail.
        Close();
        Directory.Delete(_dir, recursive: true);
    }

    private GameServer Open()
    {
        // The infinite interval keeps heartbeats from coming due, so they cannot mix with the
        // messages a test expects. The store is opened on the same path each time, which lets a
        // restarted server find the earlier data.
        var server = new GameServer(new AccountStore(new GameStore(DbPath)), SampleContent, Clock) { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        server.Start(0);
        return server;
    }

    private void Close()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        // Emptied so that players from before a restart are not disposed again when the scope
        // ends.
        _clients.Clear();
        Server.Dispose();
    }
}
