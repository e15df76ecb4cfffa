/*
 * Supplies one case for each message that the server sends: its class name and a script of its
 * payload. Replies in RoundTripTests turns each pair into a test case, which frames the script's
 * bytes, decodes them as the client does, encodes the result and compares the bytes. Nested
 * records come from the builders in Records; the other fields are written in place. Direction
 * decides which table a class belongs to, not its name: GameMsg_HeartBeatRequest is here because
 * the server sends it, while the matching response is among the requests.
 */
using static Corvale.Game.Tests.Net.Records;

namespace Corvale.Game.Tests.Net;

/// <summary>Every reply and push class with a payload in wire order, as the protocol tables give it.</summary>
public static class ReplyCases
{
    /// <summary>
    /// An empty script means a frame with nothing after its header. Tokens without a path still add
    /// bytes: the second result of GameMsg_S2C_EndDancing is ten bare values with a path on the
    /// last, so 10 reaches m_nMaxCombo only if the nine before it were read at their right widths.
    /// The case hex=FFFFFFFF@m_nMsgCode=-1 gives raw bytes and then the value that they make. Map
    /// keys appear twice, as in u32=10009 u32=1@m_mapExpiredItemList[10009], and must match. Class
    /// names are plain text handed to Create, so the compiler does not catch a name that has gone
    /// stale.
    /// </summary>
    public static readonly (string Class, string Script)[] All =
    [
        // Account and login
        ("GameMsg_S2C_LoginResult", "u32=0@m_nMsgCode str=tag7@m_strRecTag"),
        ("GameMsg_S2C_CreateAccountResult", "u32=1005@m_nMsgCode"),
        ("GameMsg_HeartBeatRequest", "i32=-100@m_nServerTime"),
        ("GameMsg_Account_S2C_GetGameServersInfoRes", "i32=2@m_currentLine u16=2@m_listGameServersInfo.Count " +
            GameServer("m_listGameServersInfo[0]") + "i32=4 i32=10 i32=20@m_listGameServersInfo[1].m_nLimitNum"),
        ("GameMsg_S2C_CheckChargeRes", "u32=3@m_nMsgCode u32=4001@m_nChargeID u32=88@m_nAccountID"),

        // Chat
        ("GameMsg_S2C_ChatRes", "u8=3@m_nChannel bool=1@m_bVoiceChat u8=1@m_nChatFlag u8=9@m_nEmojiID u8=4@m_nChatBubble " +
            "u8=5@m_nTextColor " + PlayerBase("m_aSendPlayerInfo") + "str=大家好@m_strText"),
        ("GameMsg_S2C_Chat_Private2Self", PlayerBase("m_aReceiverPlayerInfo") + "bool=0@m_bVoiceChat str=psst@m_strText"),
        ("GameMsg_S2C_Chat_Announce", "u8=7@m_nChannel str=news@m_strText"),
        ("GameMsg_S2C_Chat_SyncPropsInfo", ChatProps("m_aProps")),
        ("GameMsg_S2C_Chat_UsePropsRes", "hex=FFFFFFFF@m_nMsgCode=-1"),
        ("GameMsg_S2C_Chat_BuyPropsRes", "i32=-7@m_nMsgCode"),
        ("GameMsg_S2C_Chat_NotifyUnlockProps", ChatProp("m_props")),

        // Player and role
        ("GameMsg_S2C_CreateRoleFail", "u32=1201@msgCode"),
        ("GameMsg_S2C_RequireCreateRole", ""),
        ("GameMsg_S2C_GetRoleInfoRes", PlayerInfo("m_playerInfo")),
        ("GameMsg_S2C_ChangeRoleSignatureRes", "u32=0@m_nMsgCode str=stored~text@m_szNewSignature"),
        ("GameMsg_S2C_ChangeHeadPhotoRes", "u32=1@m_nMsgCode"),
        ("GameMsg_S2C_ChangeHeadFrameRes", "u32=2@m_nMsgCode"),
        ("GameMsg_S2C_ChangeLabelRes", "u32=3@m_nMsgCode"),
        ("GameMsg_S2C_ChangeFaceInfoRes", "u32=4@m_nMsgCode"),
        ("GameMSG_S2C_SyncBeautifyInfo", Beautify("m_beautifyInfo")),
        ("GameMsg_S2C_BeautifySettingRes", "u32=5@m_nMsgCode"),
        ("GameMsg_S2C_BeautifyBuyRes", "u32=6@m_nMsgCode"),
        ("GameMsg_S2C_NotifyUnlockBeautify", "u8=2@m_nType u16=403@m_nID"),
        ("GameMsg_S2C_SyncVisitorList", "u16=2@m_listVisitor.Count u32=9@m_listVisitor[0] u32=8@m_listVisitor[1]"),
        ("GameMsg_S2C_GetPlayerShowInfoRes", "u16=1@m_listItems.Count u32=10008@m_listItems[0] u16=2@m_listModelItems.Count " +
            "u32=20008@m_listModelItems[0] u32=20009@m_listModelItems[1] u16=1@m_mapFaceData.Count u8=6 u8=44@m_mapFaceData[6]"),

        // Items
        ("GameMsg_S2C_Item_Sync", "bool=1@m_bEnd u16=1@m_listItems.Count " + Item("m_listItems[0]")),
        ("GameMsg_S2C_Item_UseRes", "u32=7@m_nMsgCode"),
        ("GameMsg_S2C_Item_OpenGiftRes", "u16=1@m_listItems.Count " + ItemInfo("m_listItems[0]")),
        ("GameMsg_S2C_Item_Update", "u16=2@m_setDelete.Count i64=1@m_setDelete[0] i64=-2@m_setDelete[1] u16=1@m_setUpdate.Count " +
            Item("m_setUpdate[0]")),
        ("GameMsg_S2C_Item_SyncClothGroup", "u8=2@m_nCurGroupID u16=1@m_listClothGroup.Count " + ClothGroup("m_listClothGroup[0]")),
        ("GameMsg_S2C_Item_SelectClothGroupRes", "u32=8@m_nMsgCode"),
        ("GameMsg_S2C_Item_UpdateClothGroupRes", "u32=9@m_nMsgCode u8=1@m_nGroupID i64=5001@m_nErrorItem u16=1@m_mapClothes.Count " +
            "u8=2 i64=5002@m_mapClothes[2]"),
        ("GameMsg_S2C_Item_DecomposeRes", "u32=10@m_nMsgCode"),
        ("GameMsg_S2C_Item_GetExpiredListRes", "u16=2@m_mapExpiredItemList.Count u32=10009 u32=1@m_mapExpiredItemList[10009] " +
            "u32=10010 u32=0@m_mapExpiredItemList[10010]"),

        // Friends
        ("GameMsg_S2C_FriendList", "u16=2@m_ListFriend.Count " + Friend("m_ListFriend[0]") + Friend("m_ListFriend[1]", 70099)),
        ("GameMsg_S2C_FriendApplicationList", "u16=1@m_ListFriend.Count " + Friend("m_ListFriend[0]")),
        ("GameMsg_S2C_FriendApplicationForward", Friend("m_friendInfo")),
        ("GameMsg_S2C_FriendApplicationRes", "u32=11@m_nMsgCode u32=70060@m_nRoleID"),
        ("GameMsg_S2C_BatchFriendApplicationRes", ""),
        ("GameMsg_S2C_AcceptApplicationRes", "u32=0@m_nMsgCode " + Friend("m_FriendInfo")),
        ("GameMsg_S2C_NotifyHasBeenAccepted", Friend("m_FriendInfo")),
        ("GameMsg_S2C_RefuseApplicaionRes", "u32=12@m_nMsgCode u32=70061@m_nRoleID"),
        ("GameMSG_S2C_BeRefuseApplication", "u32=70062@m_nRefuseRoleID str=Rex@m_strRefuseRoleName"),
        ("GameMsg_S2C_RemoveFriendRes", "u16=2@m_listTargetID.Count u32=70063@m_listTargetID[0] u32=70064@m_listTargetID[1]"),
        ("GameMsg_S2C_HasBeenRemovedFriend", "u32=70065@m_nRoleID"),
        ("GameMsg_S2C_FindPlayerRes", PlayerBase("m_findPlayer") + Gps("m_GPSPosition")),
        ("GameMsg_S2C_UpdateFriendInfo", Friend("friendInfo")),
        ("GameMsg_S2C_GetRecommendFriendsResult", "u32=0@m_nMsgCode u16=1@m_listFindPlayerInfo.Count " + PlayerBase("m_listFindPlayerInfo[0]")),
        ("GameMsg_S2C_MakeLikeOrDislike", "u8=1@m_nTypeIndex u32=13@m_nMsgCode"),
        ("GameMsg_S2C_NotityHasMakePair", Friend("m_FriendInfo")),
        ("GameMSG_S2C_BatchReplyApplicationRes", "u32=14@m_nMsgCode bool=1@m_bAccept u16=1@m_listFriend.Count " + Friend("m_listFriend[0]")),
        ("GameMsg_S2C_ChangeCommentRes", "u32=15@m_nMsgCode"),
        ("GameMsg_S2C_SendFriendGoldRes", "u32=16@m_nMsgCode u8=2@m_nTimes"),
        ("GameMsg_S2C_GetNearbyRoleRes", "u16=1@m_mapPlayBaseInfo.Count u32=70042 " + PlayerBase("m_mapPlayBaseInfo[70042]") +
            "u16=1@m_mapCRoleGPSPosition.Count u32=70066 " + Gps("m_mapCRoleGPSPosition[70066]")),

        // Mail
        ("GameMsg_S2C_Mail_Sync", "bool=0@m_IsEnd u16=1@m_listMails.Count " + Mail("m_listMails[0]")),
        ("GameMsg_S2C_Mail_Receive", Mail("m_mail")),
        ("GameMsg_S2C_Mail_ReadRes", "u32=17@m_nMsgCode"),
        ("GameMsg_S2C_Mail_GetItemRes", "u32=18@m_nMsgCode"),
        ("GameMsg_S2C_Mail_GetAllItemsRes", "u16=2@m_listIDs.Count i64=11@m_listIDs[0] i64=12@m_listIDs[1]"),
        ("GameMsg_S2C_Mail_DeleteRes", "u32=19@m_nMsgCode"),

        // Mall
        ("GameMsg_S2C_Mall_Sync", "bool=1@m_bEnd u16=1@m_listData.Count " + Mall("m_listData[0]")),
        ("GameMsg_S2C_Mall_SyncLimit", "u16=1@m_listData.Count " + BuyLimit("m_listData[0]")),
        ("GameMsg_S2C_Mall_BuyRes", "u8=3@m_nBuyType u32=0@m_nMsgCode u16=1@m_listGift.Count " + ItemInfo("m_listGift[0]")),
        ("GameMsg_S2C_Mall_SendRes", "u32=20@m_nMsgCode"),

        // Rooms
        ("GameMsg_S2C_GetRoomListRes", "u16=3@m_nCurPage u32=41@m_nTotalCount u16=1@m_RoomInfoList.Count " + RoomBrief("m_RoomInfoList[0]")),
        ("GameMsg_S2C_GetRoomUsageListRes", "u16=1@m_nCurPage u32=2@m_nTotalCount u16=1@m_listInfo.Count " + RoomUsage("m_listInfo[0]")),
        ("GameMsg_S2C_CreateRoomSuc", Room("m_info")),
        ("GameMsg_S2C_CreateRoomFail", "u32=21@m_nMsgCode"),
        ("GameMsg_S2C_EnterRoomFail", "u32=22@m_nMsgCode bool=1@m_bNeedPassword"),
        ("GameMsg_S2C_NotifyEnterPlayer", RoomPlayer("m_playerInfo")),
        ("GameMsg_S2C_QuickEnterRoomFail", "u32=23@m_nMsgCode"),
        ("GameMsg_S2C_SwitchRoomFail", "u32=24@m_nMsgCode"),
        ("GameMsg_S2C_QuitRoomSuc", "u8=2@m_nRoomType u8=3@m_nQuitType u8=1@m_nQuitTo u32=70067@m_nKicker"),
        ("GameMsg_S2C_QuitRoomFail", "u32=25@m_nMsgCode"),
        ("GameMsg_S2C_KickPlayerFail", "u32=26@m_nMsgCode"),
        ("GameMsg_S2C_NotifyQuitePlayer", "u8=3@m_nQuitType i16=2@m_nPlayerPos u8=1@m_nHostState i16=-1@m_nHostPos str=pw2@m_strPassword"),
        ("GameMsg_S2C_ChangeRoomInfoSuc", "str=New~name@m_strRoomName str=pw3@m_strRoomPwd bool=1@m_bHasPwd"),
        ("GameMsg_S2C_ChangeRoomInfoFail", "u32=27@m_nMsgCode"),
        ("GameMsg_S2C_ChangeRoomHostSuc", "i16=0@m_nOldHostPos u8=1@m_nOldHostState i16=2@m_nNewHostPos u8=2@m_nNewHostState str=pw4@m_strPassword"),
        ("GameMsg_S2C_ChangeRoomHostFail", "u32=28@m_nMsgCode"),
        ("GameMsg_S2C_ChangeRoomPosStateSuc", "i16=3@m_nPos bool=0@m_bOpen"),
        ("GameMsg_S2C_ChangeRoomPosStateFail", "u32=29@m_nMsgCode"),
        ("GameMsg_S2C_ChangeDanceInfoSuc", DanceFields("m_danceInfo")),
        ("GameMsg_S2C_ChangeDanceInfoFail", "u32=30@m_nMsgCode"),
        ("GameMsg_S2C_ChangeRoomRoleTypeSuc", "i16=1@m_nOldPos i16=5@m_nNewPos u8=2@m_nRoomRoleType"),
        ("GameMsg_S2C_ChangeRoomRoleTypeFail", "u32=31@m_nMsgCode"),
        ("GameMsg_S2C_ChangeRoomRoleStateSuc", "i16=2@m_nRolePos u8=2@m_nNewState"),
        ("GameMsg_S2C_ChangeRoomRoleStateFail", "u32=32@m_nMsgCode"),
        ("GameMsg_S2C_GetInviteeListSuc", "u16=1@m_listPlayers.Count " + PlayerBase("m_listPlayers[0]")),
        ("GameMsg_S2C_GetInviteeListFail", "u32=33@m_nMsgCode"),
        ("GameMsg_S2C_InvitePlayerRes", "u32=34@m_nMsgCode"),
        ("GameMsg_S2C_NotifyInvitee", RoomInviter("m_info")),
        ("GameMsg_S2C_NotifyPlayerMoveTo", "u16=2@m_mapPlayerPosition.Count u32=70068 " + Position("m_mapPlayerPosition[70068]") +
            "u32=70069 f32=0 f32=0 f32=0 f32=180@m_mapPlayerPosition[70069].m_fAngle"),
        ("GameMsg_S2C_RequestToStartFail", "u32=35@m_nMsgCode"),
        ("GameMsg_S2C_Preparing", DanceFields("m_info") + "str=chk123@m_strCheckCode"),
        ("GameMsg_S2C_PreparingProgress", "u32=70070@m_nRoleID u8=80@m_nRate"),
        ("GameMsg_S2C_EnterDancingScene", ""),
        ("GameMsg_S2C_StartDancing", ""),
        ("GameMsg_S2C_SyncRoundScore", "u32=70071@m_nRoleID u16=3@m_nRound u8=5@m_nRank u16=77@m_nCurCombo i32=-20@m_nScore"),
        ("GameMsg_S2C_EndDancing", "u16=2@m_listResult.Count " + DancingResult("m_listResult[0]") +
            "u32=70072 u8=2 u8=3 i32=4 u16=5 u16=6 u16=7 u16=8 u16=9 u16=10@m_listResult[1].m_nMaxCombo"),
        ("GameMsg_S2C_DanceReward", "u16=1@m_listDanceReward.Count " + ItemInfo("m_listDanceReward[0]") +
            "u32=1500@m_nDailyExp u32=2500@m_nDailyGold"),
        ("GameMsg_S2C_QuitHalfway", "u32=70073@m_nRoleID"),
        ("GameMsg_S2C_NotifyDancingKick", "u16=2@m_listPlayers.Count u32=70074@m_listPlayers[0] u32=70075@m_listPlayers[1]"),
        ("GameMsg_S2C_CollectMusic_Sync", "u16=3@m_setMusic.Count u32=1@m_setMusic[0] u32=2@m_setMusic[1] u32=3@m_setMusic[2]"),
        ("GameMsg_S2C_CollectMusic_ModifyRes", "u32=36@m_nMsgCode"),
        ("GameMsg_S2C_ExecuteActionRes", "u32=37@m_nMsgCode"),
        ("GameMsg_S2C_NotifyExecuteAction", ExecuteAction("m_action")),
        ("GameMsg_S2C_NotifyActionInvitee", "u32=46@m_nActionID u32=70076@m_nInviter"),
        ("GameMsg_S2C_ActionInviteeResponseRes", "u32=38@m_nMsgCode"),
        ("GameMsg_S2C_NotifyEndAction", ExecuteAction("m_action")),

        // Activity
        ("GameMsg_S2C_SyncAllActivityData", Compensate("compensate")),
        ("GameMsg_S2C_GetActivityCompensateRewardRes", "u32=0@m_nMsgCode u8=2@m_nRewardID u16=1@m_listReward.Count " +
            ItemInfo("m_listReward[0]")),

        // Training camp
        ("GameMsg_S2C_TrainCamp_SyncThemeACCount", "u16=2@m_mapThemeACCount.Count u8=1 u16=10@m_mapThemeACCount[1] u8=2 u16=20@m_mapThemeACCount[2]"),
        ("GameMsg_S2C_TrainCamp_GetMyRankRes", "u8=9@m_nMyServerRank u32=123456@m_nTotalScore u32=1700000003@m_nScoreUpdateTime"),
        ("GameMsg_S2C_TrainCmap_NotifyFriendScore", Score("scoreInfo")),
        ("GameMsg_S2C_TrainCamp_GetFriendScoreRes", "u16=1@m_listFriendScore.Count " + Score("m_listFriendScore[0]")),
        ("GameMsg_S2C_TrainCamp_GetServerRankRes", "u8=4@m_nMyRank u8=1@m_nPage u8=30@m_nTotalCount u16=1@m_mapRank.Count u8=1 " +
            RankRole("m_mapRank[1]")),
        ("GameMsg_S2C_TrainCamp_GetAlbumInfoRes", "u16=1@m_listInfos.Count " + Album("m_listInfos[0]")),
        ("GameMsg_S2C_TrainCamp_GetMusicInfoRes", "u16=1@m_listInfos.Count " + Music("m_listInfos[0]")),
        ("GameMsg_S2C_TrainCamp_GetAlbumRewardRes", "u32=39@m_nMsgCode"),
        ("GameMsg_S2C_TrainCamp_GetAssistedRes", "u16=1@m_setRoleID.Count u32=70077@m_setRoleID[0]"),
        ("GameMsg_S2C_TrainCamp_StartMusicRes", "u32=0@m_nMsgCode u16=2@m_setAssistPlayer.Count u32=70078@m_setAssistPlayer[0] " +
            "u32=70079@m_setAssistPlayer[1]"),

        // Room broadcasts
        ("GameMsg_S2C_UpdateRoomRoleName", "u32=70080@m_nRoleID str=Newname@m_strName"),
        ("GameMsg_S2C_UpdateRoomRoleLevel", "u32=70081@m_nRoleID u16=61@m_nLevel"),
        ("GameMsg_S2C_UpdateRoomEquipedItems", "u32=70082@m_nRoleID u16=2@m_listItems.Count u32=1@m_listItems[0] u32=2@m_listItems[1]"),
        ("GameMsg_S2C_UpdateRoomVIPInfo", "u32=70083@m_nRoleID u8=6@m_nVIPLevel bool=1@m_bHideVIP"),
        ("GameMsg_S2C_UpdatFaceRemapintInfo", "u32=70084@m_nRoleID u16=1@m_listModelItem.Count u32=20010@m_listModelItem[0] " +
            "u16=1@m_mapFaceData.Count u8=3 u8=90@m_mapFaceData[3]"),

        // Lucky club
        ("GameMsg_S2C_LuckClub_GetRouletteInfo", "u32=1700000004@m_nRouletteFreeCallTime u32=55@m_nRouletteIncreaseTimes " +
            "u16=1@m_ListRouletteRankValue.Count " + PlayerBase("m_ListRouletteRankValue[0]") +
            "u16=1@m_ListRouletteRankTime.Count u32=1700000005@m_ListRouletteRankTime[0]"),
        ("GameMsg_S2C_LuckClub_RouletteCallRes", "u32=0@m_nMsgCode u32=1700000006@m_nRouletteFreeCallTime u32=56@m_nRouletteIncreaseTimes " +
            "u16=2@m_listPos.Count i32=3@m_listPos[0] i32=-1@m_listPos[1] u16=1@m_listReward.Count " + ItemInfo("m_listReward[0]")),
        ("GameMsg_S2C_LuckClub_RouletteExchangeRes", "u32=40@m_nMsgCode " + ItemInfo("m_itemReward")),
    ];
}
