/*
 * Delivers the friend system's server messages, such as lists, applications, removals, searches
 * and gifts, to whoever has set the matching callback. RegMsgConstruct puts one factory per
 * message into the message map, so it has to run before that map can build these messages.
 * DispatchMsg then switches on the message type, casts to the concrete class and invokes the
 * public field of that message on the calling thread. Fields, registrations and cases form three
 * parallel lists of twenty entries, and a new message needs an entry in each.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x09: one callback slot per server-to-client message of the block.</summary>
public sealed class FriendMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// These slots are plain delegate fields that start as null. Assigning with = discards handlers
    /// set earlier, so code that shares a slot should use += and remove its own handler with -=
    /// when it goes away; otherwise the delegate keeps its target object reachable from here.
    /// </summary>
    public Action<GameMsg_S2C_FriendList>? eventNotifyFriendList;
    public Action<GameMsg_S2C_FriendApplicationList>? eventNotifyFriendApplicationList;
    public Action<GameMsg_S2C_FriendApplicationForward>? eventFriendApplicationForward;
    public Action<GameMsg_S2C_FriendApplicationRes>? eventFriendApplicationRes;
    public Action<GameMsg_S2C_BatchFriendApplicationRes>? eventBatchFriendApplicationRes;
    public Action<GameMsg_S2C_AcceptApplicationRes>? eventAcceptApplicationRes;
    public Action<GameMsg_S2C_NotifyHasBeenAccepted>? eventNotifyHasBeenAccepted;
    public Action<GameMsg_S2C_RefuseApplicaionRes>? eventRefuseApplicaionRes;
    public Action<GameMSG_S2C_BeRefuseApplication>? eventBeRefuseApplication;
    public Action<GameMsg_S2C_RemoveFriendRes>? eventRemoveFriendRes;
    public Action<GameMsg_S2C_HasBeenRemovedFriend>? eventHasBeenRemovedFriend;
    public Action<GameMsg_S2C_FindPlayerRes>? eventFindPlayerRes;
    public Action<GameMsg_S2C_UpdateFriendInfo>? eventUpdateFriendInfo;
    public Action<GameMsg_S2C_GetRecommendFriendsResult>? eventGetRecommendFriendsResult;
    public Action<GameMsg_S2C_MakeLikeOrDislike>? eventMakeLikeOrDislike;
    public Action<GameMsg_S2C_NotityHasMakePair>? eventNotityHasMakePair;
    public Action<GameMSG_S2C_BatchReplyApplicationRes>? eventBatchReplyApplicationRes;
    public Action<GameMsg_S2C_ChangeCommentRes>? eventChangeCommentRes;
    public Action<GameMsg_S2C_SendFriendGoldRes>? eventSendFriendGoldRes;
    public Action<GameMsg_S2C_GetNearbyRoleRes>? eventGetNearbyRoleRes;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        // Each line ties an id to the static CreateMsg of one class. DispatchMsg relies on that
        // pairing: if an id were bound to a different class here, the cast in its case would throw
        // InvalidCastException as soon as a callback is set.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_FriendList, GameMsg_S2C_FriendList.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_FriendApplicationList, GameMsg_S2C_FriendApplicationList.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_FriendApplicationForward, GameMsg_S2C_FriendApplicationForward.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_FriendApplicationRes, GameMsg_S2C_FriendApplicationRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_BatchFriendApplicationRes, GameMsg_S2C_BatchFriendApplicationRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_AcceptApplicationRes, GameMsg_S2C_AcceptApplicationRes.CreateMsg);
        // The constant spells Notity and the class Notify, so a text search for one spelling
        // misses the other; the callback field follows the class.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotityHasBeenAccepted, GameMsg_S2C_NotifyHasBeenAccepted.CreateMsg);
        // Another pair whose names differ: the constant ends in Result, while the class and the
        // callback field end in Res and spell Applicaion.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_RefuseApplicationResult, GameMsg_S2C_RefuseApplicaionRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_BeRefuseApplication, GameMSG_S2C_BeRefuseApplication.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_RemoveFriendRes, GameMsg_S2C_RemoveFriendRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_HasBeenRemovedFriend, GameMsg_S2C_HasBeenRemovedFriend.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_FindPlayerRes, GameMsg_S2C_FindPlayerRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateFriendInfo, GameMsg_S2C_UpdateFriendInfo.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetRecommendFriendsResult, GameMsg_S2C_GetRecommendFriendsResult.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_MakeLikeOrDislike, GameMsg_S2C_MakeLikeOrDislike.CreateMsg);
        // The names share little here: the NotifyAddFriend id carries the NotityHasMakePair class,
        // and it reaches eventNotityHasMakePair.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyAddFriend, GameMsg_S2C_NotityHasMakePair.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_BatchReplyApplicationRes, GameMSG_S2C_BatchReplyApplicationRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeCommentRes, GameMsg_S2C_ChangeCommentRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SendFriendGoldRes, GameMsg_S2C_SendFriendGoldRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetNearbyRoleRes, GameMsg_S2C_GetNearbyRoleRes.CreateMsg);
    }

    /// <summary>
    /// Accepts the whole range 0x0900 to 0x09FF (2304 to 2559), including ids that have no case in
    /// DispatchMsg; those end in the warning there.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x09;

    public void DispatchMsg(GameMsgBase msg)
    {
        // Every case returns, so the code after the switch runs just for types without a case. An
        // exception thrown by a callback is not caught here and reaches the caller of DispatchMsg.
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_FriendList:
                // With a null slot, ?. skips the whole call including its argument, so the cast is
                // not evaluated and a wrong message class would go unnoticed until a handler is
                // attached.
                eventNotifyFriendList?.Invoke((GameMsg_S2C_FriendList)msg);
                return;
            case GameMsgType.MSG_S2C_FriendApplicationList:
                eventNotifyFriendApplicationList?.Invoke((GameMsg_S2C_FriendApplicationList)msg);
                return;
            case GameMsgType.MSG_S2C_FriendApplicationForward:
                eventFriendApplicationForward?.Invoke((GameMsg_S2C_FriendApplicationForward)msg);
                return;
            case GameMsgType.MSG_S2C_FriendApplicationRes:
                eventFriendApplicationRes?.Invoke((GameMsg_S2C_FriendApplicationRes)msg);
                return;
            case GameMsgType.MSG_S2C_BatchFriendApplicationRes:
                eventBatchFriendApplicationRes?.Invoke((GameMsg_S2C_BatchFriendApplicationRes)msg);
                return;
            case GameMsgType.MSG_S2C_AcceptApplicationRes:
                eventAcceptApplicationRes?.Invoke((GameMsg_S2C_AcceptApplicationRes)msg);
                return;
            case GameMsgType.MSG_S2C_NotityHasBeenAccepted:
                eventNotifyHasBeenAccepted?.Invoke((GameMsg_S2C_NotifyHasBeenAccepted)msg);
                return;
            case GameMsgType.MSG_S2C_RefuseApplicationResult:
                eventRefuseApplicaionRes?.Invoke((GameMsg_S2C_RefuseApplicaionRes)msg);
                return;
            case GameMsgType.MSG_S2C_BeRefuseApplication:
                eventBeRefuseApplication?.Invoke((GameMSG_S2C_BeRefuseApplication)msg);
                return;
            case GameMsgType.MSG_S2C_RemoveFriendRes:
                eventRemoveFriendRes?.Invoke((GameMsg_S2C_RemoveFriendRes)msg);
                return;
            case GameMsgType.MSG_S2C_HasBeenRemovedFriend:
                eventHasBeenRemovedFriend?.Invoke((GameMsg_S2C_HasBeenRemovedFriend)msg);
                return;
            case GameMsgType.MSG_S2C_FindPlayerRes:
                eventFindPlayerRes?.Invoke((GameMsg_S2C_FindPlayerRes)msg);
                return;
            case GameMsgType.MSG_S2C_UpdateFriendInfo:
                eventUpdateFriendInfo?.Invoke((GameMsg_S2C_UpdateFriendInfo)msg);
                return;
            case GameMsgType.MSG_S2C_GetRecommendFriendsResult:
                eventGetRecommendFriendsResult?.Invoke((GameMsg_S2C_GetRecommendFriendsResult)msg);
                return;
            case GameMsgType.MSG_S2C_MakeLikeOrDislike:
                eventMakeLikeOrDislike?.Invoke((GameMsg_S2C_MakeLikeOrDislike)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyAddFriend:
                // Look for handlers under the pair name, since no slot is named after the
                // NotifyAddFriend id.
                eventNotityHasMakePair?.Invoke((GameMsg_S2C_NotityHasMakePair)msg);
                return;
            case GameMsgType.MSG_S2C_BatchReplyApplicationRes:
                eventBatchReplyApplicationRes?.Invoke((GameMSG_S2C_BatchReplyApplicationRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeCommentRes:
                eventChangeCommentRes?.Invoke((GameMsg_S2C_ChangeCommentRes)msg);
                return;
            case GameMsgType.MSG_S2C_SendFriendGoldRes:
                eventSendFriendGoldRes?.Invoke((GameMsg_S2C_SendFriendGoldRes)msg);
                return;
            case GameMsgType.MSG_S2C_GetNearbyRoleRes:
                eventGetNearbyRoleRes?.Invoke((GameMsg_S2C_GetNearbyRoleRes)msg);
                return;
        }

        // Two values go to the generic two-argument overload, which formats them after the level
        // check, so this costs little when warnings are off. The type selects the case above, and
        // the id is logged beside it to help trace an unhandled message.
        CTrace.Instance.warn("FriendMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
