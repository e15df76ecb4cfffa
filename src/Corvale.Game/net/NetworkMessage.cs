/*
 * Hides NetworkManager, its dispatchers and the TCP connection behind one set of methods. A Send
 * method stores its callback in a dispatcher slot and passes the message to net.SendMessage;
 * Update later sends what is queued. Replies come back through MsgMap and the received-message
 * queue to the dispatcher, which invokes the slot. Init has to run first, because it creates the
 * dispatchers and the connection that the other methods use. The slots belong to the dispatchers,
 * so after another Init the handlers must be registered again.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Net;

/// <summary>
/// The one entry through which the client managers talk to the game server: one operation per request, which
/// names the callback for its reply and queues the request; one per push, which names its handler; and the
/// connection operations. Replies are not matched to requests: each reply type has one slot, and whatever
/// callback sits there when the reply is dispatched receives it. All operations run on the main thread.
/// </summary>
public sealed class NetworkMessage : SingletonBase<NetworkMessage>
{
    /// <summary>
    /// Named delegate types tie a slot to one message class, as Action&lt;T&gt; does for other
    /// slots. The two kinds do not convert into each other implicitly, so changing a slot's type
    /// breaks callers that pass a stored delegate.
    /// </summary>
    public delegate void ChatMsgCallback(GameMsg_S2C_ChatRes msg);
    public delegate void ChatPrivateSelfCallback(GameMsg_S2C_Chat_Private2Self msg);
    public delegate void ChatAnnounceCallback(GameMsg_S2C_Chat_Announce msg);
    public delegate void ChatPropInfoCallback(GameMsg_S2C_Chat_SyncPropsInfo msg);
    public delegate void ChatBuyPropCallback(GameMsg_S2C_Chat_BuyPropsRes msg);
    public delegate void ChatUsePropCallback(GameMsg_S2C_Chat_UsePropsRes msg);
    public delegate void ChatUnlockPropCallback(GameMsg_S2C_Chat_NotifyUnlockProps msg);
    public delegate void MsgCallbackS2CItemSync(GameMsg_S2C_Item_Sync msg);
    public delegate void MsgCallbackS2CItemUpdate(GameMsg_S2C_Item_Update msg);
    public delegate void MsgCallbackS2CItemSyncClothGroup(GameMsg_S2C_Item_SyncClothGroup msg);
    public delegate void MsgCallbackS2CItemSelectClothGroup(GameMsg_S2C_Item_SelectClothGroupRes msg);
    public delegate void MsgCallbackS2CItemUpdateClothGroup(GameMsg_S2C_Item_UpdateClothGroupRes msg);
    public delegate void MsgCallbackS2CItemGetExpiredList(GameMsg_S2C_Item_GetExpiredListRes msg);
    /// <summary>
    /// The start and end of the connection are reported with message objects too, through the two
    /// slots of connectProcesser.
    /// </summary>
    public delegate void MsgCallbackConnect(GameMsg_Connect msg);
    public delegate void MsgCallbackDisconnect(GameMsg_Disconnect msg);
    public delegate void MsgCallbackAccountS2CLoginResult(GameMsg_S2C_LoginResult msg);
    public delegate void MsgCallbackAccountS2CCreateAccountReslut(GameMsg_S2C_CreateAccountResult msg);
    public delegate void PushMsgLoginHeartBeatRequest(GameMsg_HeartBeatRequest msg);
    public delegate void MsgCallbackS2CMallSync(GameMsg_S2C_Mall_Sync msg);
    public delegate void MsgCallbackS2CMallSyncLimit(GameMsg_S2C_Mall_SyncLimit msg);
    public delegate void MsgCallbackS2CMallBuy(GameMsg_S2C_Mall_BuyRes msg);
    public delegate void MsgCallbackS2CMallSend(GameMsg_S2C_Mall_SendRes msg);
    /// <summary>
    /// Failure and success of role creation are different messages with a slot each, so a caller
    /// that needs both outcomes must set both.
    /// </summary>
    public delegate void MsgCallbackS2CCreateRoleFail(GameMsg_S2C_CreateRoleFail msg);
    public delegate void MsgCallbackS2CCreateRoleSuc(GameMsg_S2C_CreateRoleSuc msg);
    public delegate void MsgCallbackS2CRequireCreateRole(GameMsg_S2C_RequireCreateRole msg);

    /// <summary>
    /// Fetches the singleton on every use instead of caching it, so the methods work on the manager
    /// that is current at the time of the call.
    /// </summary>
    private static NetworkManager Manager => NetworkManager.Instance;

    /// <summary>
    /// Called on the main thread with each request that was dropped unsent: a frame too large to ever be sent,
    /// or a request still queued when a new connection was started.
    /// </summary>
    public event Action<GameMsgBase>? RequestDropped;

    /// <summary>
    /// Builds new dispatchers and a new connection. Handlers registered before this call stay on
    /// the old dispatchers and are no longer reached.
    /// </summary>
    public void Init()
    {
        Manager.Init();
        // Must follow Manager.Init, which replaces net; calling NetworkManager.Init directly would
        // leave the new connection without this link. The lambda reads RequestDropped at each
        // drop, so subscribers added later are notified too.
        Manager.net.MessageDropped = msg => RequestDropped?.Invoke(msg);
    }

    /// <summary>
    /// Has to be called every frame, or received messages and requests stay queued. If a callback
    /// throws, the sending is skipped for this call; the message concerned has already left the
    /// queue and the remaining ones wait for the next call.
    /// </summary>
    public void Update() => Manager.Update();

    /// <summary>
    /// Stores the callbacks and starts the connection; the outcome is reported through them, since
    /// nothing is returned here.
    /// </summary>
    public void Connect(string server, int port, MsgCallbackConnect? connectAction, MsgCallbackDisconnect? disconnectAction)
    {
        // Both slots are set before the attempt starts, so that its outcome finds the new
        // callbacks. A null argument empties the slot.
        Manager.connectProcesser.connectCallback = connectAction;
        Manager.connectProcesser.disconnectCallback = disconnectAction;
        Manager.net.Connect(server, port);
    }

    /// <summary>Connects again to the last address, with new connection callbacks (the re-login's managers are new).</summary>
    public void ReConnect(MsgCallbackConnect? connectAction, MsgCallbackDisconnect? disconnectAction)
    {
        // Replaced before the attempt, so its outcome does not go to callbacks of the previous
        // login. Null clears a slot here; it does not mean that the old callback is kept.
        Manager.connectProcesser.connectCallback = connectAction;
        Manager.connectProcesser.disconnectCallback = disconnectAction;
        Manager.net.ReConnect();
    }

    /// <summary>
    /// Clears no slot, so the reply callbacks and push handlers remain registered for a later
    /// connection unless Init runs again.
    /// </summary>
    public void DisConnect() => Manager.net.Disconnect();

    /// <summary>
    /// Reads the connection's state at this moment; the outcome of a connection attempt is reported
    /// through the callbacks given to Connect or ReConnect.
    /// </summary>
    public bool IsConnected() => Manager.net.IsConnected;

    /// <summary>Empties the seven chat slots; chat replies and notices are dropped until they are registered again.</summary>
    public void UnobservedChatMessage()
    {
        // To remove a single handler, pass null to its Observed method instead. A chat slot added
        // later has to be cleared here as well, or its handler outlives this call.
        var chat = Manager.chatMsgProcesser;
        chat.ChatMsgCallback = null;
        chat.ChatPrivateSelfCallback = null;
        chat.ChatAnnounceCallback = null;
        chat.ChatPropInfoCallback = null;
        chat.ChatUsePropCallback = null;
        chat.ChatBuyPropCallback = null;
        chat.ChatUnlockPropCallback = null;
    }

    /// <summary>
    /// Empties the heartbeat slot alone; callbacks waiting for login, account, server list or
    /// charge replies stay in place. From then on heartbeat requests are dropped without a warning,
    /// and so without a response.
    /// </summary>
    public void RemoveAllLoginRegisterMsg() => Manager.loginProcesser.pushMsgHeartBeatRequest = null;

    /// <summary>
    /// The slot is filled before the request is queued, the order the other requests follow too. If
    /// two logins are sent with callbacks A and B before a reply is dispatched, B receives both
    /// replies and A none.
    /// </summary>
    public void SendMsgLoginSystemReqLogin(GameMsg_C2S_Login msg, MsgCallbackAccountS2CLoginResult? callback)
    {
        Manager.loginProcesser.loginResultCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Uses a slot of its own, so a login and an account creation may wait for their replies at the
    /// same time.
    /// </summary>
    public void SendMsgLoginSystemCreateAccount(GameMsg_C2S_CreateAccount msg, MsgCallbackAccountS2CCreateAccountReslut? callback)
    {
        Manager.loginProcesser.createAccountResultCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Takes no callback because it is itself an answer; the handler set with
    /// RegPushMsgLoginHeartBeatRequest is the place to call it from.
    /// </summary>
    public void SendMsgLoginHeartBeatResponse(GameMsg_HeartBeatResponse msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The handler stays for all later heartbeat requests until it is replaced, or removed by null
    /// or RemoveAllLoginRegisterMsg.
    /// </summary>
    public void RegPushMsgLoginHeartBeatRequest(PushMsgLoginHeartBeatRequest? handler) => Manager.loginProcesser.pushMsgHeartBeatRequest = handler;

    /// <summary>
    /// The callback is the only input: the message is queued as constructed, with no field set
    /// here.
    /// </summary>
    public void SendMsgGetGameServersInfo(Action<GameMsg_Account_S2C_GetGameServersInfoRes>? callback)
    {
        Manager.loginProcesser.OnGetServersInfoRet = callback;
        var msg = new GameMsg_Account_C2S_GetGameServersInfo();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Overlapping checks share one slot: after calls for charges 7 and 8 the callback of 8 gets
    /// both replies.
    /// </summary>
    public void SendMsgCheckCharge(uint chargeID, string deviceID, bool isIOS, Action<GameMsg_S2C_CheckChargeRes>? callback)
    {
        Manager.loginProcesser.OnCheckChargeRes = callback;
        var msg = new GameMsg_C2S_CheckCharge
        {
            m_nChargeID = chargeID,
            m_strDeviceID = deviceID,
            m_bIOS = isIOS,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The reply goes to the handler set with ObservedChatMsgResponse, so register that one before
    /// sending.
    /// </summary>
    public void SendMsgChat(GameMsg_C2S_Chat msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The reply arrives as GameMsg_S2C_Chat_UsePropsRes at the handler of ObservedUsePropResponse.
    /// </summary>
    public void SendMsgChangeChatProps(GameMsg_C2S_Chat_UseProps msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The reply arrives as GameMsg_S2C_Chat_BuyPropsRes at the handler of ObservedBuyPropResponse.
    /// </summary>
    public void SendMsgBuyChatProps(GameMsg_C2S_Chat_BuyProps msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Queues an argument-free message and sets no slot, so the caller learns nothing from this
    /// method about the outcome.
    /// </summary>
    public void SendChatSpeakLimit()
    {
        var msg = new GameMsg_C2S_Chat_SpeakLimit();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// One handler serves the replies to all SendMsgChat calls, which is why that method takes no
    /// callback. UnobservedChatMessage removes it together with the other six.
    /// </summary>
    public void ObservedChatMsgResponse(ChatMsgCallback? handler) => Manager.chatMsgProcesser.ChatMsgCallback = handler;

    /// <summary>
    /// Separate from the ordinary chat reply: GameMsg_S2C_Chat_Private2Self has its own slot and
    /// does not reach the handler of ObservedChatMsgResponse.
    /// </summary>
    public void ObservedChatPrivateSelf(ChatPrivateSelfCallback? handler) => Manager.chatMsgProcesser.ChatPrivateSelfCallback = handler;

    /// <summary>
    /// Holds one handler; a second registration replaces the first, so several listeners need one
    /// handler that passes the message on.
    /// </summary>
    public void ObservedAnnounce(ChatAnnounceCallback? handler) => Manager.chatMsgProcesser.ChatAnnounceCallback = handler;

    /// <summary>
    /// Register before the message can arrive: one dispatched while the slot is empty is dropped
    /// and not repeated on registration.
    /// </summary>
    public void ObservedSyncChatPropsInfo(ChatPropInfoCallback? handler) => Manager.chatMsgProcesser.ChatPropInfoCallback = handler;

    /// <summary>
    /// Set once for all purchases, unlike most request methods here, which take their callback with
    /// the call.
    /// </summary>
    public void ObservedBuyPropResponse(ChatBuyPropCallback? handler) => Manager.chatMsgProcesser.ChatBuyPropCallback = handler;

    /// <summary>
    /// Receives the replies to SendMsgChangeChatProps, whose name differs from the message it
    /// sends, GameMsg_C2S_Chat_UseProps.
    /// </summary>
    public void ObservedUsePropResponse(ChatUsePropCallback? handler) => Manager.chatMsgProcesser.ChatUsePropCallback = handler;

    /// <summary>
    /// No method here requests this notice, so registering a handler is the one way to receive it.
    /// </summary>
    public void ObservedUnlockPropResponse(ChatUnlockPropCallback? handler) => Manager.chatMsgProcesser.ChatUnlockPropCallback = handler;

    /// <summary>
    /// The callback hears of a failure; success arrives as another message at the handler of
    /// RegPushMsgCreateRoleSucceed. Register that handler before sending.
    /// </summary>
    public void SendMsgCreateRole(GameMsg_C2S_CreateRole msg, MsgCallbackS2CCreateRoleFail? callback)
    {
        Manager.playerProcesser.createRoleFailCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Set this before logging in if the prompt to create a role must not be missed; registering
    /// does not replay an earlier message.
    /// </summary>
    public void RegPushMsgRequireCreateRole(MsgCallbackS2CRequireCreateRole? handler) => Manager.playerProcesser.requireCreateRoleCallback = handler;

    /// <summary>
    /// The counterpart of the failure callback in SendMsgCreateRole. It stays set between attempts,
    /// while the failure callback is replaced by each one.
    /// </summary>
    public void RegPushMsgCreateRoleSucceed(MsgCallbackS2CCreateRoleSuc? handler) => Manager.playerProcesser.createRoleSucCallback = handler;

    /// <summary>
    /// Replaces the current handler for attribute changes; null stops the delivery without
    /// affecting other player messages.
    /// </summary>
    public void RegPushMsgRefreshAttrChange(Action<GameMsg_S2C_RefreshAttrChange>? handler) => Manager.playerProcesser.syncRoleAttrChange = handler;

    /// <summary>
    /// The slot is shared by all role ids: asking for roles 5 and 9 in a row leaves the callback of
    /// 9 to receive both replies.
    /// </summary>
    public void SendMsgGetRoleInfo(uint roleID, Action<GameMsg_S2C_GetRoleInfoRes>? callback)
    {
        Manager.playerProcesser.getRoleInfoRes = callback;
        var msg = new GameMsg_C2S_GetRoleInfo
        {
            m_nRoleID = roleID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Puts the text into the message as given; no length or content is checked here.
    /// </summary>
    public void SendMsgChangeRoleSingature(string signature, Action<GameMsg_S2C_ChangeRoleSignatureRes>? callback)
    {
        Manager.playerProcesser.changeRoleSignatureRes = callback;
        var msg = new GameMsg_C2S_ChangeRoleSignature
        {
            m_szNewSignature = signature,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The id is a byte, so photos above 255 cannot be requested, whereas head frames use a uint.
    /// </summary>
    public void SendMsgChangeHeadPhoto(byte headPhotoID, Action<GameMsg_S2C_ChangeHeadPhotoRes>? callback)
    {
        Manager.playerProcesser.changeHeadPhotoRes = callback;
        var msg = new GameMsg_C2S_ChangeHeadPhoto
        {
            m_nHeadPhotoID = headPhotoID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Has a slot separate from the head photo's, so both changes can be pending together.
    /// </summary>
    public void SendMsgChangeHeadFrame(uint headFrameId, Action<GameMsg_S2C_ChangeHeadFrameRes>? callback)
    {
        Manager.playerProcesser.changeHeadFrameRes = callback;
        var msg = new GameMsg_C2S_ChangeHeadFrame
        {
            m_nHeadFrameID = headFrameId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The value passed as labelID travels in the field m_nLabelGroup.
    /// </summary>
    public void SendMsgChangeLabel(uint labelID, Action<GameMsg_S2C_ChangeLabelRes>? callback)
    {
        Manager.playerProcesser.changeLabelRes = callback;
        var msg = new GameMsg_C2S_ChangeLabel
        {
            m_nLabelGroup = labelID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Both prices are supplied by the caller and forwarded without being computed or compared with
    /// the maps. Being ushort, each can be at most 65535.
    /// </summary>
    public void SendMsgChangeFaceInfo(ushort modelItemPrice, ushort faceDataPrice, Dictionary<byte, uint> mapModelItem, Dictionary<byte, byte> mapFaceData, Action<GameMsg_S2C_ChangeFaceInfoRes>? callback)
    {
        Manager.playerProcesser.changeFaceInfoRes = callback;
        var msg = new GameMsg_C2S_ChangeFaceInfo
        {
            m_nModelItemPrice = modelItemPrice,
            m_nFaceDataPrice = faceDataPrice,
            m_mapModelItem = mapModelItem,
            m_mapFaceData = mapFaceData,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Independent of the replies to BeautifySetting and BeautifyBuy, which go to the callbacks
    /// passed with those requests.
    /// </summary>
    public void RegPushMsgSyncBeautifyInfo(Action<GameMSG_S2C_SyncBeautifyInfo>? handler) => Manager.playerProcesser.syncBeautifyInfo = handler;

    /// <summary>
    /// The dictionary goes into the message unchecked, so an empty one still queues a request.
    /// </summary>
    public void SendMsgBeautifySetting(Dictionary<byte, ushort> dic, Action<GameMsg_S2C_BeautifySettingRes>? callback)
    {
        Manager.playerProcesser.beautifySettingRes = callback;
        var msg = new GameMsg_C2S_BeautifySetting
        {
            m_dic = dic,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The item is named by type and id together; both are forwarded without checking that the pair
    /// exists.
    /// </summary>
    public void SendMsgBeautifyBuy(byte type, ushort id, Action<GameMsg_S2C_BeautifyBuyRes>? callback)
    {
        Manager.playerProcesser.beautifyBuyRes = callback;
        var msg = new GameMsg_C2S_BeautifyBuy
        {
            m_nType = type,
            m_nID = id,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Unlock notices have a slot of their own and do not reach the callback of SendMsgBeautifyBuy.
    /// </summary>
    public void RegPushMsgNotifyUnlockBeautify(Action<GameMsg_S2C_NotifyUnlockBeautify>? handler) => Manager.playerProcesser.notifyUnlockBeautify = handler;

    /// <summary>
    /// Replaces the handler for the visitor list; nothing in this class asks the server for that
    /// list.
    /// </summary>
    public void RegPushMsgSyncVisitorList(Action<GameMsg_S2C_SyncVisitorList>? handler) => Manager.playerProcesser.syncVisitorList = handler;

    /// <summary>
    /// Sends the switches as the caller filled them in and registers no callback, so any result
    /// must be observed elsewhere.
    /// </summary>
    public void SendMsgUpdatePlayerSwitch(GameMsg_C2S_UpdatePlayerSwitch msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The queried role goes into m_nQueryRoleID. The slot differs from that of SendMsgGetRoleInfo,
    /// so the two queries do not take each other's replies.
    /// </summary>
    public void SendMsgGetPlayerShowInfo(uint roleID, Action<GameMsg_S2C_GetPlayerShowInfoRes>? callback)
    {
        Manager.playerProcesser.getPlayerShowInfoRes = callback;
        var msg = new GameMsg_C2S_GetPlayerShowInfo
        {
            m_nQueryRoleID = roleID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Must be registered before the first sync is dispatched, since ItemMsgProcesser drops the
    /// message while the slot is null.
    /// </summary>
    public void RegPushMsgItemSync(MsgCallbackS2CItemSync? handler) => Manager.itemMsgProcesser.itemSyncCallback = handler;

    /// <summary>
    /// The count is a byte, so one request covers at most 255 pieces: using 300 takes two, for
    /// example 255 and 45. Both replies then go to the later callback.
    /// </summary>
    public void SendMsgUseItem(long singleID, byte count, byte optional, Action<GameMsg_S2C_Item_UseRes>? callback)
    {
        Manager.itemMsgProcesser.itemUseRes = callback;
        var msg = new GameMsg_C2S_Item_Use
        {
            m_nSingleID = singleID,
            m_nCount = count,
            m_nOptional = optional,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Gift contents come as a message separate from the reply to SendMsgUseItem, so a caller that
    /// opens gifts needs this handler as well.
    /// </summary>
    public void RegPushMsgItemOpenGiftRes(Action<GameMsg_S2C_Item_OpenGiftRes>? handler) => Manager.itemMsgProcesser.itemOpenGiftRes = handler;

    /// <summary>
    /// Receives GameMsg_S2C_Item_Update, which is a different message from the sync and has its own
    /// slot; a handler for one does not see the other.
    /// </summary>
    public void RegPushMsgItemUpdate(MsgCallbackS2CItemUpdate? handler) => Manager.itemMsgProcesser.itemUpdateCallback = handler;

    /// <summary>
    /// Covers the group sync; replies to selecting or updating a group go to two other slots.
    /// </summary>
    public void RegPushMsgItemSyncClothGroup(MsgCallbackS2CItemSyncClothGroup? handler) => Manager.itemMsgProcesser.itemSyncClothGroupCallback = handler;

    /// <summary>
    /// Takes a message built by the caller, so its fields must be filled in before the call.
    /// </summary>
    public void SendMsgSelectClothGroup(GameMsg_C2S_Item_SelectClothGroup msg, MsgCallbackS2CItemSelectClothGroup? callback)
    {
        Manager.itemMsgProcesser.itemSelectClothGroup = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Takes no callback and leaves the slot untouched; the reply goes to the handler of
    /// RegPushMsgItemClothGroupUpdate.
    /// </summary>
    public void SendMsgUpdateClothGroup(GameMsg_C2S_Item_UpdateClothGroup msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Despite the push-style registration, the message delivered is
    /// GameMsg_S2C_Item_UpdateClothGroupRes, the reply type for SendMsgUpdateClothGroup. The
    /// handler stays set across several updates.
    /// </summary>
    public void RegPushMsgItemClothGroupUpdate(MsgCallbackS2CItemUpdateClothGroup? handler) => Manager.itemMsgProcesser.itemUpdateClothGroup = handler;

    /// <summary>
    /// A null callback still sends the request, but ItemMsgProcesser then drops the reply.
    /// </summary>
    public void SendMsgGetExpiredList(GameMsg_C2S_Item_GetExpiredList msg, MsgCallbackS2CItemGetExpiredList? callback)
    {
        Manager.itemMsgProcesser.itemGetExpiredListCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// A second decomposition before the first reply replaces the callback, so a caller that must
    /// link results to requests should wait for the reply.
    /// </summary>
    public void SendMsgItemDecompose(GameMsg_C2S_Item_Decompose msg, Action<GameMsg_S2C_Item_DecomposeRes>? callback)
    {
        Manager.itemMsgProcesser.itemDecomposeRes = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The friend list and the application list are two messages; register both handlers if both
    /// lists are shown.
    /// </summary>
    public void RegPushMsgFriendList(Action<GameMsg_S2C_FriendList>? handler) => Manager.friendProgresser.eventNotifyFriendList = handler;

    /// <summary>
    /// Delivers the application list as one message, while single applications arrive through
    /// RegPushMsgFriendApply.
    /// </summary>
    public void RegPushMsgFriendApplyList(Action<GameMsg_S2C_FriendApplicationList>? handler) => Manager.friendProgresser.eventNotifyFriendApplicationList = handler;

    /// <summary>
    /// Handles an application forwarded from another player; the reply to one's own application
    /// goes to the callback of SendMsgFriendApply.
    /// </summary>
    public void RegPushMsgFriendApply(Action<GameMsg_S2C_FriendApplicationForward>? handler) => Manager.friendProgresser.eventFriendApplicationForward = handler;

    /// <summary>
    /// The callback gets the reply to the application itself. Acceptance and refusal by the other
    /// player have their own handlers, set by RegPushMsgFriendAccepted and
    /// RegPushMsgFriendRefuseApply.
    /// </summary>
    public void SendMsgFriendApply(uint roleId, Action<GameMsg_S2C_FriendApplicationRes>? callback)
    {
        Manager.friendProgresser.eventFriendApplicationRes = callback;
        var msg = new GameMsg_C2S_FriendApplication
        {
            m_nFriendRoleID = roleId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// One request and one callback cover the whole list. The list is not checked, so an empty one
    /// is sent as well.
    /// </summary>
    public void SendMsgBatchFriendApply(List<uint> list, Action<GameMsg_S2C_BatchFriendApplicationRes>? callback)
    {
        Manager.friendProgresser.eventBatchFriendApplicationRes = callback;
        var msg = new GameMsg_C2S_BatchFriendApplication
        {
            m_listRoleID = list,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Accepts one application by role id; SendMsgBatchReplyApple answers without naming roles.
    /// </summary>
    public void SendMsgAcceptFriendApply(uint roleId, Action<GameMsg_S2C_AcceptApplicationRes>? callback)
    {
        Manager.friendProgresser.eventAcceptApplicationRes = callback;
        var msg = new GameMsg_C2S_AcceptApplication
        {
            m_nFriendRoleID = roleId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Covers the opposite direction to SendMsgAcceptFriendApply: there this player accepts, here
    /// this player's application has been accepted.
    /// </summary>
    public void RegPushMsgFriendAccepted(Action<GameMsg_S2C_NotifyHasBeenAccepted>? handler) => Manager.friendProgresser.eventNotifyHasBeenAccepted = handler;

    /// <summary>
    /// Refusing has a slot separate from accepting, so one of each can be pending without mixing up
    /// the replies.
    /// </summary>
    public void SendMsgFriendRefuseApply(uint roleId, Action<GameMsg_S2C_RefuseApplicaionRes>? callback)
    {
        Manager.friendProgresser.eventRefuseApplicaionRes = callback;
        var msg = new GameMsg_C2S_RefuseApplication
        {
            m_nFriendRoleID = roleId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Called when this player's own application is refused, not for refusals made with
    /// SendMsgFriendRefuseApply.
    /// </summary>
    public void RegPushMsgFriendRefuseApply(Action<GameMSG_S2C_BeRefuseApplication>? handler) => Manager.friendProgresser.eventBeRefuseApplication = handler;

    /// <summary>
    /// Removes several friends with one request; a single friend is passed as a list of one id.
    /// </summary>
    public void SendMsgRemoveFriend(List<uint> list, Action<GameMsg_S2C_RemoveFriendRes>? callback)
    {
        Manager.friendProgresser.eventRemoveFriendRes = callback;
        var msg = new GameMsg_C2S_RemoveFriend
        {
            m_listRoleID = list,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Reports removal by the other side; the result of one's own removal goes to the callback of
    /// SendMsgRemoveFriend.
    /// </summary>
    public void RegPushMsgRemoveFriend(Action<GameMsg_S2C_HasBeenRemovedFriend>? handler) => Manager.friendProgresser.eventHasBeenRemovedFriend = handler;

    /// <summary>
    /// The search terms are in the caller's message. With two quick searches the later callback
    /// gets both results, so an older result can arrive there first.
    /// </summary>
    public void SendMsgFindPlayer(GameMsg_C2S_FindPlayer msg, Action<GameMsg_S2C_FindPlayerRes>? callback)
    {
        Manager.friendProgresser.eventFindPlayerRes = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Changes to a friend's data arrive here apart from the full list, so a handler for the list
    /// alone misses them.
    /// </summary>
    public void RegPushMsgUpdateFriendInfo(Action<GameMsg_S2C_UpdateFriendInfo>? handler) => Manager.friendProgresser.eventUpdateFriendInfo = handler;

    /// <summary>
    /// Has its own slot, so recommendations and a player search can be awaited side by side.
    /// </summary>
    public void SendMsgGetRecommendFriends(GameMsg_C2S_GetRecommendFriends msg, Action<GameMsg_S2C_GetRecommendFriendsResult>? callback)
    {
        Manager.friendProgresser.eventGetRecommendFriendsResult = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Like and dislike share one request and one slot; type goes into m_nTypeIndex and is not
    /// checked here.
    /// </summary>
    public void SendMsgMakeLikeOrDislike(byte type, uint roleId, Action<GameMsg_S2C_MakeLikeOrDislike>? callback)
    {
        Manager.friendProgresser.eventMakeLikeOrDislike = callback;
        var msg = new GameMsg_C2S_MakeLikeOrDislike
        {
            m_nTypeIndex = type,
            m_nRoleId = roleId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// A notice with its own slot, separate from the callback given to SendMsgMakeLikeOrDislike.
    /// </summary>
    public void RegPushMsgHasMakePair(Action<GameMsg_S2C_NotityHasMakePair>? handler) => Manager.friendProgresser.eventNotityHasMakePair = handler;

    /// <summary>
    /// The message carries one flag and no role ids, so the choice cannot be limited to certain
    /// applicants; use the single accept and refuse requests for that.
    /// </summary>
    public void SendMsgBatchReplyApple(bool accept, Action<GameMSG_S2C_BatchReplyApplicationRes>? callback)
    {
        Manager.friendProgresser.eventBatchReplyApplicationRes = callback;
        var msg = new GameMSG_C2S_BatchReplyApplication
        {
            m_bAccept = accept,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Both the role id and the text are forwarded as given. The slot does not record the role, so
    /// overlapping changes share the last callback.
    /// </summary>
    public void SendMsgChangeComment(uint roleId, string content, Action<GameMsg_S2C_ChangeCommentRes>? callback)
    {
        Manager.friendProgresser.eventChangeCommentRes = callback;
        var msg = new GameMsg_C2S_ChangeComment
        {
            m_nFriendRoleID = roleId,
            m_strComment = content,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Sends to one friend per call. In a loop over several friends the last callback receives the
    /// replies to all of them.
    /// </summary>
    public void SendMsgSendFriendGold(uint roleId, Action<GameMsg_S2C_SendFriendGoldRes>? callback)
    {
        Manager.friendProgresser.eventSendFriendGoldRes = callback;
        var msg = new GameMsg_C2S_SendFriendGold
        {
            m_nFriendRoleID = roleId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Both filters are passed through unchanged; sex is a plain byte, and its range is not
    /// checked.
    /// </summary>
    public void SendMsgGetNearPlayer(byte sex, bool nearByRole, Action<GameMsg_S2C_GetNearbyRoleRes>? callback)
    {
        Manager.friendProgresser.eventGetNearbyRoleRes = callback;
        var msg = new GameMsg_C2S_GetNearbyRole
        {
            m_nSex = sex,
            m_bNearByRole = nearByRole,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Takes no coordinates and sets no field, so the message goes out as its constructor leaves
    /// it. No reply slot is involved.
    /// </summary>
    public void SendMsgUpdateGPSPosition()
    {
        var msg = new GameMsg_C2S_UpdateGPSPosition();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Register before mail can arrive, as MailMsgProcesser does not keep a sync that finds the
    /// slot empty.
    /// </summary>
    public void RegPushMsg_Mail_Sync(Action<GameMsg_S2C_Mail_Sync>? handler) => Manager.mailProgresser.onPushMsgMailSyncHandle = handler;

    /// <summary>
    /// Mail received later is a separate message from the sync; without this handler it is dropped
    /// even if the sync handler is set.
    /// </summary>
    public void RegPushMsg_Mail_Receive(Action<GameMsg_S2C_Mail_Receive>? handler) => Manager.mailProgresser.onPushMsgMailReceiveHandle = handler;

    /// <summary>
    /// The mail id is a long, so do not narrow it to int on the way here. The reply slot is shared
    /// by all mails.
    /// </summary>
    public void SendMsg_Mail_Read(long mailID, Action<GameMsg_S2C_Mail_ReadRes>? callback)
    {
        Manager.mailProgresser.onMailReadResHandle = callback;
        var msg = new GameMsg_C2S_Mail_Read
        {
            m_nID = mailID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Collects from one mail. Its slot differs from that of SendMsg_Mail_GetAllItems, so a caller
    /// using both must pass a callback to each.
    /// </summary>
    public void SendMsg_Mail_GetItem(long mailID, Action<GameMsg_S2C_Mail_GetItemRes>? callback)
    {
        Manager.mailProgresser.onMailGetItemResHandle = callback;
        var msg = new GameMsg_C2S_Mail_GetItem
        {
            m_nID = mailID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Needs no ids, so the caller cannot leave out single mails through this request.
    /// </summary>
    public void SendMsg_Mail_GetAllItems(Action<GameMsg_S2C_Mail_GetAllItemsRes>? callback)
    {
        Manager.mailProgresser.onMailGetAllItemsResHandle = callback;
        var msg = new GameMsg_C2S_Mail_GetAllItems();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Deletes by list, so one mail is passed as a list of one id. Nothing here prevents sending an
    /// empty list.
    /// </summary>
    public void SendMsg_Mail_Delete(List<long> idList, Action<GameMsg_S2C_Mail_DeleteRes>? callback)
    {
        Manager.mailProgresser.onMailDeleteResHandle = callback;
        var msg = new GameMsg_C2S_Mail_Delete
        {
            m_listIDs = idList,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The handler stays set for every later mall sync, while the buy and send callbacks are
    /// replaced with each request.
    /// </summary>
    public void RegPushMsgMallSync(MsgCallbackS2CMallSync? handler) => Manager.mallMsgProcesser.mallSyncCallback = handler;

    /// <summary>
    /// The caller fills in the purchase; nothing is validated here. Waiting for the reply before
    /// buying again keeps each callback tied to its purchase.
    /// </summary>
    public void SendMsgMallBuy(GameMsg_C2S_Mall_Buy msg, MsgCallbackS2CMallBuy? callback)
    {
        Manager.mallMsgProcesser.mallBuyCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Uses mallSendCallback, so a gift and a purchase can be pending together without sharing a
    /// callback.
    /// </summary>
    public void SendMsgMallSend(GameMsg_C2S_Mall_Send msg, MsgCallbackS2CMallSend? callback)
    {
        Manager.mallMsgProcesser.mallSendCallback = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Limits arrive in a message of their own, so a handler for RegPushMsgMallSync does not see
    /// them.
    /// </summary>
    public void RegPushMsgMallSyncLimit(MsgCallbackS2CMallSyncLimit? handler) => Manager.mallMsgProcesser.mallSyncLimitCallback = handler;

    /// <summary>
    /// The cast keeps the low 8 bits in an unchecked context, so room types must fit 0 to 255: 257
    /// would be sent as 1. If pages 1 and 2 are requested in a row, the callback of page 2 receives
    /// both.
    /// </summary>
    public void SendGetRoomList(ERoomType roomType, ushort page, bool isAll, int extend, Action<GameMsg_S2C_GetRoomListRes>? callback)
    {
        Manager.roomProgresser.getRoomListRes = callback;
        var msg = new GameMsg_C2S_GetRoomList
        {
            m_nRoomType = (byte)roomType,
            m_nPage = page,
            m_bAll = isAll,
            m_nExtend = extend,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Keeps its callback apart from that of SendGetRoomList, so both lists can be loading at once.
    /// </summary>
    public void SendGetRoomUsageList(ushort page, Action<GameMsg_S2C_GetRoomUsageListRes>? callback)
    {
        Manager.roomProgresser.getRoomUsageListRes = callback;
        var msg = new GameMsg_C2S_GetRoomUsageList
        {
            m_nPage = page,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The callback hears of a failure; a created room is reported to the handler of
    /// RegPushMsgCreateRoomSuc, which should be in place first.
    /// </summary>
    public void SendCreateRoom(ERoomType roomType, CreateRoomInfo info, Action<GameMsg_S2C_CreateRoomFail>? callback)
    {
        Manager.roomProgresser.createRoomFailRes = callback;
        var msg = new GameMsg_C2S_CreateRoom
        {
            m_nRoomType = (byte)roomType,
            m_info = info,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Stays registered between attempts, unlike the failure callback that each SendCreateRoom
    /// replaces.
    /// </summary>
    public void RegPushMsgCreateRoomSuc(Action<GameMsg_S2C_CreateRoomSuc>? handler) => Manager.roomProgresser.createRoomSucRes = handler;

    /// <summary>
    /// The callback takes the failure message, so its silence alone does not show that the room was
    /// entered. The password is forwarded without a check.
    /// </summary>
    public void SendEnterRoom(ERoomType roomType, uint roomId, string password, Action<GameMsg_S2C_EnterRoomFail>? callback)
    {
        Manager.roomProgresser.enterRoomFailRes = callback;
        var msg = new GameMsg_C2S_EnterRoom
        {
            m_nRoomType = (byte)roomType,
            m_nRoomID = roomId,
            m_strPassword = password,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// A persistent handler, so it is called for each such notice and not just for the first one
    /// after a request.
    /// </summary>
    public void RegPushMsgNotifyEnterPlayer(Action<GameMsg_S2C_NotifyEnterPlayer>? handler) => Manager.roomProgresser.notifyEnterPlayer = handler;

    /// <summary>
    /// Names a type rather than a room, and its failure has a slot other than that of
    /// SendEnterRoom; handle both if both ways in are offered.
    /// </summary>
    public void SendQuickEnterRoom(ERoomType roomType, Action<GameMsg_S2C_QuickEnterRoomFail>? callback)
    {
        Manager.roomProgresser.quickEnterRoomFailRes = callback;
        var msg = new GameMsg_C2S_QuickEnterRoom
        {
            m_nRoomType = (byte)roomType,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Takes just the target room: no room type or password can be given, in contrast to
    /// SendEnterRoom.
    /// </summary>
    public void SendSwitchRoom(uint roomId, Action<GameMsg_S2C_SwitchRoomFail>? callback)
    {
        Manager.roomProgresser.switchRoomFailRes = callback;
        var msg = new GameMsg_C2S_SwitchRoom
        {
            m_nRoomID = roomId,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// A refusal goes to this callback, success to the handler of RegPushMsgNotifyQuitRoomSuc. Do
    /// not treat the return of this method as having left the room.
    /// </summary>
    public void SendQuitRoom(Action<GameMsg_S2C_QuitRoomFail>? callback)
    {
        Manager.roomProgresser.quitRoomFailRes = callback;
        var msg = new GameMsg_C2S_QuitRoom();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Receives the success message for quitting, which SendQuitRoom does not report to its own
    /// callback.
    /// </summary>
    public void RegPushMsgNotifyQuitRoomSuc(Action<GameMsg_S2C_QuitRoomSuc>? handler) => Manager.roomProgresser.quitRoomSucRes = handler;

    /// <summary>
    /// The player is named by position, not by role id, so the position must still be current when
    /// the call is made.
    /// </summary>
    public void SendKickPlayer(short pos, Action<GameMsg_S2C_KickPlayerFail>? callback)
    {
        Manager.roomProgresser.kickPlayerFailRes = callback;
        var msg = new GameMsg_C2S_KickPlayer
        {
            m_nPos = pos,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Notices about quitting players have a slot different from quitRoomSucRes, so one handler
    /// does not replace the other.
    /// </summary>
    public void RegPushMsgNotifyQuitePlayer(Action<GameMsg_S2C_NotifyQuitePlayer>? handler) => Manager.roomProgresser.notifyQuitePlayer = handler;

    /// <summary>
    /// Name and password are always set together; to change one, pass the current value of the
    /// other.
    /// </summary>
    public void SendChangeRoomInfo(string roomName, string roomPassword, Action<GameMsg_S2C_ChangeRoomInfoFail>? callback)
    {
        Manager.roomProgresser.changeRoomInfoFailRes = callback;
        var msg = new GameMsg_C2S_ChangeRoomInfo
        {
            m_strRoomName = roomName,
            m_strRoomPwd = roomPassword,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The success message comes here rather than to the callback of SendChangeRoomInfo, which is
    /// typed for the failure.
    /// </summary>
    public void RegPushMsgNotifyChangeRoomInfo(Action<GameMsg_S2C_ChangeRoomInfoSuc>? handler) => Manager.roomProgresser.changeRoomInfoSucRes = handler;

    /// <summary>
    /// Update the displayed host from this handler, since SendChangeRoomHost delivers no success to
    /// its caller.
    /// </summary>
    public void RegPushMsgNotifyChangeRoomHost(Action<GameMsg_S2C_ChangeRoomHostSuc>? handler) => Manager.roomProgresser.changeRoomHostSucRes = handler;

    /// <summary>
    /// The new host is given by position. The callback gets the failure message, and success goes
    /// to the handler of RegPushMsgNotifyChangeRoomHost.
    /// </summary>
    public void SendChangeRoomHost(short newHostPos, Action<GameMsg_S2C_ChangeRoomHostFail>? callback)
    {
        Manager.roomProgresser.changeRoomHostFailRes = callback;
        var msg = new GameMsg_C2S_ChangeRoomHost
        {
            m_nNewHostPos = newHostPos,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Takes both outcomes with the call and overwrites both slots, so passing null for one removes
    /// the callback left there by an earlier call.
    /// </summary>
    public void SendChangeRoomPosState(short pos, bool isOpen, Action<GameMsg_S2C_ChangeRoomPosStateSuc>? sucCallback, Action<GameMsg_S2C_ChangeRoomPosStateFail>? failCallback)
    {
        Manager.roomProgresser.changeRoomPosStateSucRes = sucCallback;
        Manager.roomProgresser.changeRoomPosStateFailRes = failCallback;
        var msg = new GameMsg_C2S_ChangeRoomPosState
        {
            m_nPos = pos,
            m_bOpen = isOpen,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Delivers the success message of a dance change, so this handler and not the requester's
    /// callback should apply the new settings.
    /// </summary>
    public void RegPushMsgSyncDanceInfo(Action<GameMsg_S2C_ChangeDanceInfoSuc>? handler) => Manager.roomProgresser.changeDanceInfoSucRes = handler;

    /// <summary>
    /// The whole DanceInfo is sent, not a difference, so the caller fills in the unchanged settings
    /// too.
    /// </summary>
    public void SendChangeDanceInfo(DanceInfo info, Action<GameMsg_S2C_ChangeDanceInfoFail>? callback)
    {
        Manager.roomProgresser.changeDanceInfoFailRes = callback;
        var msg = new GameMsg_C2S_ChangeDanceInfo
        {
            m_danceInfo = info,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Success is reported here as a separate message; the callback of SendChangeRoomRoleType is
    /// for failures.
    /// </summary>
    public void RegPushMsgSyncRoomRoleType(Action<GameMsg_S2C_ChangeRoomRoleTypeSuc>? handler) => Manager.roomProgresser.changeRoomRoleTypeSucRes = handler;

    /// <summary>
    /// The role is a flag: true asks for dancer, false for the other role. Both directions share
    /// one failure slot.
    /// </summary>
    public void SendChangeRoomRoleType(bool isDancer, Action<GameMsg_S2C_ChangeRoomRoleTypeFail>? callback)
    {
        Manager.roomProgresser.changeRoomRoleTypeFailRes = callback;
        var msg = new GameMsg_C2S_ChangeRoomRoleType
        {
            m_bDancer = isDancer,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Keep this handler set while in a room, because the confirmed state arrives here and not at
    /// the sender's callback.
    /// </summary>
    public void RegPushMsgSyncRoomRoleState(Action<GameMsg_S2C_ChangeRoomRoleStateSuc>? handler) => Manager.roomProgresser.changeRoomRoleStateSucRes = handler;

    /// <summary>
    /// The state is narrowed to one byte, so enum members must stay within 0 to 255 for the value
    /// to survive the cast.
    /// </summary>
    public void SendChangeRoomRoleState(ERoomRoleState roleState, Action<GameMsg_S2C_ChangeRoomRoleStateFail>? callback)
    {
        Manager.roomProgresser.changeRoomRoleStateFailRes = callback;
        var msg = new GameMsg_C2S_ChangeRoomRoleState
        {
            m_nNewState = (byte)roleState,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The list and the failure are two message types, so two callbacks are set. They are not
    /// cleared after a reply and stay until the next call.
    /// </summary>
    public void SendGetInviteeList(Action<GameMsg_S2C_GetInviteeListSuc>? sucCallback, Action<GameMsg_S2C_GetInviteeListFail>? failCallback)
    {
        Manager.roomProgresser.getInviteeListSucRes = sucCallback;
        Manager.roomProgresser.getInviteeListFailRes = failCallback;
        var msg = new GameMsg_C2S_GetInviteeList();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The invite type travels as one byte. The players are sent in one list and answered through
    /// one callback.
    /// </summary>
    public void SendInvitePlayer(ERoomInviteType inviteType, List<uint> inviteList, Action<GameMsg_S2C_InvitePlayerRes>? callback)
    {
        Manager.roomProgresser.invitePlayerRes = callback;
        var msg = new GameMsg_C2S_InvitePlayer
        {
            mInviteType = (byte)inviteType,
            mInviteList = inviteList,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Serves the invited side; the inviting side gets its reply through the callback of
    /// SendInvitePlayer.
    /// </summary>
    public void RegPushMsgNotifyInvitee(Action<GameMsg_S2C_NotifyInvitee>? handler) => Manager.roomProgresser.notifyInvitee = handler;

    /// <summary>
    /// Registers no callback, which suits frequent calls: no slot is overwritten, and movement
    /// notices go to the handler of RegPushMsgNotifyPlayerMoveTo.
    /// </summary>
    public void SendPlayerMoveTo(PlayerPosition playerPos)
    {
        var msg = new GameMsg_C2S_PlayerMoveTo
        {
            m_PlayerPosition = playerPos,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// One handler takes the notices of all moving players, so it has to tell them apart by the
    /// message.
    /// </summary>
    public void RegPushMsgNotifyPlayerMoveTo(Action<GameMsg_S2C_NotifyPlayerMoveTo>? handler) => Manager.roomProgresser.notifyPlayerMoveTo = handler;

    /// <summary>
    /// The reply to the sender goes to this callback, while the notice of an executed action has
    /// its own slot, set by RegPushMsgNotifyExecuteAction.
    /// </summary>
    public void SendMsgExecuteAction(uint actionID, uint targetID, Action<GameMsg_S2C_ExecuteActionRes>? callback)
    {
        Manager.roomProgresser.executeActionRes = callback;
        var msg = new GameMsg_C2S_ExecuteAction
        {
            m_nActionID = actionID,
            m_nTargetRoleID = targetID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Set apart from the reply to SendMsgExecuteAction, so a handler here does not displace the
    /// callback of a pending action.
    /// </summary>
    public void RegPushMsgNotifyExecuteAction(Action<GameMsg_S2C_NotifyExecuteAction>? handler) => Manager.roomProgresser.syncExecuteAction = handler;

    /// <summary>
    /// The invitation itself arrives here; the handler answers it with
    /// SendMsgActionInviteeResponse.
    /// </summary>
    public void RegPushMsgNotifyActionInvitee(Action<GameMsg_S2C_NotifyActionInvitee>? handler) => Manager.roomProgresser.syncActionInvitee = handler;

    /// <summary>
    /// Accepting and declining use the same message and slot, told apart by bAccept. The value of
    /// inviteeID is sent in the field m_nInviter.
    /// </summary>
    public void SendMsgActionInviteeResponse(uint actionID, uint inviteeID, bool bAccept, Action<GameMsg_S2C_ActionInviteeResponseRes>? callback)
    {
        Manager.roomProgresser.actionInviteeResponseRes = callback;
        var msg = new GameMsg_C2S_ActionInviteeResponse
        {
            m_nActionID = actionID,
            m_nInviter = inviteeID,
            m_bAccept = bAccept,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Names no action and takes no callback; the end is announced to the handler of
    /// RegPushMsgNotifyEndAction.
    /// </summary>
    public void SendMsgEndAction()
    {
        var msg = new GameMsg_C2S_EndAction();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Receives end notices whether or not this client called SendMsgEndAction, since the two are
    /// not linked in code.
    /// </summary>
    public void RegPushMsgNotifyEndAction(Action<GameMsg_S2C_NotifyEndAction>? handler) => Manager.roomProgresser.syncEndAction = handler;

    /// <summary>
    /// The callback covers a refused start. The stages that follow have their own handlers, which
    /// should be registered before this call so that no message meets an empty slot.
    /// </summary>
    public void SendMsgRequestStartDance(Action<GameMsg_S2C_RequestToStartFail>? callback)
    {
        Manager.roomProgresser.requestStartDanceFail = callback;
        var msg = new GameMsg_C2S_RequestToStart();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The preparing stage is a push, so a client that did not send the start request needs this
    /// handler as well.
    /// </summary>
    public void RegPushMsgDancePreparing(Action<GameMsg_S2C_Preparing>? handler) => Manager.roomProgresser.syncDancePreparing = handler;

    /// <summary>
    /// The rate is a byte and is sent unscaled, so a fraction must be converted by the caller
    /// before the call.
    /// </summary>
    public void SendMsgDancePreparingProgress(byte rate)
    {
        var msg = new GameMsg_C2S_PreparingProgress
        {
            m_nRate = rate,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Progress messages have a slot separate from RegPushMsgDancePreparing, although both belong
    /// to the preparing stage.
    /// </summary>
    public void RegPushMsgDancePreparingProgress(Action<GameMsg_S2C_PreparingProgress>? handler) => Manager.roomProgresser.syncDancePreparingProgress = handler;

    /// <summary>
    /// Reports that this client waits for the start. No callback is set, so the caller has to
    /// continue from the handler of RegPushMsgStartDancing.
    /// </summary>
    public void SendMsgDanceWaitToStart()
    {
        var msg = new GameMsg_C2S_WaitToStart();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Entering the scene and starting to dance are two messages; work that belongs to the start
    /// should not be done in this handler.
    /// </summary>
    public void RegPushMsgEnterDancingScene(Action<GameMsg_S2C_EnterDancingScene>? handler) => Manager.roomProgresser.syncEnterDancingScene = handler;

    public void RegPushMsgStartDancing(Action<GameMsg_S2C_StartDancing>? handler) => Manager.roomProgresser.syncStartDancing = handler;

    /// <summary>
    /// The caller supplies the complete round score. Nothing is added up or compared with earlier
    /// rounds here.
    /// </summary>
    public void SendMsgDancingScore(GameMsg_C2S_SyncRoundScore msg)
    {
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The handler is kept in the slot syncRoundMark, and it is called once for each score message.
    /// </summary>
    public void RegPushMsgSyncDancingScore(Action<GameMsg_S2C_SyncRoundScore>? handler) => Manager.roomProgresser.syncRoundMark = handler;

    /// <summary>
    /// The counterpart of SendMsgDanceWaitToStart at the end of a dance; the ending itself is
    /// delivered to the handler of RegPushMsgSyncEndDancing.
    /// </summary>
    public void SendMsgDanceWaitToEnd()
    {
        var msg = new GameMsg_C2S_WaitToEnd();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Registered apart from the reward, so a handler here should not expect
    /// GameMsg_S2C_DanceReward.
    /// </summary>
    public void RegPushMsgSyncEndDancing(Action<GameMsg_S2C_EndDancing>? handler) => Manager.roomProgresser.syncEndDancing = handler;

    /// <summary>
    /// Separate from SendQuitRoom: it sends another message and leaves quitRoomFailRes alone.
    /// </summary>
    public void SendMsgDanceQuitHalfway()
    {
        var msg = new GameMsg_C2S_QuitHalfway();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Stays set until replaced, so register null when the handler's owner goes away, or the slot
    /// keeps that object reachable.
    /// </summary>
    public void RegPushMsgSyncQuitHalfway(Action<GameMsg_S2C_QuitHalfway>? handler) => Manager.roomProgresser.syncDancQuitHalfway = handler;

    /// <summary>
    /// Kicks during a dance have a message and slot of their own; the handler of
    /// RegPushMsgNotifyQuitePlayer does not receive them.
    /// </summary>
    public void RegPushMsgSyncNotifyDancingKick(Action<GameMsg_S2C_NotifyDancingKick>? handler) => Manager.roomProgresser.syncDancingKick = handler;

    /// <summary>
    /// Rewards come as a separate message, so the result display has to cope with this handler and
    /// that of RegPushMsgSyncEndDancing running apart.
    /// </summary>
    public void RegPushMsgSyncDanceReward(Action<GameMsg_S2C_DanceReward>? handler) => Manager.roomProgresser.syncDanceReward = handler;

    /// <summary>
    /// Delivers the synced collection; the result of a single change goes to the callback of
    /// SendMsgCollectMusicModify.
    /// </summary>
    public void RegPushMsgSyncCollectMusic(Action<GameMsg_S2C_CollectMusic_Sync>? handler) => Manager.roomProgresser.syncCollectMusic = handler;

    /// <summary>
    /// Adding and removing share one message, with isCollect as the direction. Toggling a track
    /// twice in a row leaves the second callback to get both replies.
    /// </summary>
    public void SendMsgCollectMusicModify(uint music, bool isCollect, Action<GameMsg_S2C_CollectMusic_ModifyRes>? callback)
    {
        Manager.roomProgresser.collectMusicModifyRes = callback;
        var msg = new GameMsg_C2S_CollectMusic_Modify
        {
            m_nMusicID = music,
            m_bCollect = isCollect,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// This and the next four handlers sit in roomBroadcastProgresser, a different dispatcher from
    /// the other room messages, so look there when one of them is not called.
    /// </summary>
    public void RegPushMsgSyncRoomRoleName(Action<GameMsg_S2C_UpdateRoomRoleName>? handler) => Manager.roomBroadcastProgresser.updateRoomRoleName = handler;

    public void RegPushMsgSyncRoomRoleLevel(Action<GameMsg_S2C_UpdateRoomRoleLevel>? handler) => Manager.roomBroadcastProgresser.updateRoomRoleLevel = handler;

    public void RegPushMsgSyncRoomEquipedItems(Action<GameMsg_S2C_UpdateRoomEquipedItems>? handler) => Manager.roomBroadcastProgresser.updateRoomEquipedItems = handler;

    public void RegPushMsgSyncRoomVIPInfo(Action<GameMsg_S2C_UpdateRoomVIPInfo>? handler) => Manager.roomBroadcastProgresser.updateRoomVIPInfo = handler;

    /// <summary>
    /// The message class and the slot spell the name differently from this method; search by the
    /// slot updatFaceRemapintInfo to find the delivery.
    /// </summary>
    public void RegPushMsgSyncFaceRepaintInfo(Action<GameMsg_S2C_UpdatFaceRemapintInfo>? handler) => Manager.roomBroadcastProgresser.updatFaceRemapintInfo = handler;

    /// <summary>
    /// A push without a matching request in this class, so the handler must be registered before
    /// the message is dispatched.
    /// </summary>
    public void RegPushMsg_TrainCamp_SyncThemeACCount(Action<GameMsg_S2C_TrainCamp_SyncThemeACCount>? handler) => Manager.trainCampProgresser.onPushMsgThemeAcCount = handler;

    /// <summary>
    /// Theme ids are bytes and album ids are shorts, so the ids of the two training requests cannot
    /// be exchanged freely.
    /// </summary>
    public void SendMsg_TrainCamp_GetAlbumInfo(byte themeID, Action<GameMsg_S2C_TrainCamp_GetAlbumInfoRes>? callback)
    {
        Manager.trainCampProgresser.onGetAlbumInfoRes = callback;
        var msg = new GameMsg_C2S_TrainCamp_GetAlbumInfo
        {
            m_nThemeID = themeID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Has a slot apart from the album query, so albums and their music can be requested in the
    /// same frame.
    /// </summary>
    public void SendMsg_TrainCamp_GetMusicInfo(short albumID, Action<GameMsg_S2C_TrainCamp_GetMusicInfoRes>? callback)
    {
        Manager.trainCampProgresser.onGetMusicInfoRes = callback;
        var msg = new GameMsg_C2S_TrainCamp_GetMusicInfo
        {
            m_nAlbumID = albumID,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// A reward is identified by album and index together. Claiming indexes 0 and 1 in a row gives
    /// both replies to the callback of index 1.
    /// </summary>
    public void SendMsg_TrainCamp_GetAlbumReward(short id, byte index, Action<GameMsg_S2C_TrainCamp_GetAlbumRewardRes>? callback)
    {
        Manager.trainCampProgresser.onGetAlbumRewardRes = callback;
        var msg = new GameMsg_C2S_TrainCamp_GetAlbumReward
        {
            m_nAlbumID = id,
            m_nRewardIndex = index,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Sends no argument; the answer is delivered to the callback, or to whichever callback a later
    /// call has put in its place.
    /// </summary>
    public void SendMsg_TrainCamp_GetAssisted(Action<GameMsg_S2C_TrainCamp_GetAssistedRes>? callback)
    {
        Manager.trainCampProgresser.onGetAssistedRes = callback;
        var msg = new GameMsg_C2S_TrainCamp_GetAssisted();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The caller prepares the message. Start the music from the callback, since returning from
    /// here means that the request was queued, not accepted.
    /// </summary>
    public void SendMsg_TrainCamp_StartMusic(GameMsg_C2S_TrainCamp_StartMusic msg, Action<GameMsg_S2C_TrainCamp_StartMusicRes>? callback)
    {
        Manager.trainCampProgresser.onStartMusicRes = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Asks for the player's own rank without an id, so it cannot be used to query another player.
    /// </summary>
    public void SendMsg_TrainCamp_GetMyRank(Action<GameMsg_S2C_TrainCamp_GetMyRankRes>? callback)
    {
        Manager.trainCampProgresser.onGetMyRankRes = callback;
        var msg = new GameMsg_C2S_TrainCamp_GetMyRank();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Sets the handler for the full activity data; compensation replies go to the slot that
    /// SendMsgGetCompensateReward fills.
    /// </summary>
    public void RegPushMsgSyncAllActivityData(Action<GameMsg_S2C_SyncAllActivityData>? handler) => Manager.activityProcesser.syncAllActivityData = handler;

    /// <summary>
    /// The caller names the reward in the message. Pass a callback even for a repeated claim,
    /// because null would remove the one still waiting.
    /// </summary>
    public void SendMsgGetCompensateReward(GameMsg_C2S_GetActivityCompensateReward msg, Action<GameMsg_S2C_GetActivityCompensateRewardRes>? callback)
    {
        Manager.activityProcesser.getCompensateRewardRes = callback;
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// Uses a dispatcher other than the mall's, so roulette replies never compete with the purchase
    /// callbacks.
    /// </summary>
    public void SendMsgGetRouletteInfo(Action<GameMsg_S2C_LuckClub_GetRouletteInfo>? callback)
    {
        Manager.luckyClubProgresser.getRouletteInfoRes = callback;
        var msg = new GameMsg_C2S_LuckClub_GetRouletteInfo();
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The number of spins is a byte and is not checked, so 0 is sent like any other value and 255
    /// is the most one request can ask for.
    /// </summary>
    public void SendMsgRouletteCall(byte callTimes, Action<GameMsg_S2C_LuckClub_RouletteCallRes>? callback)
    {
        Manager.luckyClubProgresser.rouletteCallRes = callback;
        var msg = new GameMsg_C2S_LuckClub_RouletteCall
        {
            m_nCallTimes = callTimes,
        };
        Manager.net.SendMessage(msg);
    }

    /// <summary>
    /// The id is forwarded unchecked, so success must be read from the reply passed to the
    /// callback, not assumed when this method returns.
    /// </summary>
    public void SendMsgRouletteExchange(uint id, Action<GameMsg_S2C_LuckClub_RouletteExchangeRes>? callback)
    {
        Manager.luckyClubProgresser.rouletteExchangeRes = callback;
        var msg = new GameMsg_C2S_LuckClub_RouletteExchange
        {
            m_nID = id,
        };
        Manager.net.SendMessage(msg);
    }
}
