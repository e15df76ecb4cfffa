/*
 * Mirrors the server's room on the client and sends the room requests. Most requests raise the
 * wait mask, which a callback or the matching push lowers again; flags mark the own requests whose
 * push goes to other members too. Push handlers change CurrRoomData first and then publish an
 * event, through Now or Queue, so that listeners read the new state. Action invitations wait in a
 * queue and are shown one at a time in the shared message box; the reply to one answer opens the
 * next. RegisterMessage must run before pushes and box events can reach these handlers.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The room the player is in and its members, kept in step with the room pushes; the room requests; and the
/// scene side of a room: moves, actions and action invitations.
/// </summary>
public sealed partial class ClientRoom : IClientSystem
{
    public const string PlayerNotFoundKey = "未找到相关玩家";
    /// <summary>
    /// Confirm puts the member's name in place of {0}, so the text found under this key has to keep
    /// that placeholder.
    /// </summary>
    public const string KickConfirmKey = "您确定要将{0}踢出房间吗？";
    public const string PromoteConfirmKey = "是否将{0}提升为房主?";
    /// <summary>
    /// ShowActionInviteMsgBox fills {0} with the inviter's name and {1} with the card's name; the
    /// vehicle text below takes the same two in the same order.
    /// </summary>
    public const string InviteActionKey = "玩家{0}邀请你一同执行{1}动作，是否同意？";
    public const string InviteVehicleKey = "玩家{0}邀请你一同骑乘{1}，是否同意？";

    private ClientRoomData? currRoomData;

    /// <summary>
    /// Replaced whole by each room list reply, never merged, so it holds just the page asked for
    /// last.
    /// </summary>
    public List<RoomBriefInfo> m_RoomBriefInfoList { get; private set; } = [];

    /// <summary>
    /// Never null: the first read makes an empty record, which lets member lookups run without a
    /// room. Ask HasRoom, not for null, to learn whether a room is held.
    /// </summary>
    public ClientRoomData CurrRoomData => currRoomData ??= new ClientRoomData();

    /// <summary>
    /// The member that the open confirmation is about; its OK action looks the member up again by
    /// this id.
    /// </summary>
    public uint tempRoleID { get; private set; }

    /// <summary>
    /// True from the own request until its answer. It tells OnChangeRoomInfo that the wait mask is
    /// up for this request and has to be lowered.
    /// </summary>
    public bool isSelfChangeInfo { get; private set; }

    public bool isSendChangeRoleType { get; private set; }

    /// <summary>
    /// The same kind of mark for the ready state: OnSyncRoleState or the failure callback takes it
    /// down.
    /// </summary>
    public bool isSelfSendChangeRoleState { get; private set; }

    /// <summary>
    /// The head is the invitation being shown or answered. It stays in the queue while its box is
    /// open, and SendMsgActionInviteeResponse takes it out.
    /// </summary>
    public Queue<ActionInviteData> inviteDataQueue { get; } = new();

    /// <summary>
    /// Stays true from the showing of a box until the server has replied to the answer, not just
    /// until the player presses a button. Invitations that arrive in between only join the queue.
    /// </summary>
    public bool isShowInviterWnd { get; private set; }

    // The invitation box asked for and not answered yet; its OK action tells our own box from any other.
    private bool inviteAwaitingAnswer;
    /// <summary>
    /// True once the show event of the invitation's own box has been seen. Until then, show events
    /// of other boxes are not taken for a replacement.
    /// </summary>
    private bool inviteBoxOnScreen;
    private Action? inviteOk;
    /// <summary>
    /// Keeps a second RegisterMessage call from subscribing twice, which would handle each box
    /// event twice.
    /// </summary>
    private bool boxesWatched;
    /// <summary>
    /// True while the reply that lowers the mask of SendMsgExecuteAction is still to come.
    /// </summary>
    private bool executePending;

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The own role id; the player manager's by default.</summary>
    public Func<uint>? SelfRoleId { get; set; }

    /// <summary>How many of an item the bag holds, for the order of the action cards; the bag's count by default.</summary>
    public Func<uint, int>? ItemCount { get; set; }

    /// <summary>What the room record's own member is, or null when the player is not among the members.</summary>
    public RoomPlayerInfo? SelfInfo => CurrRoomData.SelfInfo(SelfId);

    /// <summary>
    /// Takes the delegate's id if one is set, then the role's, and 0 when neither is known.
    /// OnQuitePlayer therefore tests for 0 before it trusts a match.
    /// </summary>
    private uint SelfId => SelfRoleId?.Invoke() ?? AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0;

    /// <summary>
    /// Looked up on each use, so a facade set later serves the next request. Without one, a request
    /// fails with an exception and is not silently lost.
    /// </summary>
    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    public void Init()
    {
    }

    public void RegisterMessage()
    {
        var net = Net;
        net.RegPushMsgCreateRoomSuc(OnCreateRoomSuc);
        net.RegPushMsgNotifyQuitRoomSuc(OnQuitRoomSuc);
        net.RegPushMsgNotifyEnterPlayer(OnEnterPlayer);
        net.RegPushMsgNotifyQuitePlayer(OnQuitePlayer);
        net.RegPushMsgNotifyChangeRoomInfo(OnChangeRoomInfo);
        net.RegPushMsgNotifyChangeRoomHost(OnChangeRoomHost);
        net.RegPushMsgSyncRoomRoleState(OnSyncRoleState);
        net.RegPushMsgSyncRoomRoleType(OnSyncRoleType);
        net.RegPushMsgNotifyInvitee(static _ => { });
        net.RegPushMsgSyncRoomRoleName(m => SyncMember(m.m_nRoleID, p => p.m_strRoleName = m.m_strName, true));
        net.RegPushMsgSyncRoomRoleLevel(m => SyncMember(m.m_nRoleID, p => p.m_nLevel = m.m_nLevel, true));
        net.RegPushMsgSyncRoomVIPInfo(m => SyncMember(m.m_nRoleID, p => p.m_nVIPLevel = m.m_nVIPLevel, true));
        // The list is copied, so the member does not share it with the message. The last argument
        // picks the event: false for equipment, true for the name, level and VIP pushes above.
        net.RegPushMsgSyncRoomEquipedItems(m => SyncMember(m.m_nRoleID, p => p.m_listClothes = [.. m.m_listItems], false));
        net.RegPushMsgSyncFaceRepaintInfo(OnSyncFace);
        // Moves go out only as an event, with a copy of the map; the positions in the member
        // records are not changed here.
        net.RegPushMsgNotifyPlayerMoveTo(m => Queue(SyncPlayerMoveEventArgs.Create(new Dictionary<uint, PlayerPosition>(m.m_mapPlayerPosition))));
        net.RegPushMsgNotifyExecuteAction(OnExecuteAction);
        net.RegPushMsgNotifyEndAction(OnEndAction);
        net.RegPushMsgNotifyActionInvitee(OnActionInvitee);
        // Without an event module the flag stays down, so a later call can still subscribe.
        if (AppInterface.EventModule is { } bus && !boxesWatched)
        {
            boxesWatched = true;
            bus.Subscribe(ShowMessageBoxEventArgs.EventId, OnMessageBoxShown);
            bus.Subscribe(HideMessageBoxEventArgs.EventId, (_, _) => OnMessageBoxGone());
        }
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
    }

    public void Update()
    {
    }

    public void SendMsgGetRoomList(ERoomType roomType, bool isAll, int extend, ushort page)
    {
        Wait(true);
        Net.SendGetRoomList(roomType, page, isAll, extend, res =>
        {
            Wait(false);
            // Stored before the event, because the event carries only the page and the total and
            // listeners take the rooms from this property.
            m_RoomBriefInfoList = res.m_RoomInfoList;
            Now(GetRoomListResEventArgs.Create(res.m_nCurPage, res.m_nTotalCount));
        });
    }

    public void SendMsgGetRoomUsageList(ushort page)
    {
        Wait(true);
        Net.SendGetRoomUsageList(page, _ => Wait(false));
    }

    /// <summary>
    /// Passes only a failure callback. Success arrives as a push, and OnCreateRoomSuc then stores
    /// the room and lowers the mask.
    /// </summary>
    public void SendMsgCreateRoom(ERoomType roomType, CreateRoomInfo info)
    {
        Wait(true);
        Net.SendCreateRoom(roomType, info, fail => FailTip(fail.m_nMsgCode));
    }

    public void SendMsgEnterRoom(ERoomType roomType, uint roomId, string password)
    {
        Wait(true);
        // A failure becomes an event and not a tip, since it also says whether a password is
        // needed and the listener has to act on that.
        Net.SendEnterRoom(roomType, roomId, password, fail =>
        {
            Wait(false);
            Now(EnterRoomFailEventArgs.Create(fail.m_nMsgCode, fail.m_bNeedPassword));
        });
    }

    public void SendMsgQuickEnterRoom(ERoomType roomType)
    {
        Wait(true);
        Net.SendQuickEnterRoom(roomType, fail => FailTip(fail.m_nMsgCode));
    }

    public void SendMsgSwitchRoom(uint roomId)
    {
        Wait(true);
        Net.SendSwitchRoom(roomId, _ => Wait(false));
    }

    /// <summary>
    /// The callback covers a refusal; after a success the mask comes down in OnQuitRoomSuc.
    /// </summary>
    public void SendMsgQuitRoom()
    {
        Wait(true);
        Net.SendQuitRoom(fail => FailBox(fail.m_nMsgCode));
    }

    /// <summary>Asks to confirm, then removes the member of that role from the room.</summary>
    public void SendMsgKickPlayer(uint roleId) => Confirm(roleId, KickConfirmKey, pos => Net.SendKickPlayer(pos, fail => FailBox(fail.m_nMsgCode)));

    /// <summary>Asks to confirm, then hands the host role to that member; only the host may.</summary>
    public void SendMsgChangeRoomHost(uint roleId)
    {
        // The pattern fails for a missing own member as well as for one who is not the host; both
        // return without a message.
        if (SelfInfo is not { m_bHost: true })
        {
            return;
        }

        Confirm(roleId, PromoteConfirmKey, pos => Net.SendChangeRoomHost(pos, fail => FailTip(fail.m_nMsgCode)));
    }

    public void SendMsgChangeRoomInfo(string roomName, string roomPassword)
    {
        // Set before sending, so that the push that confirms the change finds it. The failure
        // callback takes it back, or a later push caused by someone else would be treated as the
        // answer.
        isSelfChangeInfo = true;
        Wait(true);
        Net.SendChangeRoomInfo(roomName, roomPassword, fail =>
        {
            isSelfChangeInfo = false;
            FailBox(fail.m_nMsgCode);
        });
    }

    /// <summary>Opens or closes a seat; the answers only lower the wait mask, the room's open-seat flags stay as they are.</summary>
    public void SendMsgChangeRoomPosState(short pos, bool isOpen)
    {
        Wait(true);
        Net.SendChangeRoomPosState(pos, isOpen, _ => Wait(false), _ => Wait(false));
    }

    public void SendMsgChangeRoomRoleType(bool isDancer)
    {
        // Ended either by the callback below or by OnSyncRoleType when the push moves the own
        // member.
        isSendChangeRoleType = true;
        Wait(true);
        Net.SendChangeRoomRoleType(isDancer, _ =>
        {
            isSendChangeRoleType = false;
            Wait(false);
        });
    }

    /// <summary>Asks for a ready state; asking for the state the player has already sends nothing.</summary>
    public void SendMsgChangeRoomRoleState(ERoomRoleState roleState)
    {
        if (SelfInfo is not { } self)
        {
            Log.Warning("ClientRoom: no own member in the room; the state change is not sent.");
            return;
        }

        // Has to return before the flag and the mask go up, as no answer would come to take them
        // down.
        if (self.m_nRoleState == (byte)roleState)
        {
            return;
        }

        isSelfSendChangeRoleState = true;
        Wait(true);
        Net.SendChangeRoomRoleState(roleState, fail =>
        {
            isSelfSendChangeRoleState = false;
            FailTip(fail.m_nMsgCode);
        });
    }

    public void SendMsgPlayerMoveTo(System.Numerics.Vector3 position, float angle)
    {
        var pos = new PlayerPosition { m_fPosX = position.X, m_fPosY = position.Y, m_fPosZ = position.Z, m_fAngle = angle };
        // The own member moves at once, without waiting for the server. It gets a position object
        // of its own, so later changes to the record do not reach the message. Without an own
        // member the move is still sent.
        if (SelfInfo is { } self)
        {
            self.m_position = new PlayerPosition { m_fPosX = pos.m_fPosX, m_fPosY = pos.m_fPosY, m_fPosZ = pos.m_fPosZ, m_fAngle = pos.m_fAngle };
        }

        Net.SendPlayerMoveTo(pos);
    }

    /// <summary>
    /// Asks for an action. The reply lowers the wait mask; with another player the server may answer once more later
    /// (the invitation refused or not answered), and that late answer only shows its box.
    /// </summary>
    public void SendMsgExecuteAction(uint actionID, uint targetID)
    {
        Wait(true);
        executePending = true;
        Net.SendMsgExecuteAction(actionID, targetID, res =>
        {
            // Only the first reply may lower the mask. By the time a late answer comes, the mask
            // may belong to another request, and lowering it then would unblock the screen too
            // early.
            if (executePending)
            {
                executePending = false;
                Wait(false);
            }

            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(res.m_nMsgCode), null);
            }
        });
    }

    public void SendMsgEndAction() => Net.SendMsgEndAction();

    /// <summary>Answers the invitation at the head of the queue; accepting drops the others unanswered.</summary>
    public void SendMsgActionInviteeResponse(bool isAccept)
    {
        // An answer with nothing in the queue is ignored, so the server gets one response per
        // queued invitation at most.
        if (!inviteDataQueue.TryDequeue(out var head))
        {
            return;
        }

        // Both flags go down before anything is sent. Box events that follow, such as the hiding
        // of this very box, then find no open invitation and do not decline it a second time.
        inviteAwaitingAnswer = false;
        inviteBoxOnScreen = false;

        // With three invitations queued, accepting the first drops the other two without a
        // response to their senders. After a decline they stay and are shown in turn.
        if (isAccept && inviteDataQueue.Count > 0)
        {
            Log.Info($"ClientRoom: {inviteDataQueue.Count} other action invitation(s) dropped with the accept.");
            inviteDataQueue.Clear();
        }

        Wait(true);
        Net.SendMsgActionInviteeResponse(head.actionID, head.inviteID, isAccept, res =>
        {
            Wait(false);
            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(res.m_nMsgCode), null);
            }

            // Lowered only now that the server has replied, then the next invitation is tried. If
            // none is left, the flag stays down and the next push opens a box directly.
            isShowInviterWnd = false;
            ShowActionInviteMsgBox();
        });
    }

    /// <summary>
    /// The invitation box was taken off the screen by another box before it was answered: the invitation counts
    /// as declined, so the next one can still be shown.
    /// </summary>
    public void OnInviteBoxReplaced()
    {
        if (inviteAwaitingAnswer)
        {
            SendMsgActionInviteeResponse(false);
        }
    }

    // The one message box shows the last box asked for: another box after the invitation's takes its place.
    private void OnMessageBoxShown(object? sender, GameEventArgs e)
    {
        if (e is not ShowMessageBoxEventArgs box || !inviteAwaitingAnswer)
        {
            return;
        }

        // The OK delegate identifies the box. A match means that the invitation's box is now
        // showing; any other box after that point has taken its place and counts as a decline.
        if (box.OK == inviteOk)
        {
            inviteBoxOnScreen = true;
        }
        else if (inviteBoxOnScreen)
        {
            OnMessageBoxGone();
        }
    }

    private void OnMessageBoxGone()
    {
        // Hide events arrive for every box, so this acts only while the invitation's box is the
        // one showing. The flag drops first, which keeps a further event from declining twice.
        if (inviteBoxOnScreen)
        {
            inviteBoxOnScreen = false;
            Log.Info("ClientRoom: the action invitation's box was replaced before it was answered; it is declined.");
            OnInviteBoxReplaced();
        }
    }

    /// <summary>
    /// Shows the first invitation that still makes sense. If the head's inviter has left the room
    /// and the second is valid, the first is dropped and the second shown. With no valid one left,
    /// no box opens and the flags stay as they were.
    /// </summary>
    internal void ShowActionInviteMsgBox()
    {
        while (inviteDataQueue.TryPeek(out var head))
        {
            var card = Config_t_animation_card.Instance?.GetConfig(head.actionID);
            var inviter = CurrRoomData.GetPlayerByID(head.inviteID);
            if (card is null || inviter is null)
            {
                // An unknown card or a missing inviter leaves nothing to name in the text, so the
                // invitation is removed without a response to the server.
                inviteDataQueue.Dequeue();
                continue;
            }

            // Every type other than Action uses the vehicle text.
            var key = card.f_type == (byte)ActionCardType.Action ? InviteActionKey : InviteVehicleKey;
            // The state is complete before the box is asked for, because OnMessageBoxShown
            // compares against inviteOk and can run while that call is still under way.
            isShowInviterWnd = true;
            inviteAwaitingAnswer = true;
            inviteBoxOnScreen = false;
            inviteOk = () => SendMsgActionInviteeResponse(true);
            UIMessageMgr.ShowMessageBoxOKCancel(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientText.Get(key), UiMarkup.Escape(inviter.m_strRoleName), card.f_name),
                inviteOk,
                () => SendMsgActionInviteeResponse(false));
            return;
        }
    }

    /// <summary>
    /// Looks the member up twice, before the box opens and again on OK, since the player may leave
    /// or change places while it is open. The request needs a place and not a role id: if the
    /// member moved from place 3 to 5 meanwhile, 5 is sent.
    /// </summary>
    private void Confirm(uint roleId, string textKey, Action<short> send)
    {
        if (CurrRoomData.GetPlayerByID(roleId) is not { } member)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(PlayerNotFoundKey));
            return;
        }

        tempRoleID = roleId;
        UIMessageMgr.ShowMessageBoxOKCancel(
            string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientText.Get(textKey), UiMarkup.Escape(member.m_strRoleName)),
            () =>
            {
                if (CurrRoomData.GetPlayerByID(tempRoleID) is not { } still)
                {
                    UIMessageMgr.ShowMessageTips(ClientText.Get(PlayerNotFoundKey));
                    return;
                }

                send(still.m_nRoomPos);
            },
            null);
    }

    // A push of a room the client does not hold (it came before the room itself) changes nothing.
    private bool NoRoom(string what)
    {
        if (CurrRoomData.HasRoom)
        {
            return false;
        }

        Log.Warning($"ClientRoom: {what} without a room; ignored.");
        return true;
    }

    internal void OnCreateRoomSuc(GameMsg_S2C_CreateRoomSuc msg)
    {
        // A new record replaces the old one whole, so nothing of a former room is carried over.
        currRoomData = new ClientRoomData(msg.m_info);
        Wait(false);
        Now(CreateRoomSucEventArgs.Create());
    }

    internal void OnQuitRoomSuc(GameMsg_S2C_QuitRoomSuc msg)
    {
        Wait(false);
        // Only a quit to the lobby names the screen to open next; for other destinations, or
        // without a HUD manager, that setting is left alone.
        if ((ERoomQuitTo)msg.m_nQuitTo == ERoomQuitTo.ERoomQuitTo_Lobby && AppInterface.ClientHub?.CHUD is { } hud)
        {
            hud.NeedOpenUI = UIFlag.ui_choose_room;
        }

        Now(QuitRoomSucEventArgs.Create((ERoomType)msg.m_nRoomType, (ERoomQuitType)msg.m_nQuitType, (ERoomQuitTo)msg.m_nQuitTo));
    }

    internal void OnEnterPlayer(GameMsg_S2C_NotifyEnterPlayer msg)
    {
        if (NoRoom("enter push"))
        {
            return;
        }

        // The member is added before the event is queued, so a listener can find the new player by
        // the id it carries.
        CurrRoomData.EnterPlayer(msg.m_playerInfo);
        Queue(ScenePlayerChangeEventArgs.Create(msg.m_playerInfo.m_nRoleID, true));
    }

    internal void OnQuitePlayer(GameMsg_S2C_NotifyQuitePlayer msg)
    {
        if (NoRoom("leave push"))
        {
            return;
        }

        var room = CurrRoomData;
        // The test for 0 matters while the own id is unknown: a member with id 0 would otherwise
        // pass for the own player and could not be removed.
        if (room.GetPlayerByPos(msg.m_nPlayerPos) is { } named && named.m_nRoleID == SelfId && SelfId != 0)
        {
            // The own leave comes as the quit push: a leave at the own place means the places went out of step,
            // and removing the own character would leave the scene without its player.
            Log.Warning($"ClientRoom: leave push for place {msg.m_nPlayerPos}, the own place; the own member stays.");
            return;
        }

        var leaver = room.QuitPlayer(msg.m_nPlayerPos);
        // The place was already empty, so there is nothing to announce.
        if (leaver is null)
        {
            return;
        }

        // The message names the next host by place. The role is handed on after the leaver is out
        // of the record, and the host event is queued ahead of the one that reports the leave.
        if (leaver.m_bHost)
        {
            room.ReassignHost(msg.m_nHostPos, msg.m_nHostState, msg.m_strPassword);
            Queue(ChangeRoomHostResEventArgs.Create());
        }

        Queue(ScenePlayerChangeEventArgs.Create(leaver.m_nRoleID, false));
    }

    internal void OnChangeRoomInfo(GameMsg_S2C_ChangeRoomInfoSuc msg)
    {
        // Comes before the room check, so the own request's mask is lowered even when the push
        // itself is then ignored.
        if (isSelfChangeInfo)
        {
            isSelfChangeInfo = false;
            Wait(false);
        }

        if (NoRoom("room info push"))
        {
            return;
        }

        CurrRoomData.ChangeRoomInfo(msg.m_strRoomName, msg.m_strRoomPwd, msg.m_bHasPwd);
        Queue(ChangeRoomInfoResEventArgs.Create());
    }

    internal void OnChangeRoomHost(GameMsg_S2C_ChangeRoomHostSuc msg)
    {
        if (NoRoom("host push"))
        {
            return;
        }

        var room = CurrRoomData;
        var oldHost = room.GetPlayerByPos(msg.m_nOldHostPos);
        room.ReassignHost(msg.m_nNewHostPos, msg.m_nNewHostState, msg.m_strPassword);
        // When both places are the same, the member found is the one just made host, and clearing
        // the flag would leave the room without one. With places 2 and 4, the member at 2 loses
        // the role and takes the old host's new state.
        if (oldHost is not null && msg.m_nOldHostPos != msg.m_nNewHostPos)
        {
            oldHost.m_bHost = false;
            oldHost.m_nRoleState = msg.m_nOldHostState;
        }

        Queue(ChangeRoomHostResEventArgs.Create());
    }

    internal void OnSyncRoleState(GameMsg_S2C_ChangeRoomRoleStateSuc msg)
    {
        // Pushes name a place, not a role. If that place is empty, there is no telling whose
        // answer it was, so a pending own request is ended too and nothing else changes.
        var member = CurrRoomData.GetPlayerByPos(msg.m_nRolePos);

        // Only the answer to the own request lowers the wait mask; every member gets these pushes.
        if (isSelfSendChangeRoleState && (member is null || member.m_nRoleID == SelfId))
        {
            isSelfSendChangeRoleState = false;
            Wait(false);
        }

        if (member is null)
        {
            return;
        }

        member.m_nRoleState = msg.m_nNewState;
        Queue(ChangeRoomRoleStateResEventArgs.Create(member.m_nRoleID));
    }

    internal void OnSyncRoleType(GameMsg_S2C_ChangeRoomRoleTypeSuc msg)
    {
        // The member has to be found by the old place, before the new one is written below; after
        // that the old place no longer leads to it.
        var member = CurrRoomData.GetPlayerByPos(msg.m_nOldPos);
        if (isSendChangeRoleType && (member is null || member.m_nRoleID == SelfId))
        {
            isSendChangeRoleType = false;
            Wait(false);
        }

        if (member is null)
        {
            return;
        }

        member.m_nRoomPos = msg.m_nNewPos;
        member.m_nRoleType = msg.m_nRoomRoleType;

        // The seats and the wait room's own controls follow the move.
        Queue(SyncRoomRoleTypeEventArgs.Create(member.m_nRoleID));
    }

    /// <summary>
    /// Shared by the pushes that change one member. A role that is not in the room is skipped
    /// without an event; otherwise the change is applied first and the event follows.
    /// </summary>
    private void SyncMember(uint roleId, Action<RoomPlayerInfo> change, bool info)
    {
        if (CurrRoomData.GetPlayerByID(roleId) is not { } member)
        {
            return;
        }

        change(member);
        Now(info ? SyncRoomRoleInfoEventArgs.Create(roleId) : SyncRoomRoleEquipedEventArgs.Create(roleId));
    }

    internal void OnSyncFace(GameMsg_S2C_UpdatFaceRemapintInfo msg)
    {
        if (CurrRoomData.GetPlayerByID(msg.m_nRoleID) is not { } member)
        {
            return;
        }

        // An absent or empty map means that the face did not change. A filled one replaces the
        // former values entirely, so shapes it does not list are gone afterwards.
        if (msg.m_mapFaceData is { Count: > 0 })
        {
            member.m_mapFaceData.Clear();
            foreach (var (key, value) in msg.m_mapFaceData)
            {
                // The message has whole hundredths and the member has fractions: 85 becomes 0.85.
                // Dividing by 100f matters, as whole-number division would give 0.
                member.m_mapFaceData[key] = value / 100f;
            }
        }

        if (msg.m_listModelItem is { Count: > 0 })
        {
            member.m_listModelItems = [.. msg.m_listModelItem];
        }

        // Carries the message's raw bytes, not the divided values. ClientPlayer listens to it and
        // copies them into the role record when the id is the own one.
        Now(SyncRoomFaceInfoEventArgs.Create(msg.m_nRoleID, msg.m_listModelItem, msg.m_mapFaceData));
    }

    internal void OnExecuteAction(GameMsg_S2C_NotifyExecuteAction msg)
    {
        // An action without a card row is dropped altogether: neither the room record nor the
        // scene hears of it.
        if (Config_t_animation_card.Instance?.GetConfig(msg.m_action.m_nActionID) is not { } card)
        {
            return;
        }

        // A one-time action is announced but not stored; the other kinds are kept in the room
        // record, where OnEndAction ends them.
        if (card.f_anim_type != (byte)ActionCardAnimType.Once)
        {
            CurrRoomData.SetAcionInfo(msg.m_action);
        }

        Queue(SyncExecuteActionEventArgs.Create(msg.m_action));
    }

    internal void OnEndAction(GameMsg_S2C_NotifyEndAction msg)
    {
        CurrRoomData.EndAction(msg.m_action);
        Queue(SyncEndActionEventArgs.Create(msg.m_action));
    }

    internal void OnActionInvitee(GameMsg_S2C_NotifyActionInvitee msg)
    {
        if (msg.m_nInviter == SelfId)
        {
            Log.Error("cannot invite yourself");
            return;
        }

        inviteDataQueue.Enqueue(new ActionInviteData { actionID = msg.m_nActionID, inviteID = msg.m_nInviter });
        // While an invitation is open or its answer is under way, the new one only waits; the
        // reply callback shows it later.
        if (!isShowInviterWnd)
        {
            ShowActionInviteMsgBox();
        }
    }

    /// <summary>The action cards a player can choose, most owned first, then by item id.</summary>
    public List<Item_t_animation_card> GetActionCardListByType(ActionCardType cardType, ActionCardNumber typeIndex, List<Item_t_animation_card> list)
    {
        // The caller's list is emptied, filled and returned, so its former rows are lost. Without
        // the card table it comes back empty.
        list.Clear();
        var rows = Config_t_animation_card.Instance?.Array ?? [];
        foreach (var row in rows)
        {
            if (row.f_room_type != 0)
            {
                continue;
            }

            // For a typeIndex of 2, actions need a player count of exactly 2, or 0, which fits any
            // number. Vehicles need room for at least 2, so one for 4 fits as well.
            var fits = cardType switch
            {
                ActionCardType.Action => row.f_type == 1 && (row.f_player_count == (byte)typeIndex || row.f_player_count == 0),
                ActionCardType.Vehicle => row.f_type == 2 && row.f_player_count >= (byte)typeIndex,
                _ => false,
            };
            if (fits)
            {
                list.Add(row);
            }
        }

        // The count is capped before the cast, so a very large one becomes int.MaxValue and does
        // not wrap to a wrong number. Without the hub it is 0 for each item, and the id alone
        // decides the order.
        var count = ItemCount ?? (static item => (int)Math.Min(AppInterface.ClientHub?.CItem.GetItemAllCount(item) ?? 0, int.MaxValue));
        list.Sort((a, b) =>
        {
            // Comparing b with a puts the larger count first. List.Sort does not keep the order of
            // equal elements, so the id settles ties: items 5 and 3 held twice and item 9 held
            // four times come out as 9, 3, 5.
            var byCount = count(b.f_item).CompareTo(count(a.f_item));
            return byCount != 0 ? byCount : a.f_item.CompareTo(b.f_item);
        });
        return list;
    }

    /// <summary>
    /// Ends a refused request: the mask comes down first, then the text for the code is shown.
    /// FailBox does the same with a box that has to be confirmed.
    /// </summary>
    private void FailTip(uint code)
    {
        Wait(false);
        UIMessageMgr.ShowMessageTips(ClientText.Code(code));
    }

    private void FailBox(uint code)
    {
        Wait(false);
        UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(code), null);
    }

    private static void Wait(bool show) => UIMessageMgr.ShowMsgWait(show, false);

    /// <summary>
    /// Publishes through FireNow, while Queue below uses Fire. Without an event module both do
    /// nothing, so the room record is still updated but nobody is told.
    /// </summary>
    private void Now(GameEventArgs e) => AppInterface.EventModule?.FireNow(this, e);

    private void Queue(GameEventArgs e) => AppInterface.EventModule?.Fire(this, e);
}
