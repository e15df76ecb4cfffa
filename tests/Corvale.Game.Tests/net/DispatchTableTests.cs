/*
 * Checks message routing through NetworkManager, its dispatchers and the NetworkMessage facade
 * against two string tables. Replies and Operations split the rows into theory arguments, so one
 * row gives one test case. Reflection helpers treat the public delegate fields of the dispatchers
 * as slots named "field.slot", and put recorders in them that write to the _hits list. Tests work
 * on the manager behind the static Instance, which the constructor initialises before each case
 * and whose host Dispose tears down afterwards. Within a test, slots are filled first, messages
 * are posted next, and ProcessMsg or Update then delivers them.
 */
using System.Reflection;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// The dispatch wiring against the protocol's own tables: every registered reply id reaches the one slot of its
/// type, and every facade operation fills the slots it names and queues its request.
/// </summary>
public sealed class DispatchTableTests : IDisposable
{
    // id, message class, dispatcher field.slot
    private static readonly string[] ReplySlots =
    [
        "258 GameMsg_S2C_LoginResult loginProcesser.loginResultCallback",
        "260 GameMsg_S2C_CreateAccountResult loginProcesser.createAccountResultCallback",
        "261 GameMsg_HeartBeatRequest loginProcesser.pushMsgHeartBeatRequest",
        "266 GameMsg_Account_S2C_GetGameServersInfoRes loginProcesser.OnGetServersInfoRet",
        "268 GameMsg_S2C_CheckChargeRes loginProcesser.OnCheckChargeRes",
        "1282 GameMsg_S2C_CreateRoleSuc playerProcesser.createRoleSucCallback",
        "1285 GameMsg_S2C_CreateRoleFail playerProcesser.createRoleFailCallback",
        "1286 GameMsg_S2C_RequireCreateRole playerProcesser.requireCreateRoleCallback",
        "1290 GameMsg_S2C_GetRoleInfoRes playerProcesser.getRoleInfoRes",
        "1291 GameMsg_S2C_RefreshAttrChange playerProcesser.syncRoleAttrChange",
        "1295 GameMsg_S2C_ChangeRoleSignatureRes playerProcesser.changeRoleSignatureRes",
        "1297 GameMsg_S2C_ChangeHeadPhotoRes playerProcesser.changeHeadPhotoRes",
        "1299 GameMsg_S2C_ChangeHeadFrameRes playerProcesser.changeHeadFrameRes",
        "1301 GameMsg_S2C_ChangeLabelRes playerProcesser.changeLabelRes",
        "1303 GameMsg_S2C_ChangeFaceInfoRes playerProcesser.changeFaceInfoRes",
        "1304 GameMSG_S2C_SyncBeautifyInfo playerProcesser.syncBeautifyInfo",
        "1306 GameMsg_S2C_BeautifySettingRes playerProcesser.beautifySettingRes",
        "1308 GameMsg_S2C_BeautifyBuyRes playerProcesser.beautifyBuyRes",
        "1309 GameMsg_S2C_NotifyUnlockBeautify playerProcesser.notifyUnlockBeautify",
        "1310 GameMsg_S2C_SyncVisitorList playerProcesser.syncVisitorList",
        "1313 GameMsg_S2C_GetPlayerShowInfoRes playerProcesser.getPlayerShowInfoRes",
        "1793 GameMsg_S2C_Item_Sync itemMsgProcesser.itemSyncCallback",
        "1795 GameMsg_S2C_Item_UseRes itemMsgProcesser.itemUseRes",
        "1796 GameMsg_S2C_Item_OpenGiftRes itemMsgProcesser.itemOpenGiftRes",
        "1797 GameMsg_S2C_Item_Update itemMsgProcesser.itemUpdateCallback",
        "1798 GameMsg_S2C_Item_SyncClothGroup itemMsgProcesser.itemSyncClothGroupCallback",
        "1800 GameMsg_S2C_Item_SelectClothGroupRes itemMsgProcesser.itemSelectClothGroup",
        "1802 GameMsg_S2C_Item_UpdateClothGroupRes itemMsgProcesser.itemUpdateClothGroup",
        "1808 GameMsg_S2C_Item_DecomposeRes itemMsgProcesser.itemDecomposeRes",
        "1825 GameMsg_S2C_Item_GetExpiredListRes itemMsgProcesser.itemGetExpiredListCallback",
        "770 GameMsg_S2C_ChatRes chatMsgProcesser.ChatMsgCallback",
        "771 GameMsg_S2C_Chat_Private2Self chatMsgProcesser.ChatPrivateSelfCallback",
        "772 GameMsg_S2C_Chat_Announce chatMsgProcesser.ChatAnnounceCallback",
        "774 GameMsg_S2C_Chat_SyncPropsInfo chatMsgProcesser.ChatPropInfoCallback",
        "776 GameMsg_S2C_Chat_UsePropsRes chatMsgProcesser.ChatUsePropCallback",
        "778 GameMsg_S2C_Chat_BuyPropsRes chatMsgProcesser.ChatBuyPropCallback",
        "779 GameMsg_S2C_Chat_NotifyUnlockProps chatMsgProcesser.ChatUnlockPropCallback",
        "4865 GameMsg_S2C_Mall_Sync mallMsgProcesser.mallSyncCallback",
        "4866 GameMsg_S2C_Mall_SyncLimit mallMsgProcesser.mallSyncLimitCallback",
        "4868 GameMsg_S2C_Mall_BuyRes mallMsgProcesser.mallBuyCallback",
        "4870 GameMsg_S2C_Mall_SendRes mallMsgProcesser.mallSendCallback",
        "2305 GameMsg_S2C_FriendList friendProgresser.eventNotifyFriendList",
        "2306 GameMsg_S2C_FriendApplicationList friendProgresser.eventNotifyFriendApplicationList",
        "2308 GameMsg_S2C_FriendApplicationForward friendProgresser.eventFriendApplicationForward",
        "2309 GameMsg_S2C_FriendApplicationRes friendProgresser.eventFriendApplicationRes",
        "2311 GameMsg_S2C_BatchFriendApplicationRes friendProgresser.eventBatchFriendApplicationRes",
        "2313 GameMsg_S2C_AcceptApplicationRes friendProgresser.eventAcceptApplicationRes",
        "2314 GameMsg_S2C_NotifyHasBeenAccepted friendProgresser.eventNotifyHasBeenAccepted",
        "2316 GameMsg_S2C_RefuseApplicaionRes friendProgresser.eventRefuseApplicaionRes",
        "2317 GameMSG_S2C_BeRefuseApplication friendProgresser.eventBeRefuseApplication",
        "2319 GameMsg_S2C_RemoveFriendRes friendProgresser.eventRemoveFriendRes",
        "2320 GameMsg_S2C_HasBeenRemovedFriend friendProgresser.eventHasBeenRemovedFriend",
        "2322 GameMsg_S2C_FindPlayerRes friendProgresser.eventFindPlayerRes",
        "2323 GameMsg_S2C_UpdateFriendInfo friendProgresser.eventUpdateFriendInfo",
        "2325 GameMsg_S2C_GetRecommendFriendsResult friendProgresser.eventGetRecommendFriendsResult",
        "2327 GameMsg_S2C_MakeLikeOrDislike friendProgresser.eventMakeLikeOrDislike",
        "2328 GameMsg_S2C_NotityHasMakePair friendProgresser.eventNotityHasMakePair",
        "2330 GameMSG_S2C_BatchReplyApplicationRes friendProgresser.eventBatchReplyApplicationRes",
        "2332 GameMsg_S2C_ChangeCommentRes friendProgresser.eventChangeCommentRes",
        "2334 GameMsg_S2C_SendFriendGoldRes friendProgresser.eventSendFriendGoldRes",
        "2336 GameMsg_S2C_GetNearbyRoleRes friendProgresser.eventGetNearbyRoleRes",
        "4609 GameMsg_S2C_Mail_Sync mailProgresser.onPushMsgMailSyncHandle",
        "4610 GameMsg_S2C_Mail_Receive mailProgresser.onPushMsgMailReceiveHandle",
        "4612 GameMsg_S2C_Mail_ReadRes mailProgresser.onMailReadResHandle",
        "4614 GameMsg_S2C_Mail_GetItemRes mailProgresser.onMailGetItemResHandle",
        "4616 GameMsg_S2C_Mail_GetAllItemsRes mailProgresser.onMailGetAllItemsResHandle",
        "4618 GameMsg_S2C_Mail_DeleteRes mailProgresser.onMailDeleteResHandle",
        "5122 GameMsg_S2C_GetRoomListRes roomProgresser.getRoomListRes",
        "5124 GameMsg_S2C_GetRoomUsageListRes roomProgresser.getRoomUsageListRes",
        "5126 GameMsg_S2C_CreateRoomSuc roomProgresser.createRoomSucRes",
        "5127 GameMsg_S2C_CreateRoomFail roomProgresser.createRoomFailRes",
        "5129 GameMsg_S2C_EnterRoomFail roomProgresser.enterRoomFailRes",
        "5130 GameMsg_S2C_NotifyEnterPlayer roomProgresser.notifyEnterPlayer",
        "5132 GameMsg_S2C_QuickEnterRoomFail roomProgresser.quickEnterRoomFailRes",
        "5134 GameMsg_S2C_SwitchRoomFail roomProgresser.switchRoomFailRes",
        "5136 GameMsg_S2C_QuitRoomSuc roomProgresser.quitRoomSucRes",
        "5137 GameMsg_S2C_QuitRoomFail roomProgresser.quitRoomFailRes",
        "5139 GameMsg_S2C_KickPlayerFail roomProgresser.kickPlayerFailRes",
        "5140 GameMsg_S2C_NotifyQuitePlayer roomProgresser.notifyQuitePlayer",
        "5142 GameMsg_S2C_ChangeRoomInfoSuc roomProgresser.changeRoomInfoSucRes",
        "5143 GameMsg_S2C_ChangeRoomInfoFail roomProgresser.changeRoomInfoFailRes",
        "5145 GameMsg_S2C_ChangeRoomHostSuc roomProgresser.changeRoomHostSucRes",
        "5146 GameMsg_S2C_ChangeRoomHostFail roomProgresser.changeRoomHostFailRes",
        "5148 GameMsg_S2C_ChangeRoomPosStateSuc roomProgresser.changeRoomPosStateSucRes",
        "5149 GameMsg_S2C_ChangeRoomPosStateFail roomProgresser.changeRoomPosStateFailRes",
        "5151 GameMsg_S2C_ChangeDanceInfoSuc roomProgresser.changeDanceInfoSucRes",
        "5152 GameMsg_S2C_ChangeDanceInfoFail roomProgresser.changeDanceInfoFailRes",
        "5154 GameMsg_S2C_ChangeRoomRoleTypeSuc roomProgresser.changeRoomRoleTypeSucRes",
        "5155 GameMsg_S2C_ChangeRoomRoleTypeFail roomProgresser.changeRoomRoleTypeFailRes",
        "5157 GameMsg_S2C_ChangeRoomRoleStateSuc roomProgresser.changeRoomRoleStateSucRes",
        "5158 GameMsg_S2C_ChangeRoomRoleStateFail roomProgresser.changeRoomRoleStateFailRes",
        "5160 GameMsg_S2C_GetInviteeListSuc roomProgresser.getInviteeListSucRes",
        "5161 GameMsg_S2C_GetInviteeListFail roomProgresser.getInviteeListFailRes",
        "5163 GameMsg_S2C_InvitePlayerRes roomProgresser.invitePlayerRes",
        "5164 GameMsg_S2C_NotifyInvitee roomProgresser.notifyInvitee",
        "5166 GameMsg_S2C_NotifyPlayerMoveTo roomProgresser.notifyPlayerMoveTo",
        "5168 GameMsg_S2C_RequestToStartFail roomProgresser.requestStartDanceFail",
        "5169 GameMsg_S2C_Preparing roomProgresser.syncDancePreparing",
        "5171 GameMsg_S2C_PreparingProgress roomProgresser.syncDancePreparingProgress",
        "5173 GameMsg_S2C_EnterDancingScene roomProgresser.syncEnterDancingScene",
        "5174 GameMsg_S2C_StartDancing roomProgresser.syncStartDancing",
        "5176 GameMsg_S2C_SyncRoundScore roomProgresser.syncRoundMark",
        "5178 GameMsg_S2C_EndDancing roomProgresser.syncEndDancing",
        "5179 GameMsg_S2C_DanceReward roomProgresser.syncDanceReward",
        "5181 GameMsg_S2C_QuitHalfway roomProgresser.syncDancQuitHalfway",
        "5182 GameMsg_S2C_NotifyDancingKick roomProgresser.syncDancingKick",
        "5183 GameMsg_S2C_CollectMusic_Sync roomProgresser.syncCollectMusic",
        "5185 GameMsg_S2C_CollectMusic_ModifyRes roomProgresser.collectMusicModifyRes",
        "5187 GameMsg_S2C_ExecuteActionRes roomProgresser.executeActionRes",
        "5188 GameMsg_S2C_NotifyExecuteAction roomProgresser.syncExecuteAction",
        "5189 GameMsg_S2C_NotifyActionInvitee roomProgresser.syncActionInvitee",
        "5191 GameMsg_S2C_ActionInviteeResponseRes roomProgresser.actionInviteeResponseRes",
        "5193 GameMsg_S2C_NotifyEndAction roomProgresser.syncEndAction",
        "11009 GameMsg_S2C_UpdateRoomRoleName roomBroadcastProgresser.updateRoomRoleName",
        "11010 GameMsg_S2C_UpdateRoomRoleLevel roomBroadcastProgresser.updateRoomRoleLevel",
        "11011 GameMsg_S2C_UpdateRoomEquipedItems roomBroadcastProgresser.updateRoomEquipedItems",
        "11012 GameMsg_S2C_UpdateRoomVIPInfo roomBroadcastProgresser.updateRoomVIPInfo",
        "11013 GameMsg_S2C_UpdatFaceRemapintInfo roomBroadcastProgresser.updatFaceRemapintInfo",
        "13570 GameMsg_S2C_LuckClub_GetRouletteInfo luckyClubProgresser.getRouletteInfoRes",
        "13572 GameMsg_S2C_LuckClub_RouletteCallRes luckyClubProgresser.rouletteCallRes",
        "13574 GameMsg_S2C_LuckClub_RouletteExchangeRes luckyClubProgresser.rouletteExchangeRes",
        "7169 GameMsg_S2C_TrainCamp_SyncThemeACCount trainCampProgresser.onPushMsgThemeAcCount",
        "7171 GameMsg_S2C_TrainCamp_GetMyRankRes trainCampProgresser.onGetMyRankRes",
        "7178 GameMsg_S2C_TrainCamp_GetAlbumInfoRes trainCampProgresser.onGetAlbumInfoRes",
        "7180 GameMsg_S2C_TrainCamp_GetMusicInfoRes trainCampProgresser.onGetMusicInfoRes",
        "7182 GameMsg_S2C_TrainCamp_GetAlbumRewardRes trainCampProgresser.onGetAlbumRewardRes",
        "7184 GameMsg_S2C_TrainCamp_GetAssistedRes trainCampProgresser.onGetAssistedRes",
        "7186 GameMsg_S2C_TrainCamp_StartMusicRes trainCampProgresser.onStartMusicRes",
        "6657 GameMsg_S2C_SyncAllActivityData activityProcesser.syncAllActivityData",
        "6659 GameMsg_S2C_GetActivityCompensateRewardRes activityProcesser.getCompensateRewardRes",
    ];

    // operation, request id ("-" for a push registration), slots it fills
    private static readonly string[] FacadeOperations =
    [
        "SendMsgLoginSystemReqLogin 257 loginProcesser.loginResultCallback",
        "SendMsgLoginSystemCreateAccount 259 loginProcesser.createAccountResultCallback",
        "SendMsgLoginHeartBeatResponse 262",
        "RegPushMsgLoginHeartBeatRequest - loginProcesser.pushMsgHeartBeatRequest",
        "SendMsgGetGameServersInfo 265 loginProcesser.OnGetServersInfoRet",
        "SendMsgCheckCharge 267 loginProcesser.OnCheckChargeRes",
        "SendMsgChat 769",
        "SendMsgChangeChatProps 775",
        "SendMsgBuyChatProps 777",
        "SendChatSpeakLimit 773",
        "ObservedChatMsgResponse - chatMsgProcesser.ChatMsgCallback",
        "ObservedChatPrivateSelf - chatMsgProcesser.ChatPrivateSelfCallback",
        "ObservedAnnounce - chatMsgProcesser.ChatAnnounceCallback",
        "ObservedSyncChatPropsInfo - chatMsgProcesser.ChatPropInfoCallback",
        "ObservedBuyPropResponse - chatMsgProcesser.ChatBuyPropCallback",
        "ObservedUsePropResponse - chatMsgProcesser.ChatUsePropCallback",
        "ObservedUnlockPropResponse - chatMsgProcesser.ChatUnlockPropCallback",
        "SendMsgCreateRole 1281 playerProcesser.createRoleFailCallback",
        "RegPushMsgRequireCreateRole - playerProcesser.requireCreateRoleCallback",
        "RegPushMsgCreateRoleSucceed - playerProcesser.createRoleSucCallback",
        "RegPushMsgRefreshAttrChange - playerProcesser.syncRoleAttrChange",
        "SendMsgGetRoleInfo 1289 playerProcesser.getRoleInfoRes",
        "SendMsgChangeRoleSingature 1294 playerProcesser.changeRoleSignatureRes",
        "SendMsgChangeHeadPhoto 1296 playerProcesser.changeHeadPhotoRes",
        "SendMsgChangeHeadFrame 1298 playerProcesser.changeHeadFrameRes",
        "SendMsgChangeLabel 1300 playerProcesser.changeLabelRes",
        "SendMsgChangeFaceInfo 1302 playerProcesser.changeFaceInfoRes",
        "RegPushMsgSyncBeautifyInfo - playerProcesser.syncBeautifyInfo",
        "SendMsgBeautifySetting 1305 playerProcesser.beautifySettingRes",
        "SendMsgBeautifyBuy 1307 playerProcesser.beautifyBuyRes",
        "RegPushMsgNotifyUnlockBeautify - playerProcesser.notifyUnlockBeautify",
        "RegPushMsgSyncVisitorList - playerProcesser.syncVisitorList",
        "SendMsgUpdatePlayerSwitch 1311",
        "SendMsgGetPlayerShowInfo 1312 playerProcesser.getPlayerShowInfoRes",
        "RegPushMsgItemSync - itemMsgProcesser.itemSyncCallback",
        "SendMsgUseItem 1794 itemMsgProcesser.itemUseRes",
        "RegPushMsgItemOpenGiftRes - itemMsgProcesser.itemOpenGiftRes",
        "RegPushMsgItemUpdate - itemMsgProcesser.itemUpdateCallback",
        "RegPushMsgItemSyncClothGroup - itemMsgProcesser.itemSyncClothGroupCallback",
        "SendMsgSelectClothGroup 1799 itemMsgProcesser.itemSelectClothGroup",
        "SendMsgUpdateClothGroup 1801",
        "RegPushMsgItemClothGroupUpdate - itemMsgProcesser.itemUpdateClothGroup",
        "SendMsgGetExpiredList 1824 itemMsgProcesser.itemGetExpiredListCallback",
        "SendMsgItemDecompose 1807 itemMsgProcesser.itemDecomposeRes",
        "RegPushMsgFriendList - friendProgresser.eventNotifyFriendList",
        "RegPushMsgFriendApplyList - friendProgresser.eventNotifyFriendApplicationList",
        "RegPushMsgFriendApply - friendProgresser.eventFriendApplicationForward",
        "SendMsgFriendApply 2307 friendProgresser.eventFriendApplicationRes",
        "SendMsgBatchFriendApply 2310 friendProgresser.eventBatchFriendApplicationRes",
        "SendMsgAcceptFriendApply 2312 friendProgresser.eventAcceptApplicationRes",
        "RegPushMsgFriendAccepted - friendProgresser.eventNotifyHasBeenAccepted",
        "SendMsgFriendRefuseApply 2315 friendProgresser.eventRefuseApplicaionRes",
        "RegPushMsgFriendRefuseApply - friendProgresser.eventBeRefuseApplication",
        "SendMsgRemoveFriend 2318 friendProgresser.eventRemoveFriendRes",
        "RegPushMsgRemoveFriend - friendProgresser.eventHasBeenRemovedFriend",
        "SendMsgFindPlayer 2321 friendProgresser.eventFindPlayerRes",
        "RegPushMsgUpdateFriendInfo - friendProgresser.eventUpdateFriendInfo",
        "SendMsgGetRecommendFriends 2324 friendProgresser.eventGetRecommendFriendsResult",
        "SendMsgMakeLikeOrDislike 2326 friendProgresser.eventMakeLikeOrDislike",
        "RegPushMsgHasMakePair - friendProgresser.eventNotityHasMakePair",
        "SendMsgBatchReplyApple 2329 friendProgresser.eventBatchReplyApplicationRes",
        "SendMsgChangeComment 2331 friendProgresser.eventChangeCommentRes",
        "SendMsgSendFriendGold 2333 friendProgresser.eventSendFriendGoldRes",
        "SendMsgGetNearPlayer 2335 friendProgresser.eventGetNearbyRoleRes",
        "SendMsgUpdateGPSPosition 2337",
        "RegPushMsg_Mail_Sync - mailProgresser.onPushMsgMailSyncHandle",
        "RegPushMsg_Mail_Receive - mailProgresser.onPushMsgMailReceiveHandle",
        "SendMsg_Mail_Read 4611 mailProgresser.onMailReadResHandle",
        "SendMsg_Mail_GetItem 4613 mailProgresser.onMailGetItemResHandle",
        "SendMsg_Mail_GetAllItems 4615 mailProgresser.onMailGetAllItemsResHandle",
        "SendMsg_Mail_Delete 4617 mailProgresser.onMailDeleteResHandle",
        "RegPushMsgMallSync - mallMsgProcesser.mallSyncCallback",
        "SendMsgMallBuy 4867 mallMsgProcesser.mallBuyCallback",
        "SendMsgMallSend 4869 mallMsgProcesser.mallSendCallback",
        "RegPushMsgMallSyncLimit - mallMsgProcesser.mallSyncLimitCallback",
        "SendGetRoomList 5121 roomProgresser.getRoomListRes",
        "SendGetRoomUsageList 5123 roomProgresser.getRoomUsageListRes",
        "SendCreateRoom 5125 roomProgresser.createRoomFailRes",
        "RegPushMsgCreateRoomSuc - roomProgresser.createRoomSucRes",
        "SendEnterRoom 5128 roomProgresser.enterRoomFailRes",
        "RegPushMsgNotifyEnterPlayer - roomProgresser.notifyEnterPlayer",
        "SendQuickEnterRoom 5131 roomProgresser.quickEnterRoomFailRes",
        "SendSwitchRoom 5133 roomProgresser.switchRoomFailRes",
        "SendQuitRoom 5135 roomProgresser.quitRoomFailRes",
        "RegPushMsgNotifyQuitRoomSuc - roomProgresser.quitRoomSucRes",
        "SendKickPlayer 5138 roomProgresser.kickPlayerFailRes",
        "RegPushMsgNotifyQuitePlayer - roomProgresser.notifyQuitePlayer",
        "SendChangeRoomInfo 5141 roomProgresser.changeRoomInfoFailRes",
        "RegPushMsgNotifyChangeRoomInfo - roomProgresser.changeRoomInfoSucRes",
        "RegPushMsgNotifyChangeRoomHost - roomProgresser.changeRoomHostSucRes",
        "SendChangeRoomHost 5144 roomProgresser.changeRoomHostFailRes",
        "SendChangeRoomPosState 5147 roomProgresser.changeRoomPosStateSucRes roomProgresser.changeRoomPosStateFailRes",
        "RegPushMsgSyncDanceInfo - roomProgresser.changeDanceInfoSucRes",
        "SendChangeDanceInfo 5150 roomProgresser.changeDanceInfoFailRes",
        "RegPushMsgSyncRoomRoleType - roomProgresser.changeRoomRoleTypeSucRes",
        "SendChangeRoomRoleType 5153 roomProgresser.changeRoomRoleTypeFailRes",
        "RegPushMsgSyncRoomRoleState - roomProgresser.changeRoomRoleStateSucRes",
        "SendChangeRoomRoleState 5156 roomProgresser.changeRoomRoleStateFailRes",
        "SendGetInviteeList 5159 roomProgresser.getInviteeListSucRes roomProgresser.getInviteeListFailRes",
        "SendInvitePlayer 5162 roomProgresser.invitePlayerRes",
        "RegPushMsgNotifyInvitee - roomProgresser.notifyInvitee",
        "SendPlayerMoveTo 5165",
        "RegPushMsgNotifyPlayerMoveTo - roomProgresser.notifyPlayerMoveTo",
        "SendMsgExecuteAction 5186 roomProgresser.executeActionRes",
        "RegPushMsgNotifyExecuteAction - roomProgresser.syncExecuteAction",
        "RegPushMsgNotifyActionInvitee - roomProgresser.syncActionInvitee",
        "SendMsgActionInviteeResponse 5190 roomProgresser.actionInviteeResponseRes",
        "SendMsgEndAction 5192",
        "RegPushMsgNotifyEndAction - roomProgresser.syncEndAction",
        "SendMsgRequestStartDance 5167 roomProgresser.requestStartDanceFail",
        "RegPushMsgDancePreparing - roomProgresser.syncDancePreparing",
        "SendMsgDancePreparingProgress 5170",
        "RegPushMsgDancePreparingProgress - roomProgresser.syncDancePreparingProgress",
        "SendMsgDanceWaitToStart 5172",
        "RegPushMsgEnterDancingScene - roomProgresser.syncEnterDancingScene",
        "RegPushMsgStartDancing - roomProgresser.syncStartDancing",
        "SendMsgDancingScore 5175",
        "RegPushMsgSyncDancingScore - roomProgresser.syncRoundMark",
        "SendMsgDanceWaitToEnd 5177",
        "RegPushMsgSyncEndDancing - roomProgresser.syncEndDancing",
        "SendMsgDanceQuitHalfway 5180",
        "RegPushMsgSyncQuitHalfway - roomProgresser.syncDancQuitHalfway",
        "RegPushMsgSyncNotifyDancingKick - roomProgresser.syncDancingKick",
        "RegPushMsgSyncDanceReward - roomProgresser.syncDanceReward",
        "RegPushMsgSyncCollectMusic - roomProgresser.syncCollectMusic",
        "SendMsgCollectMusicModify 5184 roomProgresser.collectMusicModifyRes",
        "RegPushMsgSyncRoomRoleName - roomBroadcastProgresser.updateRoomRoleName",
        "RegPushMsgSyncRoomRoleLevel - roomBroadcastProgresser.updateRoomRoleLevel",
        "RegPushMsgSyncRoomEquipedItems - roomBroadcastProgresser.updateRoomEquipedItems",
        "RegPushMsgSyncRoomVIPInfo - roomBroadcastProgresser.updateRoomVIPInfo",
        "RegPushMsgSyncFaceRepaintInfo - roomBroadcastProgresser.updatFaceRemapintInfo",
        "RegPushMsg_TrainCamp_SyncThemeACCount - trainCampProgresser.onPushMsgThemeAcCount",
        "SendMsg_TrainCamp_GetAlbumInfo 7177 trainCampProgresser.onGetAlbumInfoRes",
        "SendMsg_TrainCamp_GetMusicInfo 7179 trainCampProgresser.onGetMusicInfoRes",
        "SendMsg_TrainCamp_GetAlbumReward 7181 trainCampProgresser.onGetAlbumRewardRes",
        "SendMsg_TrainCamp_GetAssisted 7183 trainCampProgresser.onGetAssistedRes",
        "SendMsg_TrainCamp_StartMusic 7185 trainCampProgresser.onStartMusicRes",
        "SendMsg_TrainCamp_GetMyRank 7170 trainCampProgresser.onGetMyRankRes",
        "RegPushMsgSyncAllActivityData - activityProcesser.syncAllActivityData",
        "SendMsgGetCompensateReward 6658 activityProcesser.getCompensateRewardRes",
        "SendMsgGetRouletteInfo 13569 luckyClubProgresser.getRouletteInfoRes",
        "SendMsgRouletteCall 13571 luckyClubProgresser.rouletteCallRes",
        "SendMsgRouletteExchange 13573 luckyClubProgresser.rouletteExchangeRes",
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// NetworkManager.Instance is first read there. Moving its creation after that read would
    /// change this order.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly NetworkManager _manager;
    /// <summary>
    /// Deliveries in the order they happen, each with the name given to the recorder that received
    /// it. xUnit builds a new instance of the class for every case, so the list starts empty and a
    /// test may assert on its whole content.
    /// </summary>
    private readonly List<(string Slot, GameMsgBase Msg)> _hits = [];

    /// <summary>
    /// Runs once per test case, not once per class, so every theory row gets its own host and its
    /// own Init call. The tests that count filled slots depend on all slots being null once this
    /// has finished.
    /// </summary>
    public DispatchTableTests()
    {
        _manager = NetworkManager.Instance;
        // Init has to come before any slot lookup, because AllSlotFields dereferences the
        // dispatcher objects held in the manager's fields and would throw on a null one.
        _manager.Init();
    }

    /// <summary>
    /// xUnit calls this after each case, whether it passed or failed, so the host of one case is
    /// gone before the next one in this class is built.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Splits a row at its spaces into id, class and slot, so a row must hold exactly one space
    /// between its parts. "4868 GameMsg_S2C_Mall_BuyRes mallMsgProcesser.mallBuyCallback" becomes
    /// (4868, "GameMsg_S2C_Mall_BuyRes", "mallMsgProcesser.mallBuyCallback"). The id is parsed as
    /// ushort to match the theory parameter, and a number above 65535 would throw here.
    /// </summary>
    public static IEnumerable<object[]> Replies() =>
        ReplySlots.Select(r => r.Split(' ')).Select(p => new object[] { ushort.Parse(p[0]), p[1], p[2] });

    /// <summary>
    /// Everything after the second part is joined again into one string, because the number of
    /// slots differs per row. "SendMsgChat 769" yields an empty slot string, while the
    /// SendChangeRoomPosState row yields two names with a space between them, which the theory
    /// splits again. The request stays a string since it may be "-".
    /// </summary>
    public static IEnumerable<object[]> Operations() =>
        FacadeOperations.Select(r => r.Split(' ')).Select(p => new object[] { p[0], p[1], string.Join(' ', p.Skip(2)) });

    /// <summary>
    /// Compares the ids of the table with the keys of the manager's map in both directions: a reply
    /// registered without a row fails, and so does a row without a registration. Adding a reply
    /// therefore takes a new row and a new total below.
    /// </summary>
    [Fact]
    public void The_map_holds_exactly_the_registered_replies()
    {
        // Both sides are sorted, so the grouping of the rows carries no meaning. Duplicates are
        // kept on purpose of the comparison: dictionary keys are unique, so an id listed twice
        // makes the lists differ.
        var expected = ReplySlots.Select(r => ushort.Parse(r.Split(' ')[0])).Order().ToList();

        // The fixed total catches what the comparison cannot: a reply removed from the map and
        // from the table together would leave both lists equal, but one short.
        Assert.Equal(130, expected.Count);
        Assert.Equal(expected, _manager.msgMap.MsgConsDic.Keys.Order().ToList());
        // These three ids lie in the gap between 7171 and 7178 in the table. The comparison above
        // would accept them if someone added both a row and a registration; these lines still fail
        // then. Another test posts 7172 by hand and expects the train camp dispatcher to log it as
        // ignored.
        Assert.DoesNotContain((ushort)7172, _manager.msgMap.MsgConsDic.Keys);
        Assert.DoesNotContain((ushort)7174, _manager.msgMap.MsgConsDic.Keys);
        Assert.DoesNotContain((ushort)7176, _manager.msgMap.MsgConsDic.Keys);
    }

    /// <summary>
    /// Pins the content and the sequence of the dispatcher list. The names come from the runtime
    /// classes, so renaming a class, inserting one or swapping two fails here. ConnectMsgProcesser
    /// has its place in the list although no row of the reply table names a slot of it.
    /// </summary>
    [Fact]
    public void Dispatchers_are_probed_in_the_fixed_order()
    {
        var names = _manager.msgProcessers.Select(p => p.GetType().Name).ToArray();

        // Sequence equality compares position by position, so the same thirteen names in another
        // order are a failure. The spelling is that of the classes and must be kept as it is.
        Assert.Equal(
        [
            "LoginMsgProcesser", "ConnectMsgProcesser", "PlayerMsgProcesser", "ItemMsgProcesser", "ChatMsgProcesser",
            "MallMsgProcesser", "FriendMsgProcesser", "MailMsgProcesser", "RoomMsgProcesser", "RoomBroadcastProcesser",
            "LuckyClubMsgProcesser", "TrainCampMsgProcesser", "ActivityMsgProcesser",
        ], names);
    }

    /// <summary>
    /// Sends one message per registered id through the real queue and looks at where it comes out.
    /// All slots are filled beforehand, not just the expected one, so a reply that goes to the
    /// wrong place is recorded under that slot's name instead of vanishing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_registered_reply_reaches_its_own_slot(ushort id, string messageClass, string slot)
    {
        FillEverySlot();
        // The map stores factories, so the message is built just as the map would build it for
        // this id. A factory registered under the wrong id shows up below as a wrong class name or
        // a wrong slot.
        var msg = _manager.msgMap.MsgConsDic[id]();

        _manager.PostMsg(msg);
        // PostMsg only queues the message; the recorders run during this call, so the assertions
        // must follow it.
        _manager.ProcessMsg();

        Assert.Equal(messageClass, msg.GetType().Name);
        // Exactly one delivery is required: none means the message was dropped, two mean that it
        // was handed to more than one slot.
        var hit = Assert.Single(_hits);
        Assert.Equal(slot, hit.Slot);
        // Compares references, so the slot must receive the posted object itself and not a copy of
        // it.
        Assert.Same(msg, hit.Msg);
    }

    /// <summary>
    /// Calls one facade method by name with generated arguments, then checks both of its effects:
    /// which slots hold the callbacks, and what was added to the outgoing queue. No reply is
    /// processed here, so the recorders are used only for their identity.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_facade_operation_fills_its_slots_and_queues_its_request(string operation, string request, string slots)
    {
        // GetMethod finds public methods only and throws when a name is overloaded, so each
        // operation needs a name of its own. A row whose method no longer exists fails with the
        // operation's name in the exception.
        var method = typeof(NetworkMessage).GetMethod(operation) ?? throw new MissingMethodException(operation);
        var callbacks = new List<Delegate>();
        // ArgumentFor adds each delegate it makes to callbacks as a side effect. ToArray runs it
        // for all parameters at once, in declaration order, so callbacks is complete before the
        // call and its indexes follow the parameter list.
        var args = method.GetParameters().Select(p => ArgumentFor(p, callbacks)).ToArray();
        // Taken before the call because the checks below look at the growth of the queue, not at
        // its absolute length, which need not be zero after Init.
        int queued = _manager.net.PendingCount;

        method.Invoke(new NetworkMessage(), args);

        // Splitting an empty string gives one empty element, not none. Without this case an
        // operation with no slots, such as SendMsgLoginHeartBeatResponse, would be expected to
        // have one callback.
        var expectedSlots = slots.Length == 0 ? [] : slots.Split(' ');
        // Checked before the loop so that the indexing is valid, and so that a callback parameter
        // missing from the row is noticed.
        Assert.Equal(expectedSlots.Length, callbacks.Count);
        for (int i = 0; i < expectedSlots.Length; i++)
        {
            // The order of slots in a row must match the order of the callback parameters: for
            // SendChangeRoomPosState the first callback belongs in changeRoomPosStateSucRes and
            // the second in changeRoomPosStateFailRes. Each recorder is a separate delegate, so
            // swapped slots fail, and so does a facade that wraps the callback before storing it.
            Assert.Same(callbacks[i], SlotValue(expectedSlots[i]));
        }
        // The loop proves that the named slots are right; this count proves that no other slot was
        // touched. With zero expected slots, every slot of every dispatcher must still be null.
        Assert.Equal(expectedSlots.Length, AllSlots().Count(s => s.Value is not null));
        if (request == "-")
        {
            // A "-" row only registers a callback, so nothing may be sent.
            Assert.Equal(queued, _manager.net.PendingCount);
        }
        else
        {
            Assert.Equal(queued + 1, _manager.net.PendingCount);
            // The request just queued is the last one pending, and its id must be the number in
            // the row. For "SendMsgMallBuy 4867" the queue grows by one and ends with a message
            // whose id is 4867.
            Assert.Equal(ushort.Parse(request), _manager.net.Pending.Last().m_msgId);
        }
    }

    /// <summary>
    /// Guards the operation table against gaps: the theory above tests only what is listed, so a
    /// new facade method without a row would go unnoticed there.
    /// </summary>
    [Fact]
    public void The_facade_has_exactly_the_listed_operations()
    {
        var listed = FacadeOperations.Select(r => r.Split(' ')[0]).Order().ToList();
        // DeclaredOnly leaves out members inherited from base classes. The three prefixes select
        // the operations, which keeps UnobservedChatMessage out, since it takes callbacks away and
        // has its own test. An overload would appear twice in this list and break the comparison.
        var actual = typeof(NetworkMessage).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(m => m.Name)
            .Where(n => n.StartsWith("Send", StringComparison.Ordinal) || n.StartsWith("RegPushMsg", StringComparison.Ordinal)
                || n.StartsWith("Observed", StringComparison.Ordinal))
            .Order().ToList();

        // As with the replies, the total catches an operation that was removed from the class and
        // the table at the same time. It has to be changed whenever a row is added or removed.
        Assert.Equal(143, listed.Count);
        Assert.Equal(listed, actual);
    }

    /// <summary>
    /// Shows that a slot holds one callback, not a queue of them. The second request replaces the
    /// callback of the first, and delivering a reply does not clear the slot, so callers cannot
    /// match a reply to its request by callback alone.
    /// </summary>
    [Fact]
    public void Two_requests_of_one_type_share_the_slot_and_both_replies_reach_the_last_callback()
    {
        var first = new List<GameMsg_S2C_Mall_BuyRes>();
        var second = new List<GameMsg_S2C_Mall_BuyRes>();
        var facade = new NetworkMessage();

        facade.SendMsgMallBuy(new GameMsg_C2S_Mall_Buy(), first.Add);
        // This must run before any reply is processed, otherwise the first callback would still be
        // in the slot and would receive one.
        facade.SendMsgMallBuy(new GameMsg_C2S_Mall_Buy(), second.Add);
        _manager.PostMsg(new GameMsg_S2C_Mall_BuyRes());
        _manager.PostMsg(new GameMsg_S2C_Mall_BuyRes());
        _manager.ProcessMsg();

        // Had the callbacks been combined, each list would hold 2 replies; had they been used up
        // one per reply, each would hold 1. The expected result is 0 and 2.
        Assert.Empty(first);
        Assert.Equal(2, second.Count);
    }

    /// <summary>
    /// Starts from filled slots, so it is the facade call that has to empty them. Afterwards a chat
    /// reply must neither reach a recorder nor cause a log entry of Warning level or above.
    /// </summary>
    [Fact]
    public void After_unobserving_chat_every_chat_message_is_dropped_silently()
    {
        FillEverySlot();
        // Opened before the facade call, so a warning logged while unobserving would count as
        // well.
        using var log = new LogRecorder();
        new NetworkMessage().UnobservedChatMessage();

        // These are the ids of all seven chatMsgProcesser rows in the reply table. A new chat
        // reply has to be added here by hand, since the list is not derived from the table.
        foreach (var id in new ushort[] { 770, 771, 772, 774, 776, 778, 779 })
        {
            _manager.PostMsg(_manager.msgMap.MsgConsDic[id]());
        }
        _manager.Update();

        Assert.Empty(_hits);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Posts a bare message whose id has no slot and expects exactly one warning. The texts are
    /// compared character by character, so their spelling, spacing and brackets, including the
    /// trailing space in the chat text, are part of what is tested. The wording differs per
    /// dispatcher, and the last two ids get the general text used when no dispatcher takes the
    /// message. For 1360 the type prints as a number, which is how .NET formats an enum value that
    /// has no name.
    /// </summary>
    [Theory]
    [InlineData((ushort)263, "LoginMsgProcesser ingore msg, msg type = MSG_ACCOUNT_C2S_PlayerLogout, msg id = 263")]
    [InlineData((ushort)7, "ConnectMsgProcesser ingore msg , msg type = MSG_SYSTEM_Test")]
    [InlineData((ushort)769, "ChatMsgProcess Never definition 【type = MSG_C2S_CHAT】【id =769】 ")]
    [InlineData((ushort)7172, "TrainCampMsgProcesser ingore msg, msg type = MSG_S2C_TrainCmap_NotifyFriendScore, msg id = 7172")]
    [InlineData((ushort)13569, "LuckyCubMsgProcesser ingore msg, msg type = MSG_C2S_LuckClub_GetRouletteInfo, msg id = 13569")]
    [InlineData((ushort)1360, "PlayerMsgProcesser ingore msg, msg type = 1360, msg id = 1360")]
    [InlineData((ushort)1537, "can't find msg processer. msg type = MSG_C2S_GetQuestList, msg id = 1537")]
    [InlineData((ushort)5633, "can't find msg processer. msg type = MSG_C2S_Rank_GetHall, msg id = 5633")]
    public void A_message_without_a_row_is_logged_with_its_dispatchers_text(ushort id, string warning)
    {
        using var log = new LogRecorder();

        // The message is built directly from the id because the map has no factory for these ids;
        // looking one up would throw before anything was posted.
        _manager.PostMsg(new GameMsgBase((GameMsgType)id));
        _manager.Update();

        // The filter counts only entries of exactly Warning level, so entries of other levels do
        // not disturb the check, but a second warning fails it.
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(warning, entry.Message);
    }

    /// <summary>
    /// The exception to the theory above: this dispatcher does not report a message it has no slot
    /// for. The check also covers the general warning, which would appear if no dispatcher took the
    /// message.
    /// </summary>
    [Fact]
    public void The_activity_dispatcher_drops_a_message_without_a_row_silently()
    {
        using var log = new LogRecorder();

        _manager.PostMsg(new GameMsgBase(GameMsgType.MSG_C2S_GetCompensateReward));
        _manager.Update();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Here the message type does have a slot, roomProgresser.createRoomSucRes, but nothing has
    /// filled it. Processing must cope with the null callback: it may not throw, which would fail
    /// the test, and it may not log a warning or anything above.
    /// </summary>
    [Fact]
    public void A_reply_with_an_empty_slot_is_dropped_without_a_record()
    {
        using var log = new LogRecorder();

        _manager.PostMsg(new GameMsg_S2C_CreateRoomSuc());
        _manager.Update();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Builds a value for one facade parameter. Delegates become recorders and are also added to
    /// callbacks, so the caller can later compare them with the slots. Any other type except string
    /// must have a parameterless constructor or be a value type, otherwise CreateInstance throws
    /// and the test fails on that operation.
    /// </summary>
    private object? ArgumentFor(ParameterInfo parameter, List<Delegate> callbacks)
    {
        var type = parameter.ParameterType;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var callback = Recorder(type, "argument " + parameter.Name);
            callbacks.Add(callback);
            return callback;
        }
        // String has no parameterless constructor, so CreateInstance cannot make one and it needs
        // its own branch.
        if (type == typeof(string))
        {
            return string.Empty;
        }
        return Activator.CreateInstance(type);
    }

    /// <summary>Puts a recording callback in every slot of every dispatcher.</summary>
    private void FillEverySlot()
    {
        foreach (var (name, owner, field) in AllSlotFields())
        {
            // The recorder is built for the exact delegate type of the field, as SetValue would
            // reject any other. It carries the "field.slot" name, so a hit can be compared
            // directly with the third part of a reply row.
            field.SetValue(owner, Recorder(field.FieldType, name));
        }
    }

    /// <summary>
    /// The null-forgiving operator only quiets the compiler: Value is null for an empty slot, and
    /// the facade theory counts on that. The values are read while the sequence is enumerated, so
    /// each call shows the current state.
    /// </summary>
    private IEnumerable<(string Name, object Value)> AllSlots() =>
        AllSlotFields().Select(s => (s.Name, s.Field.GetValue(s.Owner)!));

    /// <summary>
    /// Single throws when no field has the name, so a misspelt slot in a table row gives an error
    /// rather than passing as an empty slot. A null result means that the slot exists but holds no
    /// callback.
    /// </summary>
    private object? SlotValue(string name)
    {
        var slot = AllSlotFields().Single(s => s.Name == name);
        return slot.Field.GetValue(slot.Owner);
    }

    /// <summary>
    /// Walks the manager's public fields whose declared type implements IMsgProcesser, then the
    /// public delegate fields of each dispatcher object. GetFields sees neither properties nor
    /// private fields, so a callback kept in one of those would be invisible to all tests here. New
    /// dispatchers and slots are picked up without any change.
    /// </summary>
    private IEnumerable<(string Name, object Owner, FieldInfo Field)> AllSlotFields()
    {
        foreach (var processerField in typeof(NetworkManager).GetFields()
                     .Where(f => typeof(IMsgProcesser).IsAssignableFrom(f.FieldType)))
        {
            var processer = processerField.GetValue(_manager)!;
            foreach (var slot in processer.GetType().GetFields().Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType)))
            {
                // Both halves are field names, not class names: mallBuyCallback in the field
                // mallMsgProcesser gives "mallMsgProcesser.mallBuyCallback". Renaming either field
                // means changing the rows of both tables that mention it.
                yield return ($"{processerField.Name}.{slot.Name}", processer, slot);
            }
        }
    }

    /// <summary>
    /// Creates a delegate of a type known only at run time. The message type is read from the first
    /// parameter of the delegate's Invoke method, Hit is closed over that type, and the result is
    /// bound to a new SlotRecorder. The delegate must return nothing and take a single message
    /// derived from GameMsgBase; for other shapes one of these reflection calls throws.
    /// </summary>
    private Delegate Recorder(Type delegateType, string name)
    {
        var messageType = delegateType.GetMethod("Invoke")!.GetParameters()[0].ParameterType;
        var hit = typeof(SlotRecorder).GetMethod(nameof(SlotRecorder.Hit))!.MakeGenericMethod(messageType);
        return Delegate.CreateDelegate(delegateType, new SlotRecorder(name, _hits), hit);
    }

    /// <summary>
    /// Gives the generated delegates an object to bind to, holding the slot name and a reference to
    /// the test's own _hits list, so all recorders of a test write to the same place.
    /// </summary>
    private sealed class SlotRecorder(string name, List<(string, GameMsgBase)> hits)
    {
        /// <summary>
        /// Generic so that its signature can match each slot's message type exactly. It has to stay
        /// public, because Recorder looks it up with GetMethod, which by default ignores private
        /// methods.
        /// </summary>
        public void Hit<T>(T msg) where T : GameMsgBase => hits.Add((name, msg));
    }
}
