/*
 * Plays rooms through against a real local server: creation, bots, refusal, kicking, seats,
 * invitations and a dance to its results. LoginWithRole brings each test to the same start, a
 * player with a role standing in the capital. From there a test records the events it expects,
 * sends through CRoom or CDance, and pumps until the server's answers have changed CurrRoomData or
 * the dance data. Bots are seated directly on the server or invited by the client, and one test
 * adds a second player as a bare wire client.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// A room's whole road against the real local server: create with a password, bots join, ready, start; bots
/// invited from the invitation list, the move to the audience and back, and an invitation into another room.
/// </summary>
public sealed class RoomRoadTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The argument names only the account; the role is \"Host\" in every test. Entering the
    /// capital raises the same CreateRoomSuc event as a room of one's own, so the helper waits for
    /// it here. Without that wait a test's own recorder could take the capital for its new room.
    /// </summary>
    private void LoginWithRole(string name)
    {
        var logins = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        var require = _h.Record<RequireCreateRoleResEventArgs>(RequireCreateRoleResEventArgs.EventId);
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Connect();
        _h.CreateAccount(name, "secret-1");
        _h.Hub.CLogin.TovaniLogin(name, "secret-1");
        // Waits for the role request as well as the login result, since a role can be created only
        // once the server has asked for it.
        _h.PumpUntil(() => logins.Count > 0 && require.Count > 0, "the role request");
        _h.Hub.CPlayer.SendCreateRole("Host", SexType.Girl, new(), new());
        var capital = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        _h.PumpUntil(() => created.Count > 0 && _h.Hub.CPlayer.RoleInfo is not null, "the role data");
        _h.PumpUntil(() => capital.Count > 0, "the capital");
    }

    [Fact]
    public void A_room_with_a_password_fills_with_three_bots_gets_ready_and_starts()
    {
        LoginWithRole("host");
        var room = _h.Hub.CRoom;
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        room.SendMsgCreateRoom(ERoomType.ERoomType_Common, new CreateRoomInfo { m_strName = "Four", m_strPassword = "pw", m_nScene = 1, m_nMusicMode = 1 });
        _h.PumpUntil(() => entered.Count > 0, "the new room");
        Assert.True(room.CurrRoomData.HasPwd);
        Assert.True(room.SelfInfo!.m_bHost);

        var self = _h.Hub.CPlayer.RoleInfo!.RoleID;
        // Fill returns how many bots it seated: three here beside the host, and 0 further down,
        // where all four seats are taken.
        Assert.Equal(3, _h.Server.Bots.Fill(self, 3));
        // Seats and readiness arrive separately, so both are waited for; the dance is started only
        // from a room where all are ready.
        _h.PumpUntil(() => room.CurrRoomData.AllPlayer.Count == 4 && room.CurrRoomData.IsAllReady(), "three ready bots");
        Assert.Equal([0, 1, 2, 3], room.CurrRoomData.AllPlayer.Select(p => (int)p.m_nRoomPos));
        Assert.Equal(0, _h.Server.Bots.Fill(self, 1));

        var lists = _h.Record<GetRoomListResEventArgs, uint>(GetRoomListResEventArgs.EventId, e => e.TotalCount);
        room.SendMsgGetRoomList(ERoomType.ERoomType_Common, true, 0, 0);
        _h.PumpUntil(() => lists.Count > 0, "the room list");
        // Single also shows that the capital, a room too, is not listed among the common ones. The
        // brief tells only that there is a password, and its count of 4 includes the bots.
        var brief = Assert.Single(room.m_RoomBriefInfoList);
        Assert.Equal((true, (ushort)4, "Four"), (brief.m_bHasPwd, brief.m_nCurCount, brief.m_strName));

        var preparing = _h.Record<DancePreparingEventArgs>(DancePreparingEventArgs.EventId);
        _h.Hub.CDance.SendMsgStartDance();
        _h.PumpUntil(() => preparing.Count > 0, "the dance preparation");
        // The key comes with the server's preparation message, so its length shows that the
        // message's data was taken over, not just that the event was raised.
        Assert.Equal(32, _h.Hub.CDance.danceData.CheckKey.Length);
        Assert.Equal(0, _h.WaitBalance);
    }

    [Fact]
    public void The_wrong_password_asks_for_it_and_a_kicked_bot_leaves()
    {
        LoginWithRole("host2");
        var room = _h.Hub.CRoom;
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        room.SendMsgCreateRoom(ERoomType.ERoomType_Common, new CreateRoomInfo { m_strName = "Locked", m_strPassword = "pw" });
        _h.PumpUntil(() => entered.Count > 0, "the new room");
        var self = _h.Hub.CPlayer.RoleInfo!.RoleID;
        _h.Server.Bots.Fill(self, 2);
        _h.PumpUntil(() => room.CurrRoomData.AllPlayer.Count == 3, "two bots");

        var fails = _h.Record<EnterRoomFailEventArgs, (uint, bool)>(EnterRoomFailEventArgs.EventId, e => (e.MsgCode, e.IsNeedPassword));
        // The player knocks at the room they are already in. The answer still turns on the
        // password, and its flag tells the client to ask for one.
        room.SendMsgEnterRoom(ERoomType.ERoomType_Common, room.CurrRoomData.RoomNumb, "nope");
        _h.PumpUntil(() => fails.Count > 0, "the refusal");
        Assert.Equal((RoomService.WrongPassword, true), fails[0]);

        // The host sits at index 0, so index 1 is the first bot.
        var bot = room.CurrRoomData.AllPlayer[1];
        // Arrivals are recorded as 0, so a bot coming in can never pass for the kicked one going
        // out.
        var left = _h.Record<ScenePlayerChangeEventArgs, uint>(ScenePlayerChangeEventArgs.EventID, e => e.IsEnter ? 0 : e.RoleID);
        // Kicking asks for confirmation through a message box. This handler presses OK at once and
        // has to be subscribed before the request, or the kick would never be sent.
        _h.Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) => ((ShowMessageBoxEventArgs)e).OK?.Invoke());
        room.SendMsgKickPlayer(bot.m_nRoleID);
        _h.PumpUntil(() => left.Contains(bot.m_nRoleID), "the kicked bot leaving");
        // The seat stays empty and nobody moves up: seats 0, 1, 2 become 0, 2.
        Assert.Equal([0, 2], room.CurrRoomData.AllPlayer.Select(p => (int)p.m_nRoomPos));
    }

    [Fact]
    public void An_invited_bot_takes_a_seat_and_the_player_goes_to_the_audience_and_back()
    {
        LoginWithRole("host3");
        var room = _h.Hub.CRoom;
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        room.SendMsgCreateRoom(ERoomType.ERoomType_Common, new CreateRoomInfo { m_strName = "Open", m_nScene = 1, m_nMusicMode = 1 });
        _h.PumpUntil(() => entered.Count > 0, "the new room");

        room.SendMsgInvitePlayer(ERoomInviteType.ERoomInviteType_OnLine, [BotPlayers.InviteId]);
        // The bot's arrival and the end of the wait mask are separate steps, so both are waited
        // for before the next request raises a mask again.
        _h.PumpUntil(() => room.CurrRoomData.AllPlayer.Count == 2 && _h.WaitBalance == 0, "the invited bot");

        // To the audience and back: the own record moves seats, the seats are told, the wait mask comes down.
        var moves = _h.Record<SyncRoomRoleTypeEventArgs, uint>(SyncRoomRoleTypeEventArgs.EventId, e => e.RoleID);
        // One reference for the whole test: the moves have to change this record in place, as the
        // checks read the seat and role type from it.
        var self = room.SelfInfo!;
        room.SendMsgChangeRoomRoleType(false);
        _h.PumpUntil(() => moves.Count > 0, "the move to the audience");
        // Audience places are numbered on from the dancers' seats, so the first of them equals
        // DancerSeats.
        Assert.Equal((RoomService.DancerSeats, (byte)ERoomRoleType.ERoomRoleType_Audience, self.m_nRoleID), (self.m_nRoomPos, self.m_nRoleType, moves[0]));
        Assert.Equal([room.CurrRoomData.AllPlayer[1].m_nRoleID], room.CurrRoomData.GetListDancer().Select(p => p.m_nRoleID));
        room.SendMsgChangeRoomRoleType(true);
        _h.PumpUntil(() => moves.Count > 1, "the move back");
        // Seat 0 was left free meanwhile, so the player returns to it.
        Assert.Equal((0, (byte)ERoomRoleType.ERoomRoleType_Dancer), (self.m_nRoomPos, self.m_nRoleType));
        // The flag marks a change still waiting for its answer; left set, it would show the second
        // move as unfinished.
        Assert.False(room.isSendChangeRoleType);
        Assert.Equal(0, _h.WaitBalance);
    }

    [Fact]
    public void A_player_in_the_capital_invited_into_a_room_is_not_asked_and_stays()
    {
        LoginWithRole("guest4");
        var room = _h.Hub.CRoom;
        var self = _h.Hub.CPlayer.RoleInfo!.RoleID;
        // A second player without client managers, who sends and reads messages by hand. Being a
        // local using, it is closed before Dispose takes the harness down.
        using var inviter = GameWireClient.LoggedIn(_h.Server, "inviter4");
        inviter.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Party", m_strPassword = "pw", m_nScene = 1, m_nMusicMode = 1 } });
        var roomId = inviter.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;

        var boxes = _h.Record<ShowMessageBoxEventArgs>(ShowMessageBoxEventArgs.EventId);
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        inviter.Send(new GameMsg_C2S_InvitePlayer { mInviteType = (byte)ERoomInviteType.ERoomInviteType_OnLine, mInviteList = [self] });
        // Code 0 means that the server accepted the invitation, so the silence checked below is
        // the client's own decision and not a refusal.
        Assert.Equal(0u, inviter.Read<GameMsg_S2C_InvitePlayerRes>().m_nMsgCode);

        // The invitation went out before this list's answer: once the answer is in, the invitation was heard and ignored.
        var lists = _h.Record<GetRoomListResEventArgs>(GetRoomListResEventArgs.EventId);
        room.SendMsgGetRoomList(ERoomType.ERoomType_Common, true, 0, 0);
        _h.PumpUntil(() => lists.Count > 0, "the room list after the invitation");
        Assert.Empty(boxes);
        Assert.Empty(entered);
        Assert.NotEqual(roomId, room.CurrRoomData.RoomNumb);
    }

    [Fact]
    public void The_results_of_a_room_dance_name_every_dancer_and_the_room_knows_its_mode_from_the_start()
    {
        LoginWithRole("host3");
        var room = _h.Hub.CRoom;
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        // Recorded before the room is created, because the dance setting follows the creation
        // without being asked for.
        var synced = _h.Record<SyncDanceInfoEventArgs>(SyncDanceInfoEventArgs.EventId);
        room.SendMsgCreateRoom(ERoomType.ERoomType_Common, new CreateRoomInfo { m_strName = "Named", m_nScene = 101, m_nMusicMode = 2 });
        _h.PumpUntil(() => entered.Count > 0 && synced.Count > 0, "the new room and its dance setting");
        // Known from the room's setting alone; no dance has been started yet.
        Assert.Equal(DanceModeType.Bubble, _h.Hub.CDance.CurrentDanceMode);

        var self = _h.Hub.CPlayer.RoleInfo!.RoleID;
        Assert.Equal(3, _h.Server.Bots.Fill(self, 3));
        _h.PumpUntil(() => room.CurrRoomData.AllPlayer.Count == 4, "three bots");

        var started = _h.Record<DanceStartDancingEventArgs>(DanceStartDancingEventArgs.EventId);
        var ended = _h.Record<DanceEndDancingEventArgs>(DanceEndDancingEventArgs.EventId);
        _h.Hub.CDance.SendMsgStartDance();
        // The steps of a dance build on each other: the preparation brings the key, then the
        // client reports that it is ready, the server starts, the client reports its end, and the
        // results follow. Each wait keeps the next report from going out too early.
        _h.PumpUntil(() => _h.Hub.CDance.danceData.CheckKey.Length == 32, "the dance preparation");
        _h.Hub.CDance.SendMsgWaitToStart();
        _h.PumpUntil(() => started.Count > 0, "the start");
        _h.Hub.CDance.SendMsgWaitToEnd();
        _h.PumpUntil(() => ended.Count > 0, "the results");

        var rows = _h.Hub.CDance.LastResult!.playerList;
        // Both sides are sorted the same way, because the order of the results need not be the
        // order of the seats.
        var names = rows.Select(r => r.PlayerInfo.m_strRoleName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(room.CurrRoomData.AllPlayer.Select(p => p.m_strRoleName).Order(StringComparer.Ordinal), names);
        Assert.Contains("Host", names);
        Assert.Equal(3, names.Count(n => n.StartsWith(BotPlayers.InviteName, StringComparison.Ordinal)));
        // A row joins a result with a player's record; differing ids would show a score under
        // another dancer's name.
        Assert.All(rows, r => Assert.Equal(r.Result.m_nRoleID, r.PlayerInfo.m_nRoleID));
    }
}
