/*
 * Drives ClientRoom with server replies and pushes, and checks the member list, the messages sent,
 * the boxes and tips shown, the wait mask and the events. Enter puts the player in a room with the
 * given members; a member with the id Self is the player. Pushes go straight to the room's On
 * methods or through handlers on the manager's progressers, and answers to a request go through
 * the handler for that request. Some events are queued, so tests call Drain before they look at
 * them. Sent returns the messages since its last call, so tests call it once to drop earlier ones.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using static Corvale.Game.Tests.Client.ClientScope;

namespace Corvale.Game.Tests.Client;

public sealed class ClientRoomTests : IDisposable
{
    private const uint Self = 42;
    private readonly ClientScope _s = new();

    public ClientRoomTests()
    {
        Room.SelfRoleId = () => Self;
        // The rows are chosen to differ in type, places and item, so that the card list test can
        // tell filter from order. Card 1 is the once card of the action tests, card 3 is the
        // vehicle in the invitation tests, and card 5 has a room type that keeps it out of the
        // lists.
        Config_t_animation_card.Instance = Config_t_animation_card.FromRows(
            new Item_t_animation_card { f_id = 1, f_type = 1, f_anim_type = 1, f_player_count = 1, f_item = 30 },
            new Item_t_animation_card { f_id = 2, f_type = 1, f_anim_type = 2, f_player_count = 2, f_item = 20 },
            new Item_t_animation_card { f_id = 3, f_type = 2, f_anim_type = 3, f_player_count = 2, f_item = 10 },
            new Item_t_animation_card { f_id = 4, f_type = 1, f_anim_type = 2, f_player_count = 0, f_item = 25 },
            new Item_t_animation_card { f_id = 5, f_type = 1, f_anim_type = 2, f_player_count = 2, f_item = 5, f_room_type = 1 },
            new Item_t_animation_card { f_id = 6, f_type = 2, f_anim_type = 3, f_player_count = 1, f_item = 11 });
    }

    public void Dispose()
    {
        // The card table is static, so it is emptied for tests in other classes.
        Config_t_animation_card.Instance = null;
        _s.Dispose();
    }

    private ClientRoom Room => _s.Hub.CRoom;

    private void Enter(byte type, params RoomPlayerInfo[] members) =>
        Room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc { m_info = ClientScope.Room(type, members) });

    private short[] Positions => [.. Room.CurrRoomData.AllPlayer.Select(p => p.m_nRoomPos)];

    /// <summary>
    /// Members sit at 0 to 3. In room type 2 a leaver at 1 leaves a gap, giving 0, 2, 3; in type 1
    /// those behind him move up, giving 0, 1, 2. The last case has the leaver at the end, where a
    /// dance room shows no gap either.
    /// </summary>
    [Theory]
    [InlineData((byte)2, 1, new short[] { 0, 2, 3 })]
    [InlineData((byte)1, 1, new short[] { 0, 1, 2 })]
    [InlineData((byte)3, 0, new short[] { 0, 1, 2 })]
    [InlineData((byte)2, 3, new short[] { 0, 1, 2 })]
    public void A_leaver_keeps_the_gaps_in_a_dance_room_and_renumbers_elsewhere(byte type, short leaverPos, short[] after)
    {
        Enter(type, Member(1, 0, host: true), Member(2, 1), Member(3, 2), Member(4, 3));
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = leaverPos, m_nHostPos = 0, m_nHostState = 2 });
        Assert.Equal(after, Positions);
    }

    [Fact]
    public void A_host_leave_hands_over_after_renumbering_and_the_host_event_comes_first()
    {
        Enter(1, Member(1, 0, host: true), Member(2, 1), Member(3, 2));
        var order = new List<string>();
        _s.Events.Subscribe(ChangeRoomHostResEventArgs.EventId, (_, _) => order.Add("host"));
        _s.Events.Subscribe(ScenePlayerChangeEventArgs.EventID, (_, e) => order.Add("leave " + ((ScenePlayerChangeEventArgs)e).RoleID));

        // After the host at 0 goes, the member that was at 2 sits at 1.
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 0, m_nHostPos = 1, m_nHostState = 2, m_strPassword = "new" });
        _s.Drain();

        var host = Assert.Single(Room.CurrRoomData.AllPlayer, p => p.m_bHost);
        Assert.Equal(3u, host.m_nRoleID);
        Assert.Equal((byte)2, host.m_nRoleState);
        // The leave push also carries the room's new password, which has to be taken over together
        // with the host.
        Assert.Equal("new", Room.CurrRoomData.RoomPwd);
        Assert.Equal(["host", "leave 1"], order);
    }

    [Fact]
    public void A_leave_push_at_the_own_place_never_takes_the_own_member_out()
    {
        Enter(1, Member(1, 0), Member(Self, 1), Member(3, 2));
        var events = _s.Record<ScenePlayerChangeEventArgs, uint>(ScenePlayerChangeEventArgs.EventID, e => e.RoleID);
        // Place 1 is the player's own. Leaving a room goes through its own reply, so this push
        // must neither remove the member nor renumber role 3 from 2 to 1.
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 1 });
        _s.Drain();
        Assert.Empty(events);
        Assert.Equal([1u, Self, 3u], Room.CurrRoomData.AllPlayer.Select(p => p.m_nRoleID));
    }

    [Fact]
    public void A_leave_for_an_empty_seat_fires_nothing()
    {
        // Seat 1 is a gap in a dance room, so the push finds no member there; it must not fall
        // through to the member at 2.
        Enter(2, Member(1, 0, host: true), Member(2, 2));
        var events = _s.Record<ScenePlayerChangeEventArgs, uint>(ScenePlayerChangeEventArgs.EventID, e => e.RoleID);
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 1 });
        _s.Drain();
        Assert.Empty(events);
        Assert.Equal([0, 2], Positions);
    }

    [Fact]
    public void A_duplicate_enter_push_replaces_the_member_and_pushes_before_any_room_are_ignored()
    {
        // There is no room yet, so the three pushes have no member list to change and must not
        // create a room either.
        Room.OnEnterPlayer(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = Member(9, 1) });
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 1 });
        Room.OnChangeRoomHost(new GameMsg_S2C_ChangeRoomHostSuc());
        Assert.False(Room.CurrRoomData.HasRoom);

        Enter(2, Member(Self, 0, host: true));
        Room.OnEnterPlayer(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = Member(9, 1, name: "old") });
        Room.OnEnterPlayer(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = Member(9, 1, name: "new") });
        Assert.Equal(2, Room.CurrRoomData.AllPlayer.Count);
        Assert.Equal("new", Room.CurrRoomData.GetPlayerByID(9)!.m_strRoleName);
    }

    /// <summary>
    /// The pairs show how state bytes match the enum: 1 is Wait and 2 is Ready, so (1, Ready) and
    /// (2, Wait) are real changes. For the other two no answer would be due, and a raised wait mask
    /// would stay up.
    /// </summary>
    [Theory]
    [InlineData((byte)1, ERoomRoleState.ERoomRoleState_Ready, true)]
    [InlineData((byte)2, ERoomRoleState.ERoomRoleState_Wait, true)]
    [InlineData((byte)2, ERoomRoleState.ERoomRoleState_Ready, false)]
    [InlineData((byte)1, ERoomRoleState.ERoomRoleState_Wait, false)]
    public void Asking_for_the_state_the_player_has_sends_nothing_and_shows_no_wait(byte own, ERoomRoleState ask, bool sent)
    {
        Enter(2, Member(Self, 0, state: own));
        _s.Sent();
        Room.SendMsgChangeRoomRoleState(ask);
        Assert.Equal(sent ? 1 : 0, _s.Sent().Count);
        Assert.Equal(sent ? 1 : 0, _s.WaitShows);
        Assert.Equal(sent, Room.isSelfSendChangeRoleState);
    }

    [Fact]
    public void Without_an_own_member_the_state_change_and_the_promote_do_nothing()
    {
        // Neither member has the id Self, so there is no own state to compare with and no own host
        // flag to check.
        Enter(2, Member(1, 0, host: true), Member(2, 1));
        _s.Sent();
        Room.SendMsgChangeRoomRoleState(ERoomRoleState.ERoomRoleState_Ready);
        Room.SendMsgChangeRoomHost(2);
        Assert.Empty(_s.Sent());
        Assert.Empty(_s.Boxes);
    }

    [Fact]
    public void Another_members_state_push_does_not_lower_the_own_wait()
    {
        Enter(2, Member(Self, 0), Member(2, 1));
        Room.SendMsgChangeRoomRoleState(ERoomRoleState.ERoomRoleState_Ready);
        var changed = _s.Record<ChangeRoomRoleStateResEventArgs, uint>(ChangeRoomRoleStateResEventArgs.EventId, e => e.RoleID);

        // Place 1 belongs to role 2. The push updates that member and is announced, but the own
        // request is still open, so flag and mask stay.
        Room.OnSyncRoleState(new GameMsg_S2C_ChangeRoomRoleStateSuc { m_nRolePos = 1, m_nNewState = 2 });
        Assert.Equal(1, _s.WaitBalance);
        Assert.True(Room.isSelfSendChangeRoleState);

        Room.OnSyncRoleState(new GameMsg_S2C_ChangeRoomRoleStateSuc { m_nRolePos = 0, m_nNewState = 2 });
        _s.Drain();
        Assert.Equal(0, _s.WaitBalance);
        Assert.False(Room.isSelfSendChangeRoleState);
        Assert.Equal([2u, Self], changed);
        // Both members now have state 2, one from each push.
        Assert.True(Room.CurrRoomData.IsAllReady());
    }

    [Fact]
    public void A_failed_state_change_clears_the_flag_lowers_the_wait_and_tips()
    {
        Enter(2, Member(Self, 0));
        Room.SendMsgChangeRoomRoleState(ERoomRoleState.ERoomRoleState_Ready);
        // A refusal has to undo all that the request set up; a flag left on would take the next
        // own state push for an answer.
        _s.Manager.roomProgresser.changeRoomRoleStateFailRes!(new GameMsg_S2C_ChangeRoomRoleStateFail { m_nMsgCode = 1234 });
        Assert.False(Room.isSelfSendChangeRoleState);
        Assert.Equal(0, _s.WaitBalance);
        Assert.Equal(["1234"], _s.Tips);
    }

    [Fact]
    public void Ready_queries_count_the_audience_and_the_reset_sets_everyone()
    {
        var data = new ClientRoomData(ClientScope.Room(2));
        // A room without members counts as ready, since nobody in it is waiting.
        Assert.True(data.IsAllReady());
        // The third member is audience (type 2) with state 1. He makes the room not ready, yet he
        // is left out of DancerCount, which is 2.
        Enter(2, Member(1, 0, host: true, state: 2), Member(2, 1, state: 2), Member(3, 2, state: 1, type: 2));
        Assert.False(Room.CurrRoomData.IsAllReady());
        Assert.Equal(2, Room.CurrRoomData.DancerCount);
        Room.CurrRoomData.ResetAllDancersWaiteState();
        // The host keeps state 2 through the reset; the member at 1 goes from 2 back to 1.
        Assert.Equal([2, 1, 1], Room.CurrRoomData.AllPlayer.Select(p => (int)p.m_nRoleState));
    }

    [Fact]
    public void Kick_asks_first_and_sends_the_members_place_at_the_time_of_the_ok()
    {
        Enter(1, Member(Self, 0, host: true), Member(5, 1), Member(6, 2, name: "Six"));
        _s.Sent();
        Room.SendMsgKickPlayer(6);
        var box = Assert.Single(_s.Boxes);
        Assert.Contains("Six", box.Content);
        Assert.Empty(_s.Sent());

        // Role 5 leaves while the box is open, so role 6 moves from place 2 to 1. The kick must
        // look the place up again at the OK, since the place known when the box opened would now
        // be wrong.
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 1 });
        box.Ok!();
        var kick = Assert.IsType<GameMsg_C2S_KickPlayer>(Assert.Single(_s.Sent()));
        Assert.Equal((short)1, kick.m_nPos);

        // Role 99 is not in the room, so the kick ends in a tip and adds no box.
        Room.SendMsgKickPlayer(99);
        Assert.Equal([ClientRoom.PlayerNotFoundKey], _s.Tips);
    }

    [Fact]
    public void A_members_name_prints_as_written_in_the_kick_and_invitation_boxes()
    {
        // The name holds text that reads as markup. Stripping the box content must give the name
        // back whole, which works when the room escapes it before it goes into the text.
        const string name = "[FF0000]GM[-] [b]x";
        Enter(2, Member(Self, 0, host: true), Member(5, 1, name: name));
        Room.SendMsgKickPlayer(5);
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 3, m_nInviter = 5 });

        Assert.Equal(2, _s.Boxes.Count);
        Assert.All(_s.Boxes, b => Assert.Contains(name, Corvale.Engine.Ui.UiMarkup.Strip(b.Content), StringComparison.Ordinal));
    }

    [Fact]
    public void Promote_is_for_the_host_only_and_moves_the_host_flag()
    {
        Enter(2, Member(Self, 0), Member(5, 1, host: true, state: 2));
        Room.SendMsgChangeRoomHost(Self);
        // The player is not host yet, so the request stops before its box.
        Assert.Empty(_s.Boxes);

        // The push names both members by place: the one at 1 gives up the host flag and the player
        // at 0 gets it. From then on the same kind of request does open a box.
        Room.OnChangeRoomHost(new GameMsg_S2C_ChangeRoomHostSuc { m_nOldHostPos = 1, m_nOldHostState = 1, m_nNewHostPos = 0, m_nNewHostState = 2 });
        Assert.True(Room.SelfInfo!.m_bHost);
        Assert.False(Room.CurrRoomData.GetPlayerByID(5)!.m_bHost);
        Room.SendMsgChangeRoomHost(5);
        Assert.Single(_s.Boxes);
    }

    [Fact]
    public void A_room_list_reply_replaces_the_page_and_tells_its_place_at_once()
    {
        // Nothing is drained in this test, so the page events have to fire within the reply
        // handler itself.
        var pages = _s.Record<GetRoomListResEventArgs, (ushort, uint)>(GetRoomListResEventArgs.EventId, e => (e.CurPage, e.TotalCount));
        Room.SendMsgGetRoomList(ERoomType.ERoomType_Common, true, 0, 2);
        Assert.Equal(1, _s.WaitBalance);
        _s.Manager.roomProgresser.getRoomListRes!(new GameMsg_S2C_GetRoomListRes { m_nCurPage = 2, m_nTotalCount = 9, m_RoomInfoList = [new RoomBriefInfo { m_nID = 3 }] });
        Room.SendMsgGetRoomList(ERoomType.ERoomType_Common, true, 0, 3);
        _s.Manager.roomProgresser.getRoomListRes!(new GameMsg_S2C_GetRoomListRes { m_nCurPage = 3, m_nTotalCount = 9, m_RoomInfoList = [new RoomBriefInfo { m_nID = 5 }, new RoomBriefInfo { m_nID = 6 }] });

        // Page 3 replaces page 2; an appended list would hold 3, 5 and 6.
        Assert.Equal([5u, 6u], Room.m_RoomBriefInfoList.Select(r => r.m_nID));
        Assert.Equal([((ushort)2, 9u), ((ushort)3, 9u)], pages);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void Member_syncs_change_only_a_listed_member_and_tell_at_once()
    {
        Enter(2, Member(Self, 0, host: true), Member(5, 1));
        var info = _s.Record<SyncRoomRoleInfoEventArgs, uint>(SyncRoomRoleInfoEventArgs.EventId, e => e.RoleID);
        var worn = _s.Record<SyncRoomRoleEquipedEventArgs, uint>(SyncRoomRoleEquipedEventArgs.EventId, e => e.RoleID);
        var pushes = _s.Manager.roomBroadcastProgresser;
        pushes.updateRoomRoleName!(new GameMsg_S2C_UpdateRoomRoleName { m_nRoleID = 5, m_strName = "Neo" });
        pushes.updateRoomRoleLevel!(new GameMsg_S2C_UpdateRoomRoleLevel { m_nRoleID = 5, m_nLevel = 12 });
        pushes.updateRoomEquipedItems!(new GameMsg_S2C_UpdateRoomEquipedItems { m_nRoleID = 5, m_listItems = [7, 8] });
        // Role 99 is not a member. A sync for an unknown role must neither add one nor fire an
        // event, so the counts below come from the pushes for role 5.
        pushes.updateRoomRoleName!(new GameMsg_S2C_UpdateRoomRoleName { m_nRoleID = 99, m_strName = "Ghost" });
        pushes.updateRoomEquipedItems!(new GameMsg_S2C_UpdateRoomEquipedItems { m_nRoleID = 99, m_listItems = [1] });

        var member = Room.CurrRoomData.GetPlayerByID(5)!;
        Assert.Equal("Neo", member.m_strRoleName);
        Assert.Equal(12, member.m_nLevel);
        Assert.Equal([7u, 8u], member.m_listClothes);
        // Name and level each fire the role info event, while the clothes have an event of their
        // own.
        Assert.Equal([5u, 5u], info);
        Assert.Equal([5u], worn);
        Assert.Equal(2, Room.CurrRoomData.AllPlayer.Count);
    }

    [Fact]
    public void A_room_info_push_renames_the_room_and_lowers_only_the_own_changes_wait()
    {
        Enter(2, Member(Self, 0, host: true));
        var changed = _s.Record<ChangeRoomInfoResEventArgs, bool>(ChangeRoomInfoResEventArgs.EventId, _ => true);
        // This push comes with no own request open, so it renames the room but must not lower the
        // mask below zero.
        Room.OnChangeRoomInfo(new GameMsg_S2C_ChangeRoomInfoSuc { m_strRoomName = "Other", m_strRoomPwd = "", m_bHasPwd = false });
        Room.SendMsgChangeRoomInfo("Mine", "pw");
        Assert.True(Room.isSelfChangeInfo);
        Assert.Equal(1, _s.WaitBalance);

        Room.OnChangeRoomInfo(new GameMsg_S2C_ChangeRoomInfoSuc { m_strRoomName = "Mine", m_strRoomPwd = "pw", m_bHasPwd = true });
        Assert.False(Room.isSelfChangeInfo);
        Assert.Equal(0, _s.WaitBalance);
        var room = Room.CurrRoomData;
        Assert.Equal(("Mine", "pw", true), (room.RoomName, room.RoomPwd, room.HasPwd));
        // The events wait in the queue until Drain, then both pushes are told, the foreign one
        // included.
        Assert.Empty(changed);
        _s.Drain();
        Assert.Equal(2, changed.Count);
    }

    [Fact]
    public void A_member_look_builds_a_character_over_the_same_face_and_clothes()
    {
        var look = new RoomPlayerData { sex = SexType.Girl, defaultCostumes = [3, 4] };
        var character = look.GetPlayerData();
        // The changes come after the character was built and still show in it, because both
        // objects hold the same dictionary and the same list. A copy here would freeze the
        // character at the look it was built from.
        look.facialValues[1] = 0.5f;
        look.defaultCostumes.Add(9);
        Assert.Equal(SexType.Girl, character.sex);
        Assert.Equal(0.5f, character.defaultFacialValues[1]);
        Assert.Equal([3u, 4u, 9u], character.defaultCloths);
    }

    [Fact]
    public void Quit_to_the_lobby_makes_the_hud_open_the_room_list()
    {
        // A target of 1 leaves the HUD without a screen to open; 0 is the lobby and asks for the
        // room list.
        Room.OnQuitRoomSuc(new GameMsg_S2C_QuitRoomSuc { m_nQuitTo = 1 });
        Assert.Equal(UIFlag.none, _s.Hub.CHUD.NeedOpenUI);
        Room.OnQuitRoomSuc(new GameMsg_S2C_QuitRoomSuc { m_nQuitTo = 0 });
        Assert.Equal(UIFlag.ui_choose_room, _s.Hub.CHUD.NeedOpenUI);
    }

    [Fact]
    public void An_enter_failure_reaches_the_screen_by_event_only()
    {
        var fails = _s.Record<EnterRoomFailEventArgs, bool>(EnterRoomFailEventArgs.EventId, e => e.IsNeedPassword);
        Room.SendMsgEnterRoom(ERoomType.ERoomType_Common, 7, "");
        _s.Manager.roomProgresser.enterRoomFailRes!(new GameMsg_S2C_EnterRoomFail { m_nMsgCode = 5, m_bNeedPassword = true });
        Assert.Equal([true], fails);
        // The event carries the need for a password, so the screen decides what to show and a tip
        // as well would report the failure twice.
        Assert.Empty(_s.Tips);
        Assert.Equal(0, _s.WaitBalance);
    }

    /// <summary>
    /// Each byte is divided by 100, so 57 becomes 0.57 and 100 becomes 1. A filled map replaces the
    /// old one, which is why the 0.3 under key 9 is gone from the first case; an empty map is no
    /// change.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 57, 100 }, new float[] { 0.57f, 1f })]
    [InlineData(new byte[0], new float[] { 0.3f })]
    public void Face_bytes_become_hundredths_and_an_empty_map_keeps_the_old_face(byte[] bytes, float[] expected)
    {
        var member = Member(5, 0);
        // The test reads this same object after the push, so the room has to update the member in
        // place.
        member.m_mapFaceData[9] = 0.3f;
        Enter(2, member);
        var msg = new GameMsg_S2C_UpdatFaceRemapintInfo { m_nRoleID = 5 };
        for (byte i = 0; i < bytes.Length; i++)
        {
            msg.m_mapFaceData[i] = bytes[i];
        }

        Room.OnSyncFace(msg);
        Assert.Equal(expected, member.m_mapFaceData.Values.Order());
    }

    [Fact]
    public void A_once_card_is_announced_but_never_listed_and_a_new_action_ends_both_partners_old_ones()
    {
        Enter(2, Member(Self, 0), Member(5, 1), Member(6, 2));
        var executed = _s.Record<SyncExecuteActionEventArgs, uint>(SyncExecuteActionEventArgs.EventId, e => e.ActionInfo!.m_nActionID);
        Room.OnExecuteAction(new GameMsg_S2C_NotifyExecuteAction { m_action = new ExecuteActionInfo { m_nRoleID = 5, m_nActionID = 1 } });
        // No card has the id 77, so this action is dropped without an event and the list of
        // executed ids stays at 1.
        Room.OnExecuteAction(new GameMsg_S2C_NotifyExecuteAction { m_action = new ExecuteActionInfo { m_nRoleID = 5, m_nActionID = 77 } });
        _s.Drain();
        Assert.Equal([1u], executed);
        Assert.Empty(Room.CurrRoomData.ActionList);

        Room.OnExecuteAction(new GameMsg_S2C_NotifyExecuteAction { m_action = new ExecuteActionInfo { m_nRoleID = 5, m_nActionID = 2 } });
        Room.OnExecuteAction(new GameMsg_S2C_NotifyExecuteAction { m_action = new ExecuteActionInfo { m_nRoleID = 6, m_nActionID = 4 } });
        // The player starts card 2 with role 6 as partner. That ends the solo action of 6, while
        // the action of role 5, who has no part in it, stays in the list.
        Room.OnExecuteAction(new GameMsg_S2C_NotifyExecuteAction { m_action = new ExecuteActionInfo { m_nRoleID = Self, m_nTargetRoleID = 6, m_nActionID = 2 } });
        var left = Assert.Single(Room.CurrRoomData.ActionList, a => a.m_nRoleID != 5);
        Assert.Equal(Self, left.m_nRoleID);
        // Role 6 counts as in action as a target, without an entry under his own id.
        Assert.True(Room.CurrRoomData.IsInAction(6));

        // The leaver's action ends with him.
        Room.OnQuitePlayer(new GameMsg_S2C_NotifyQuitePlayer { m_nPlayerPos = 2 });
        Assert.False(Room.CurrRoomData.IsInAction(Self));
    }

    /// <summary>
    /// One box is open at a time and the second invitation waits in the queue. After a decline its
    /// box opens, so there are 2 boxes and 1 entry; after an accept the player is taken, so it is
    /// dropped with 1 box and 0 entries.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 1, 0)]
    public void Two_invitations_decline_shows_the_second_accept_drops_it(bool accept, int boxes, int answersAfterSecond)
    {
        Enter(2, Member(Self, 0), Member(5, 1), Member(6, 2));
        _s.Sent();
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = 5 });
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 3, m_nInviter = 6 });
        Assert.Single(_s.Boxes);

        (accept ? _s.Boxes[0].Ok : _s.Boxes[0].Cancel)!();
        var answer = Assert.IsType<GameMsg_C2S_ActionInviteeResponse>(Assert.Single(_s.Sent()));
        Assert.Equal((accept, 5u), (answer.m_bAccept, answer.m_nInviter));
        // The next box waits for the server's answer to the first response, so this handler has to
        // run before the counts are checked.
        _s.Manager.roomProgresser.actionInviteeResponseRes!(new GameMsg_S2C_ActionInviteeResponseRes());

        Assert.Equal(boxes, _s.Boxes.Count);
        Assert.Equal(answersAfterSecond, Room.inviteDataQueue.Count);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_self_invite_and_an_unknown_card_are_dropped()
    {
        Enter(2, Member(Self, 0), Member(5, 1));
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = Self });
        Assert.Empty(Room.inviteDataQueue);
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 99, m_nInviter = 5 });
        // The unknown card 99 must not hold the front of the queue, or this valid invitation would
        // never get its box.
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 3, m_nInviter = 5 });
        var box = Assert.Single(_s.Boxes);
        // Card 3 is a vehicle, and the box text carries the word for riding in place of the one
        // for an action.
        Assert.Contains("骑乘", box.Content);
        Assert.Single(Room.inviteDataQueue);
    }

    [Fact]
    public void A_replaced_invitation_box_counts_as_declined_so_the_next_one_shows()
    {
        Enter(2, Member(Self, 0), Member(5, 1), Member(6, 2));
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = 5 });
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = 6 });
        // Takes the place of a click on Cancel: role 5 is answered with a decline, and the reply
        // below brings up the box for role 6.
        Room.OnInviteBoxReplaced();
        _s.Manager.roomProgresser.actionInviteeResponseRes!(new GameMsg_S2C_ActionInviteeResponseRes());
        Assert.Equal(2, _s.Boxes.Count);
        Assert.Contains("P6", _s.Boxes[1].Content);
    }

    [Fact]
    public void A_late_refusal_of_an_invitation_shows_its_box_without_lowering_a_wait_mask_it_did_not_raise()
    {
        Enter(2, Member(Self, 0), Member(5, 1));
        Room.SendMsgExecuteAction(2, 5);
        // The first reply carries no code and ends the wait for the own request, so the mask is
        // back at 0 before the refusal comes.
        _s.Manager.roomProgresser.executeActionRes!(new GameMsg_S2C_ExecuteActionRes());
        Assert.Equal(0, _s.WaitBalance);

        // Another request waits for its answer when the refusal comes.
        UIMessageMgr.ShowMsgWait(true, false);
        _s.Manager.roomProgresser.executeActionRes!(new GameMsg_S2C_ExecuteActionRes { m_nMsgCode = 146 });

        // The 1 belongs to the other request. A second lowering would take its mask away while it
        // is still waiting.
        Assert.Equal(1, _s.WaitBalance);
        Assert.Equal(ClientText.Code(146), Assert.Single(_s.Boxes).Content);
    }

    [Theory]
    [InlineData("another box after it", true)]
    [InlineData("the box hidden", true)]
    [InlineData("another box before it", false)]
    public void An_invitation_box_taken_off_the_screen_unanswered_is_declined_and_the_next_one_shows(string how, bool declined)
    {
        Enter(2, Member(Self, 0), Member(5, 1), Member(6, 2));
        _s.Sent();
        if (how == "another box before it")
        {
            // A box opened earlier is itself replaced by the invitation, which stays on the
            // screen. Replacing must count against the box that goes, not against the new one.
            UIMessageMgr.ShowMessageBoxOnlyOK("earlier", null);
        }

        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = 5 });
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 2, m_nInviter = 6 });
        Assert.Contains("P5", _s.Boxes[^1].Content);
        if (how == "another box after it")
        {
            UIMessageMgr.ShowMessageBoxOnlyOK("later", null);
        }
        else if (how == "the box hidden")
        {
            UIMessageMgr.HideMessageBoxImmediate();
        }

        _ = _s.Boxes;
        var sent = _s.Sent();
        if (!declined)
        {
            // The invitation is still on the screen, so no answer may go out on the player's
            // behalf.
            Assert.Empty(sent);
            return;
        }

        var answer = Assert.IsType<GameMsg_C2S_ActionInviteeResponse>(Assert.Single(sent));
        Assert.Equal((false, 5u), (answer.m_bAccept, answer.m_nInviter));
        _s.Manager.roomProgresser.actionInviteeResponseRes!(new GameMsg_S2C_ActionInviteeResponseRes());
        Assert.Contains("P6", _s.Boxes[^1].Content);

        // The answer's own error box comes before the next invitation's and does not decline it.
        Room.OnActionInvitee(new GameMsg_S2C_NotifyActionInvitee { m_nActionID = 3, m_nInviter = 5 });
        _s.Boxes[^1].Cancel!();
        Assert.Single(_s.Sent());
        // The code 145 opens an error box just before the box for card 3. If that error box came
        // second, it would replace the invitation and decline it unasked.
        _s.Manager.roomProgresser.actionInviteeResponseRes!(new GameMsg_S2C_ActionInviteeResponseRes { m_nMsgCode = 145 });
        Assert.Contains("骑乘", _s.Boxes[^1].Content);
        Assert.Empty(_s.Sent());
        // An invitation stays in the queue while its box is open; it leaves when it is answered.
        Assert.Single(Room.inviteDataQueue);
    }

    /// <summary>
    /// Action and Double gives cards 2 and 4, by item 20 then 25; Single gives 4 and 1, by item 25
    /// then 30. Card 4, with a player count of 0, fits both. For vehicles, Single takes in the
    /// two-seater card 3 as well, while Double leaves out card 6.
    /// </summary>
    [Theory]
    [InlineData(ActionCardType.Action, ActionCardNumber.Double, new uint[] { 2, 4 })]
    [InlineData(ActionCardType.Action, ActionCardNumber.Single, new uint[] { 4, 1 })]
    [InlineData(ActionCardType.Vehicle, ActionCardNumber.Double, new uint[] { 3 })]
    [InlineData(ActionCardType.Vehicle, ActionCardNumber.Single, new uint[] { 6, 3 })]
    [InlineData(ActionCardType.None, ActionCardNumber.Single, new uint[0])]
    public void Card_lists_by_type_and_places_most_owned_first_then_by_item(ActionCardType type, ActionCardNumber number, uint[] ids)
    {
        // Owning three of item 11 puts card 6 before card 3, although item 10 is the lower one.
        // The other cards are not owned, so their item ids decide.
        Room.ItemCount = item => item == 11 ? 3 : 0;
        // The list passed in already holds a blank row, which must not appear in the result.
        var list = Room.GetActionCardListByType(type, number, [new Item_t_animation_card()]);
        Assert.Equal(ids, list.Select(c => c.f_id));
    }

    [Fact]
    public void A_move_to_the_audience_changes_the_members_seat_and_type_and_tells_the_seats()
    {
        Enter(2, Member(1, 0, host: true), Member(Self, 1), Member(3, 2));
        var moved = _s.Record<SyncRoomRoleTypeEventArgs, uint>(SyncRoomRoleTypeEventArgs.EventId, e => e.RoleID);
        // The member at 2 moves to seat 4 and becomes audience, so he keeps his entry in the room
        // but drops out of the dancer list.
        Room.OnSyncRoleType(new GameMsg_S2C_ChangeRoomRoleTypeSuc { m_nOldPos = 2, m_nNewPos = 4, m_nRoomRoleType = 2 });
        _s.Drain();
        Assert.Equal([3u], moved);
        Assert.Equal([0, 1, 4], Positions);
        Assert.Equal([1u, Self], Room.CurrRoomData.GetListDancer().Select(p => p.m_nRoleID));

        // A move from an empty seat changes nothing and tells nobody.
        Room.OnSyncRoleType(new GameMsg_S2C_ChangeRoomRoleTypeSuc { m_nOldPos = 3, m_nNewPos = 5, m_nRoomRoleType = 2 });
        _s.Drain();
        Assert.Single(moved);
    }

    [Fact]
    public void A_refused_move_clears_its_flag_and_lowers_the_wait_mask()
    {
        Enter(2, Member(1, 0, host: true), Member(Self, 1));
        var moved = _s.Record<SyncRoomRoleTypeEventArgs, uint>(SyncRoomRoleTypeEventArgs.EventId, e => e.RoleID);
        Room.SendMsgChangeRoomRoleType(false);
        Assert.True(Room.isSendChangeRoleType);
        // A refusal is the end of the request, so the flag and the mask go back, while the seat
        // event stays silent because nobody moved.
        _s.Manager.roomProgresser.changeRoomRoleTypeFailRes!(new GameMsg_S2C_ChangeRoomRoleTypeFail { m_nMsgCode = 116 });
        _s.Drain();
        Assert.False(Room.isSendChangeRoleType);
        Assert.Equal(0, _s.WaitBalance);
        Assert.Empty(moved);
    }

    [Fact]
    public void A_room_invitation_of_the_player_is_ignored()
    {
        Enter(1, Member(Self, 0, host: true));
        _s.Sent();
        // The push is complete and valid, with room, inviter and name, so the silence below is the
        // room's choice and not a result of missing data. Neither a box nor a reply may come from
        // it.
        _s.Manager.roomProgresser.notifyInvitee!(new GameMsg_S2C_NotifyInvitee
        {
            m_info = new RoomInviterInfo { m_nRoomType = 2, m_nRoomID = 1007, m_strPassword = "", m_aInviterInfo = new InviteeInfo { m_nRoleID = 9, m_strRoleName = "Ann" } },
        });
        _s.Drain();
        Assert.Empty(_s.Boxes);
        Assert.Empty(_s.Sent());
    }

    [Fact]
    public void The_invitee_list_and_invitation_answers_only_lower_the_wait_mask()
    {
        Enter(2, Member(Self, 0, host: true));
        Room.SendMsgGetInviteeList();
        _s.Manager.roomProgresser.getInviteeListSucRes!(new GameMsg_S2C_GetInviteeListSuc { m_listPlayers = [new InviteeInfo { m_nRoleID = 5 }] });
        Room.SendMsgInvitePlayer(ERoomInviteType.ERoomInviteType_OnLine, [5]);
        // The answer has an error code, 112, and even so no tip is shown; the handler just lowers
        // the mask.
        _s.Manager.roomProgresser.invitePlayerRes!(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = 112 });
        _s.Drain();
        Assert.Empty(_s.Tips);
        Assert.Equal(0, _s.WaitBalance);
    }

    /// <summary>
    /// Watching takes both conditions: a room of type 2 and an own role type of 2. A dancer in a
    /// dance room and an audience member elsewhere each still report.
    /// </summary>
    [Theory]
    [InlineData((byte)2, (byte)2, true)]
    [InlineData((byte)2, (byte)1, false)]
    [InlineData((byte)1, (byte)2, false)]
    public void A_watcher_in_a_dance_room_reports_nothing_of_the_dance(byte roomType, byte selfType, bool watching)
    {
        Enter(roomType, Member(1, 0, host: true), Member(Self, 4, type: selfType));
        var dance = _s.Hub.CDance;
        Assert.Equal(watching, dance.IsWatching);
        _s.Sent();
        dance.SendMsgPreparingProgress(50);
        dance.SendMsgWaitToStart();
        dance.SendMsgSyncDanceScore(new GameMsg_C2S_SyncRoundScore { m_nRound = 1 });
        dance.SendMsgWaitToEnd();
        // The four calls above send one message each for a player who takes part, and none for a
        // watcher.
        Assert.Equal(watching ? 0 : 4, _s.Sent().Count);
    }
}
