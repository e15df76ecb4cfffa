/*
 * Routes the server's room messages, from room lists, entering and leaving through invitations to
 * the dance itself and player actions, to subscribers. RegMsgConstruct first gives a MsgMap the
 * creator for each message type; later a caller can ask ContainsMsgProcesser whether an id belongs
 * to this block and pass the decoded message to DispatchMsg, which casts it and invokes one
 * callback field. The fields are the only state and nothing here fills them, so other code must
 * subscribe before a message arrives or that message is lost. Field, registration and switch case
 * form a triple that has to stay in step.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x14: one callback slot per server-to-client message of the block.</summary>
public sealed class RoomMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// The slots are plain public delegate fields, not events, so outside code can assign as well
    /// as add. Using += keeps earlier subscribers and runs them in the order they were added, while
    /// = replaces them all. A subscriber that goes away should remove itself with -=, or the field
    /// keeps its target alive and goes on calling it.
    /// </summary>
    public Action<GameMsg_S2C_GetRoomListRes>? getRoomListRes;
    public Action<GameMsg_S2C_GetRoomUsageListRes>? getRoomUsageListRes;
    /// <summary>
    /// Success and failure of a request come as two message types with two slots. Code that waits
    /// for the outcome has to subscribe to both, or one of the results passes unnoticed.
    /// </summary>
    public Action<GameMsg_S2C_CreateRoomSuc>? createRoomSucRes;
    public Action<GameMsg_S2C_CreateRoomFail>? createRoomFailRes;
    /// <summary>
    /// Entering, quick entering and switching rooms have only a failure slot in this class. Do not
    /// wait for a matching success callback here, as there is none to subscribe to.
    /// </summary>
    public Action<GameMsg_S2C_EnterRoomFail>? enterRoomFailRes;
    /// <summary>
    /// Separate from the enter-room failures: it carries its own message class, so a handler
    /// written for one cannot be attached to the other.
    /// </summary>
    public Action<GameMsg_S2C_NotifyEnterPlayer>? notifyEnterPlayer;
    public Action<GameMsg_S2C_QuickEnterRoomFail>? quickEnterRoomFailRes;
    public Action<GameMsg_S2C_SwitchRoomFail>? switchRoomFailRes;
    public Action<GameMsg_S2C_QuitRoomSuc>? quitRoomSucRes;
    public Action<GameMsg_S2C_QuitRoomFail>? quitRoomFailRes;
    /// <summary>
    /// Kicking also has a failure slot alone. The dance has its own kick message, delivered through
    /// syncDancingKick, so code that must notice both needs both slots.
    /// </summary>
    public Action<GameMsg_S2C_KickPlayerFail>? kickPlayerFailRes;
    public Action<GameMsg_S2C_NotifyQuitePlayer>? notifyQuitePlayer;
    public Action<GameMsg_S2C_ChangeRoomInfoSuc>? changeRoomInfoSucRes;
    public Action<GameMsg_S2C_ChangeRoomInfoFail>? changeRoomInfoFailRes;
    public Action<GameMsg_S2C_ChangeRoomHostSuc>? changeRoomHostSucRes;
    public Action<GameMsg_S2C_ChangeRoomHostFail>? changeRoomHostFailRes;
    public Action<GameMsg_S2C_ChangeRoomPosStateSuc>? changeRoomPosStateSucRes;
    public Action<GameMsg_S2C_ChangeRoomPosStateFail>? changeRoomPosStateFailRes;
    public Action<GameMsg_S2C_ChangeDanceInfoSuc>? changeDanceInfoSucRes;
    public Action<GameMsg_S2C_ChangeDanceInfoFail>? changeDanceInfoFailRes;
    public Action<GameMsg_S2C_ChangeRoomRoleTypeSuc>? changeRoomRoleTypeSucRes;
    public Action<GameMsg_S2C_ChangeRoomRoleTypeFail>? changeRoomRoleTypeFailRes;
    public Action<GameMsg_S2C_ChangeRoomRoleStateSuc>? changeRoomRoleStateSucRes;
    public Action<GameMsg_S2C_ChangeRoomRoleStateFail>? changeRoomRoleStateFailRes;
    public Action<GameMsg_S2C_GetInviteeListSuc>? getInviteeListSucRes;
    public Action<GameMsg_S2C_GetInviteeListFail>? getInviteeListFailRes;
    /// <summary>
    /// Unlike the invitee list above, which splits into Suc and Fail, the invitation has a single
    /// result message, so a handler has to read the outcome from the message instead of inferring
    /// it from the slot that fired.
    /// </summary>
    public Action<GameMsg_S2C_InvitePlayerRes>? invitePlayerRes;
    /// <summary>
    /// Not to be confused with syncActionInvitee, which is raised by MSG_S2C_NotifyActionInvitee;
    /// the two take different message classes.
    /// </summary>
    public Action<GameMsg_S2C_NotifyInvitee>? notifyInvitee;
    public Action<GameMsg_S2C_NotifyPlayerMoveTo>? notifyPlayerMoveTo;
    /// <summary>
    /// Raised by MSG_S2C_RequestToStartFail. From here on many slot names differ from their message
    /// names, so look up the switch case to find what raises a slot.
    /// </summary>
    public Action<GameMsg_S2C_RequestToStartFail>? requestStartDanceFail;
    /// <summary>
    /// Raised by MSG_S2C_Preparing; the progress reports that go with it are a separate message and
    /// arrive through the next slot.
    /// </summary>
    public Action<GameMsg_S2C_Preparing>? syncDancePreparing;
    public Action<GameMsg_S2C_PreparingProgress>? syncDancePreparingProgress;
    public Action<GameMsg_S2C_EnterDancingScene>? syncEnterDancingScene;
    public Action<GameMsg_S2C_StartDancing>? syncStartDancing;
    /// <summary>
    /// Fed by MSG_S2C_SyncRoundScore; the slot says Mark where the message says Score.
    /// </summary>
    public Action<GameMsg_S2C_SyncRoundScore>? syncRoundMark;
    public Action<GameMsg_S2C_EndDancing>? syncEndDancing;
    public Action<GameMsg_S2C_DanceReward>? syncDanceReward;
    /// <summary>
    /// Fed by MSG_S2C_QuitHalfway, and independent of quitRoomSucRes: quitting a room and quitting
    /// halfway are different messages, and neither case raises the other slot.
    /// </summary>
    public Action<GameMsg_S2C_QuitHalfway>? syncDancQuitHalfway;
    public Action<GameMsg_S2C_NotifyDancingKick>? syncDancingKick;
    /// <summary>
    /// Two slots cover the music collection: this one takes the sync message, the next one the
    /// result of a modification. Neither case triggers the other, so a view that must follow both
    /// has to subscribe twice.
    /// </summary>
    public Action<GameMsg_S2C_CollectMusic_Sync>? syncCollectMusic;
    public Action<GameMsg_S2C_CollectMusic_ModifyRes>? collectMusicModifyRes;
    public Action<GameMsg_S2C_ExecuteActionRes>? executeActionRes;
    /// <summary>
    /// The answer to an action request comes through executeActionRes, while this slot takes the
    /// separate notification MSG_S2C_NotifyExecuteAction. Handling both with the same effect could
    /// apply an action twice if the server sends both.
    /// </summary>
    public Action<GameMsg_S2C_NotifyExecuteAction>? syncExecuteAction;
    public Action<GameMsg_S2C_NotifyActionInvitee>? syncActionInvitee;
    public Action<GameMsg_S2C_ActionInviteeResponseRes>? actionInviteeResponseRes;
    public Action<GameMsg_S2C_NotifyEndAction>? syncEndAction;

    /// <summary>
    /// Hands over the CreateMsg methods themselves, without calling them, so registering builds no
    /// message and does not touch the callback fields. It can therefore run before or after the
    /// subscriptions. A type left out here gets no creator from this class, and adding its case to
    /// DispatchMsg does not make up for that.
    /// </summary>
    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetRoomListRes, GameMsg_S2C_GetRoomListRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetRoomUsageListRes, GameMsg_S2C_GetRoomUsageListRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CreateRoomSuc, GameMsg_S2C_CreateRoomSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CreateRoomFail, GameMsg_S2C_CreateRoomFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_EnterRoomFail, GameMsg_S2C_EnterRoomFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyEnterPlayer, GameMsg_S2C_NotifyEnterPlayer.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_QuickEnterRoomFail, GameMsg_S2C_QuickEnterRoomFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SwitchRoomFail, GameMsg_S2C_SwitchRoomFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_QuitRoomSuc, GameMsg_S2C_QuitRoomSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_QuitRoomFail, GameMsg_S2C_QuitRoomFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_KickPlayerFail, GameMsg_S2C_KickPlayerFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyQuitePlayer, GameMsg_S2C_NotifyQuitePlayer.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomInfoSuc, GameMsg_S2C_ChangeRoomInfoSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomInfoFail, GameMsg_S2C_ChangeRoomInfoFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomHostSuc, GameMsg_S2C_ChangeRoomHostSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomHostFail, GameMsg_S2C_ChangeRoomHostFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomPosStateSuc, GameMsg_S2C_ChangeRoomPosStateSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomPosStateFail, GameMsg_S2C_ChangeRoomPosStateFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeDanceInfoSuc, GameMsg_S2C_ChangeDanceInfoSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeDanceInfoFail, GameMsg_S2C_ChangeDanceInfoFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomRoleTypeSuc, GameMsg_S2C_ChangeRoomRoleTypeSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomRoleTypeFail, GameMsg_S2C_ChangeRoomRoleTypeFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomRoleStateSuc, GameMsg_S2C_ChangeRoomRoleStateSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomRoleStateFail, GameMsg_S2C_ChangeRoomRoleStateFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetInviteeListSuc, GameMsg_S2C_GetInviteeListSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetInviteeListFail, GameMsg_S2C_GetInviteeListFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_InvitePlayerRes, GameMsg_S2C_InvitePlayerRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyInvitee, GameMsg_S2C_NotifyInvitee.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyPlayerMoveTo, GameMsg_S2C_NotifyPlayerMoveTo.CreateMsg);
        // The compiler cannot check that a constant is paired with the right CreateMsg. A wrong
        // pair compiles and shows up only in DispatchMsg, when the cast meets an object of another
        // class.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_RequestToStartFail, GameMsg_S2C_RequestToStartFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Preparing, GameMsg_S2C_Preparing.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_PreparingProgress, GameMsg_S2C_PreparingProgress.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_EnterDancingScene, GameMsg_S2C_EnterDancingScene.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_StartDancing, GameMsg_S2C_StartDancing.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SyncRoundScore, GameMsg_S2C_SyncRoundScore.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_EndDancing, GameMsg_S2C_EndDancing.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_DanceReward, GameMsg_S2C_DanceReward.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_QuitHalfway, GameMsg_S2C_QuitHalfway.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyDancingKick, GameMsg_S2C_NotifyDancingKick.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CollectMusic_Sync, GameMsg_S2C_CollectMusic_Sync.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CollectMusic_ModifyRes, GameMsg_S2C_CollectMusic_ModifyRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ExecuteActionRes, GameMsg_S2C_ExecuteActionRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyExecuteAction, GameMsg_S2C_NotifyExecuteAction.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyActionInvitee, GameMsg_S2C_NotifyActionInvitee.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ActionInviteeResponseRes, GameMsg_S2C_ActionInviteeResponseRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyEndAction, GameMsg_S2C_NotifyEndAction.CreateMsg);
    }

    /// <summary>
    /// The high byte of the id is the block number and the low byte is ignored. For example 0x1407
    /// &gt;&gt; 8 is 0x14 and matches, while 0x1500 &gt;&gt; 8 is 0x15 and does not, which makes
    /// the range 0x1400 to 0x14FF. The test knows nothing of the cases below, so an id in the range
    /// may still end at the warning.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x14;

    /// <summary>
    /// Picks the slot by m_nMsgType and calls it on the caller's thread, returning only after the
    /// subscribers have finished, so a slow handler holds up whatever the caller does next. Nothing
    /// is caught: an exception in one subscriber skips the remaining subscribers of that slot and
    /// goes up to the caller. The message must not be null, because its type is read at once.
    /// </summary>
    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_GetRoomListRes:
                // The ?. operator skips its arguments as well as the call when the slot is null,
                // so the cast is evaluated only if someone has subscribed. A message of the wrong
                // class thus goes unnoticed without a subscriber and throws InvalidCastException
                // as soon as there is one. The same holds for the cases below.
                getRoomListRes?.Invoke((GameMsg_S2C_GetRoomListRes)msg);
                return;
            case GameMsgType.MSG_S2C_GetRoomUsageListRes:
                getRoomUsageListRes?.Invoke((GameMsg_S2C_GetRoomUsageListRes)msg);
                return;
            case GameMsgType.MSG_S2C_CreateRoomSuc:
                createRoomSucRes?.Invoke((GameMsg_S2C_CreateRoomSuc)msg);
                return;
            case GameMsgType.MSG_S2C_CreateRoomFail:
                createRoomFailRes?.Invoke((GameMsg_S2C_CreateRoomFail)msg);
                return;
            case GameMsgType.MSG_S2C_EnterRoomFail:
                enterRoomFailRes?.Invoke((GameMsg_S2C_EnterRoomFail)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyEnterPlayer:
                notifyEnterPlayer?.Invoke((GameMsg_S2C_NotifyEnterPlayer)msg);
                return;
            case GameMsgType.MSG_S2C_QuickEnterRoomFail:
                quickEnterRoomFailRes?.Invoke((GameMsg_S2C_QuickEnterRoomFail)msg);
                return;
            case GameMsgType.MSG_S2C_SwitchRoomFail:
                switchRoomFailRes?.Invoke((GameMsg_S2C_SwitchRoomFail)msg);
                return;
            case GameMsgType.MSG_S2C_QuitRoomSuc:
                quitRoomSucRes?.Invoke((GameMsg_S2C_QuitRoomSuc)msg);
                return;
            case GameMsgType.MSG_S2C_QuitRoomFail:
                quitRoomFailRes?.Invoke((GameMsg_S2C_QuitRoomFail)msg);
                return;
            case GameMsgType.MSG_S2C_KickPlayerFail:
                kickPlayerFailRes?.Invoke((GameMsg_S2C_KickPlayerFail)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyQuitePlayer:
                notifyQuitePlayer?.Invoke((GameMsg_S2C_NotifyQuitePlayer)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomInfoSuc:
                changeRoomInfoSucRes?.Invoke((GameMsg_S2C_ChangeRoomInfoSuc)msg);
                // Each case returns instead of breaking, because code after the switch reports the
                // message as ignored; a break here would log a warning for a message that was
                // handled.
                return;
            case GameMsgType.MSG_S2C_ChangeRoomInfoFail:
                changeRoomInfoFailRes?.Invoke((GameMsg_S2C_ChangeRoomInfoFail)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomHostSuc:
                changeRoomHostSucRes?.Invoke((GameMsg_S2C_ChangeRoomHostSuc)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomHostFail:
                changeRoomHostFailRes?.Invoke((GameMsg_S2C_ChangeRoomHostFail)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomPosStateSuc:
                changeRoomPosStateSucRes?.Invoke((GameMsg_S2C_ChangeRoomPosStateSuc)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomPosStateFail:
                changeRoomPosStateFailRes?.Invoke((GameMsg_S2C_ChangeRoomPosStateFail)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeDanceInfoSuc:
                changeDanceInfoSucRes?.Invoke((GameMsg_S2C_ChangeDanceInfoSuc)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeDanceInfoFail:
                changeDanceInfoFailRes?.Invoke((GameMsg_S2C_ChangeDanceInfoFail)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomRoleTypeSuc:
                changeRoomRoleTypeSucRes?.Invoke((GameMsg_S2C_ChangeRoomRoleTypeSuc)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomRoleTypeFail:
                changeRoomRoleTypeFailRes?.Invoke((GameMsg_S2C_ChangeRoomRoleTypeFail)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomRoleStateSuc:
                changeRoomRoleStateSucRes?.Invoke((GameMsg_S2C_ChangeRoomRoleStateSuc)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeRoomRoleStateFail:
                changeRoomRoleStateFailRes?.Invoke((GameMsg_S2C_ChangeRoomRoleStateFail)msg);
                return;
            case GameMsgType.MSG_S2C_GetInviteeListSuc:
                getInviteeListSucRes?.Invoke((GameMsg_S2C_GetInviteeListSuc)msg);
                return;
            case GameMsgType.MSG_S2C_GetInviteeListFail:
                getInviteeListFailRes?.Invoke((GameMsg_S2C_GetInviteeListFail)msg);
                return;
            case GameMsgType.MSG_S2C_InvitePlayerRes:
                invitePlayerRes?.Invoke((GameMsg_S2C_InvitePlayerRes)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyInvitee:
                notifyInvitee?.Invoke((GameMsg_S2C_NotifyInvitee)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyPlayerMoveTo:
                notifyPlayerMoveTo?.Invoke((GameMsg_S2C_NotifyPlayerMoveTo)msg);
                return;
            case GameMsgType.MSG_S2C_RequestToStartFail:
                // The cast follows the message class and not the slot name, and the two differ in
                // several of the dance and action cases that follow. When renaming a slot, leave
                // the constant and the class alone.
                requestStartDanceFail?.Invoke((GameMsg_S2C_RequestToStartFail)msg);
                return;
            case GameMsgType.MSG_S2C_Preparing:
                syncDancePreparing?.Invoke((GameMsg_S2C_Preparing)msg);
                return;
            case GameMsgType.MSG_S2C_PreparingProgress:
                syncDancePreparingProgress?.Invoke((GameMsg_S2C_PreparingProgress)msg);
                return;
            case GameMsgType.MSG_S2C_EnterDancingScene:
                syncEnterDancingScene?.Invoke((GameMsg_S2C_EnterDancingScene)msg);
                return;
            case GameMsgType.MSG_S2C_StartDancing:
                syncStartDancing?.Invoke((GameMsg_S2C_StartDancing)msg);
                return;
            case GameMsgType.MSG_S2C_SyncRoundScore:
                syncRoundMark?.Invoke((GameMsg_S2C_SyncRoundScore)msg);
                return;
            case GameMsgType.MSG_S2C_EndDancing:
                syncEndDancing?.Invoke((GameMsg_S2C_EndDancing)msg);
                return;
            case GameMsgType.MSG_S2C_DanceReward:
                syncDanceReward?.Invoke((GameMsg_S2C_DanceReward)msg);
                return;
            case GameMsgType.MSG_S2C_QuitHalfway:
                syncDancQuitHalfway?.Invoke((GameMsg_S2C_QuitHalfway)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyDancingKick:
                syncDancingKick?.Invoke((GameMsg_S2C_NotifyDancingKick)msg);
                return;
            case GameMsgType.MSG_S2C_CollectMusic_Sync:
                syncCollectMusic?.Invoke((GameMsg_S2C_CollectMusic_Sync)msg);
                return;
            case GameMsgType.MSG_S2C_CollectMusic_ModifyRes:
                collectMusicModifyRes?.Invoke((GameMsg_S2C_CollectMusic_ModifyRes)msg);
                return;
            case GameMsgType.MSG_S2C_ExecuteActionRes:
                executeActionRes?.Invoke((GameMsg_S2C_ExecuteActionRes)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyExecuteAction:
                syncExecuteAction?.Invoke((GameMsg_S2C_NotifyExecuteAction)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyActionInvitee:
                // The same constant was registered with the creator of this very class; changing
                // the class in one place calls for the same change in the registration and in the
                // type of the field.
                syncActionInvitee?.Invoke((GameMsg_S2C_NotifyActionInvitee)msg);
                return;
            case GameMsgType.MSG_S2C_ActionInviteeResponseRes:
                actionInviteeResponseRes?.Invoke((GameMsg_S2C_ActionInviteeResponseRes)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyEndAction:
                syncEndAction?.Invoke((GameMsg_S2C_NotifyEndAction)msg);
                return;
        }

        // Reached when m_nMsgType matches none of the cases; the message is then dropped after
        // this entry. A message with a case but no subscriber never gets this far, so a missing
        // warning does not prove that anyone handled it. Both type and id are logged, as they are
        // separate members and only the type took part in the choice.
        CTrace.Instance.warn("RoomMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
