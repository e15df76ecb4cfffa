/*
 * Supplies one case for each message that the client sends: its class name and a script of its
 * fields. Requests in RoundTripTests turns each pair into a test case, which creates the message,
 * fills it from the script, encodes it, decodes the frame as the server does and checks the script
 * against the result. The script therefore serves twice, first as input and then as expectation.
 * Records that also occur in replies, such as DanceFields and Gps, come from the builders in
 * Records.
 */
using static Corvale.Game.Tests.Net.Records;

namespace Corvale.Game.Tests.Net;

/// <summary>Every request class with its payload in wire order, as the protocol tables give it.</summary>
public static class RequestCases
{
    public static readonly (string Class, string Script)[] All =
    [
        // Account and login
        ("GameMsg_C2S_Login", "i32=2@m_nLine u16=7@m_nPID str=puid9@m_nPUID str=tok@m_strToken str=555@m_phoneNumber " +
            "str=abc@m_strAccountName str=dev1@m_strDeviceId str=a.b.c@m_email str=ch3@m_idfa hex=000102030405060708090A0B0C0D0E0F@m_arPwd"),
        ("GameMsg_C2S_CreateAccount", "str=newbie@m_strAccount hex=F0E1D2C3B4A5968778695A4B3C2D1E0F@m_arPwd"),
        ("GameMsg_HeartBeatResponse", ""),
        ("GameMsg_C2S_Logout", ""),
        ("GameMsg_Account_C2S_GetGameServersInfo", ""),
        ("GameMsg_C2S_CheckCharge", "u32=4001@m_nChargeID str=dev-77@m_strDeviceID bool=1@m_bIOS"),

        // Chat
        ("GameMsg_C2S_Chat", "u32=70042@m_nSenderRoleID u32=70043@m_nReceiverRoleID u8=1@m_nChannel bool=0@m_bIsVoice " +
            "u8=2@m_nChatFlag u8=9@m_nEmojiID str=你好~there@m_strText"),
        ("GameMsg_C2S_Chat_SpeakLimit", ""),
        ("GameMsg_C2S_Chat_UseProps", ChatProp("m_props")),
        ("GameMsg_C2S_Chat_BuyProps", "u8=3@m_props.m_nType u8=11@m_props.m_nPropsID"),

        // Player and role
        ("GameMsg_C2S_CreateRole", "str=Mia@roleName u8=1@roleSex u16=2 u8=1 u32=10001@listItem[1] u8=3 u32=10003@listItem[3] " +
            "u16=1 u8=4 u8=120@mapFaceData[4]"),
        ("GameMsg_C2S_GetRoleInfo", "u32=70044@m_nRoleID"),
        ("GameMsg_C2S_ChangeRoleSignature", "str=dance~all~day@m_szNewSignature"),
        ("GameMsg_C2S_ChangeHeadPhoto", "u8=6@m_nHeadPhotoID"),
        ("GameMsg_C2S_ChangeHeadFrame", "u32=70002@m_nHeadFrameID"),
        ("GameMsg_C2S_ChangeLabel", "u32=10203@m_nLabelGroup"),
        ("GameMsg_C2S_ChangeFaceInfo", "u16=300@m_nModelItemPrice u16=150@m_nFaceDataPrice u16=1 u8=2 u32=20002@m_mapModelItem[2] " +
            "u16=1 u8=5 u8=77@m_mapFaceData[5]"),
        ("GameMsg_C2S_BeautifySetting", "u16=1 u8=2 u16=401@m_dic[2]"),
        ("GameMsg_C2S_BeautifyBuy", "u8=1@m_nType u16=402@m_nID"),
        ("GameMsg_C2S_UpdatePlayerSwitch", "u16=1 u8=3 bool=1@m_mapPlayerSwitch[3]"),
        ("GameMsg_C2S_GetPlayerShowInfo", "u32=70045@m_nQueryRoleID"),

        // Items
        ("GameMsg_C2S_Item_Use", "i64=-42@m_nSingleID u8=2@m_nCount u8=1@m_nOptional"),
        ("GameMsg_C2S_Item_SelectClothGroup", "u8=3@m_nGroupID"),
        ("GameMsg_C2S_Item_UpdateClothGroup", "u8=1@m_nGroupID u16=2 u8=1 i64=5001@m_mapClothes[1] u8=6 i64=5006@m_mapClothes[6]"),
        ("GameMsg_C2S_Item_Decompose", "u16=1 i64=6001 u8=4@m_mapItems[6001] str=@m_strCode"),
        ("GameMsg_C2S_Item_GetExpiredList", ""),

        // Friends
        ("GameMsg_C2S_FriendApplication", "u32=70046@m_nFriendRoleID"),
        ("GameMsg_C2S_BatchFriendApplication", "u16=2 u32=1@m_listRoleID[0] u32=2@m_listRoleID[1]"),
        ("GameMsg_C2S_AcceptApplication", "u32=70047@m_nFriendRoleID"),
        ("GameMsg_C2S_RefuseApplication", "u32=70048@m_nFriendRoleID"),
        ("GameMsg_C2S_RemoveFriend", "u16=1 u32=70049@m_listRoleID[0]"),
        ("GameMsg_C2S_FindPlayer", "u32=0@m_nRoleId str=Zoe@m_strRoleName"),
        ("GameMsg_C2S_GetRecommendFriends", "u8=2@m_nSex u16=1990@m_nYearMin u16=2005@m_nYearMax u8=4@m_nConstellation str=Pune@m_strCityName"),
        ("GameMsg_C2S_MakeLikeOrDislike", "u8=1@m_nTypeIndex u32=70050@m_nRoleId"),
        ("GameMSG_C2S_BatchReplyApplication", "bool=1@m_bAccept"),
        ("GameMsg_C2S_ChangeComment", "u32=70051@m_nFriendRoleID str=old~pal@m_strComment"),
        ("GameMsg_C2S_SendFriendGold", "u32=70052@m_nFriendRoleID"),
        ("GameMsg_C2S_GetNearbyRole", "u8=0@m_nSex bool=1@m_bNearByRole"),
        ("GameMsg_C2S_UpdateGPSPosition", Gps("m_GPSPosition")),

        // Mail
        ("GameMsg_C2S_Mail_Read", "i64=123456789012@m_nID"),
        ("GameMsg_C2S_Mail_GetItem", "i64=-5@m_nID"),
        ("GameMsg_C2S_Mail_GetAllItems", ""),
        ("GameMsg_C2S_Mail_Delete", "u16=2 i64=1@m_listIDs[0] i64=2@m_listIDs[1]"),

        // Mall
        ("GameMsg_C2S_Mall_Buy", "u8=2@m_nBuyType u16=2 " + BuyItem("m_listItems[0]") +
            "u32=10007@m_listItems[1].m_nItemType u16=1@m_listItems[1].m_nCount u8=3@m_listItems[1].m_nCurrency " +
            "u8=0@m_listItems[1].m_nPriceType u32=70@m_listItems[1].m_nCost"),
        ("GameMsg_C2S_Mall_Send", "u32=70053@m_nTargetRoleID u16=1 " + BuyItem("m_listItems[0]")),

        // Rooms
        ("GameMsg_C2S_GetRoomList", "u8=2@m_nRoomType u16=3@m_nPage bool=1@m_bAll i32=-7@m_nExtend"),
        ("GameMsg_C2S_GetRoomUsageList", "u16=9@m_nPage"),
        ("GameMsg_C2S_CreateRoom", "u8=2@m_nRoomType " + CreateRoom("m_info")),
        ("GameMsg_C2S_EnterRoom", "u8=2@m_nRoomType u32=8005@m_nRoomID str=letmein@m_strPassword"),
        ("GameMsg_C2S_QuickEnterRoom", "u8=1@m_nRoomType"),
        ("GameMsg_C2S_SwitchRoom", "u32=8006@m_nRoomID"),
        ("GameMsg_C2S_QuitRoom", ""),
        ("GameMsg_C2S_KickPlayer", "i16=-1@m_nPos"),
        ("GameMsg_C2S_ChangeRoomInfo", "str=Renamed@m_strRoomName str=@m_strRoomPwd"),
        ("GameMsg_C2S_ChangeRoomHost", "i16=3@m_nNewHostPos"),
        ("GameMsg_C2S_ChangeRoomPosState", "i16=2@m_nPos bool=1@m_bOpen"),
        ("GameMsg_C2S_ChangeDanceInfo", DanceFields("m_danceInfo")),
        ("GameMsg_C2S_ChangeRoomRoleType", "bool=1@m_bDancer"),
        ("GameMsg_C2S_ChangeRoomRoleState", "u8=2@m_nNewState"),
        ("GameMsg_C2S_GetInviteeList", ""),
        ("GameMsg_C2S_InvitePlayer", "u8=1@mInviteType u16=2 u32=70054@mInviteList[0] u32=70055@mInviteList[1]"),
        ("GameMsg_C2S_PlayerMoveTo", Position("m_PlayerPosition")),
        ("GameMsg_C2S_RequestToStart", ""),
        ("GameMsg_C2S_PreparingProgress", "u8=60@m_nRate"),
        ("GameMsg_C2S_WaitToStart", ""),
        ("GameMsg_C2S_WaitToEnd", ""),
        ("GameMsg_C2S_QuitHalfway", ""),
        ("GameMsg_C2S_CollectMusic_Modify", "u32=1234@m_nMusicID bool=1@m_bCollect"),
        ("GameMsg_C2S_ExecuteAction", "u32=44@m_nActionID u32=70056@m_nTargetRoleID"),
        ("GameMsg_C2S_ActionInviteeResponse", "u32=45@m_nActionID u32=70057@m_nInviter bool=0@m_bAccept"),
        ("GameMsg_C2S_EndAction", ""),

        // Activity
        ("GameMsg_C2S_GetActivityCompensateReward", "u8=2@m_nRewardID"),

        // Training camp
        ("GameMsg_C2S_TrainCamp_GetMyRank", ""),
        ("GameMsg_C2S_TrainCamp_GetFriendScore", ""),
        ("GameMsg_C2S_TrainCamp_GetServerRank", "u8=20@m_nCount u8=2@m_nPage"),
        ("GameMsg_C2S_TrainCamp_GetAlbumInfo", "u8=3@m_nThemeID"),
        ("GameMsg_C2S_TrainCamp_GetMusicInfo", "i16=-3@m_nAlbumID"),
        ("GameMsg_C2S_TrainCamp_GetAlbumReward", "i16=12@m_nAlbumID u8=1@m_nRewardIndex"),
        ("GameMsg_C2S_TrainCamp_GetAssisted", ""),
        ("GameMsg_C2S_TrainCamp_StartMusic", "i16=12@m_nAlbumID u8=4@m_nOrderID u16=2 u32=70058 u8=1@m_mapAssistPlayer[70058] " +
            "u32=70059 u8=1@m_mapAssistPlayer[70059]"),

        // Lucky club
        ("GameMsg_C2S_LuckClub_GetRouletteInfo", ""),
        ("GameMsg_C2S_LuckClub_RouletteCall", "u8=10@m_nCallTimes"),
        ("GameMsg_C2S_LuckClub_RouletteExchange", "u32=31@m_nID"),
    ];
}
