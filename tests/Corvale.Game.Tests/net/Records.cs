/*
 * Builds text scripts that describe nested records as they lie on the wire, for the request and
 * reply tables to embed in their message scripts. Each method takes the path of the record inside
 * its message, such as m_listMails[0], and puts it before its member names, so one builder can
 * serve a field, a list element or a map value. Larger records call smaller ones: Room includes
 * RoomPlayer, which includes PlayerBase and Position. Tokens are separated by spaces and each
 * builder ends with one, so callers append the next token directly. Token order is byte order, so
 * moving a token describes a different message.
 */
namespace Corvale.Game.Tests.Net;

/// <summary>Wire scripts of the protocol records, field by field in wire order, under a member path.</summary>
public static class Records
{
    public static string PlayerBase(string p, uint id = 70042) =>
        $"u32={id}@{p}.m_nRoleID u8=1@{p}.m_nSex u8=3@{p}.m_nVIPLevel u16=42@{p}.m_nLevel u8=5@{p}.m_nHeadPhoto " +
        $"u32=70001@{p}.m_nHeadFrame str=Ann~Lee@{p}.m_strRoleName ";

    public static string PlayerInfo(string p) =>
        PlayerBase(p) +
        $"u32=10203@{p}.m_nLabelGroup u16=11@{p}.m_nDecoration u16=12@{p}.m_nBackground str=hello~world@{p}.m_strSignature " +
        $"u16=2@{p}.m_listVisitor.Count u32=501@{p}.m_listVisitor[0] u32=502@{p}.m_listVisitor[1] " +
        $"u16=1@{p}.m_listItems.Count u32=10001@{p}.m_listItems[0] " +
        $"u16=1@{p}.m_listModelItems.Count u32=20001@{p}.m_listModelItems[0] " +
        $"u16=2@{p}.m_mapFaceData.Count u8=1 u8=50@{p}.m_mapFaceData[1] u8=2 u8=60@{p}.m_mapFaceData[2] " +
        $"u16=1@{p}.m_mapThemeACData.Count u8=7 u16=300@{p}.m_mapThemeACData[7] ";

    /// <summary>
    /// The base fields come first and receive the id unchanged. The -2 in m_nCurLine shows whether
    /// the sign survives the trip.
    /// </summary>
    public static string Friend(string p, uint id = 70042) =>
        PlayerBase(p, id) +
        $"i32=-2@{p}.m_nCurLine u32=900@{p}.m_nRoomID u8=4@{p}.m_nState bool=1@{p}.m_bIsOnline " +
        $"u32=1700000000@{p}.m_nTime str=best~friend@{p}.m_strComment u32=1700000500@{p}.m_nSendGoldTime ";

    /// <summary>
    /// These values have exact binary forms, so they can be compared for equality after the trip.
    /// </summary>
    public static string Position(string p) =>
        $"f32=1.5@{p}.m_fPosX f32=-2.25@{p}.m_fPosY f32=3@{p}.m_fPosZ f32=90@{p}.m_fAngle ";

    /// <summary>
    /// Both members are four-byte floats although their names begin with m_n.
    /// </summary>
    public static string Gps(string p) => $"f32=121.5@{p}.m_nLongitude f32=31.25@{p}.m_nDimension ";

    /// <summary>
    /// A second equals sign gives the member's value where it differs from the wire value. Face
    /// bytes are hundredths in this record, so 255 stands for 2.55 and 100 for 1; the face map in
    /// PlayerInfo has no such scaling. Position is called mid-script because its four floats lie
    /// between the role state and the clothes.
    /// </summary>
    public static string RoomPlayer(string p, uint id = 70042) =>
        PlayerBase(p, id) +
        $"bool=1@{p}.m_bHost i16=-1@{p}.m_nRoomPos u8=1@{p}.m_nRoleType u8=2@{p}.m_nRoleState " + Position(p + ".m_position") +
        $"u16=1@{p}.m_listClothes.Count u32=30001@{p}.m_listClothes[0] " +
        $"u16=1@{p}.m_listModelItems.Count u32=40001@{p}.m_listModelItems[0] " +
        $"u16=2@{p}.m_mapFaceData.Count u8=1 u8=255@{p}.m_mapFaceData[1]=2.55 u8=2 u8=100@{p}.m_mapFaceData[2]=1 ";

    public static string ExecuteAction(string p) =>
        $"u32=11@{p}.m_nRoleID u32=22@{p}.m_nTargetRoleID u32=33@{p}.m_nActionID ";

    /// <summary>
    /// Nested records get a longer path, as in RoomPlayer(p + ".m_listPlayers[0]"), and the element
    /// of m_setActions is addressed by position like a list item. Each count must equal the number
    /// of elements written after it, or the rest of the message would be read from the wrong
    /// offset.
    /// </summary>
    public static string Room(string p) =>
        $"u8=2@{p}.m_nType bool=1@{p}.m_bHasPwd u32=8001@{p}.m_nID str=Disco@{p}.m_strName str=pw@{p}.m_strPwd " +
        $"i32=6@{p}.m_nScene u16=4@{p}.m_nCapacity " +
        $"u16=2@{p}.m_listPosOpened.Count bool=1@{p}.m_listPosOpened[0] bool=0@{p}.m_listPosOpened[1] " +
        $"u16=1@{p}.m_listPlayers.Count " + RoomPlayer(p + ".m_listPlayers[0]") +
        $"u16=1@{p}.m_setActions.Count " + ExecuteAction(p + ".m_setActions[0]") +
        $"u16=1@{p}.m_mapInteraction.Count u8=3 u32=99@{p}.m_mapInteraction[3] ";

    /// <summary>
    /// Unlike Room, it has the password flag but no password text. The 196610 in m_nExtend exceeds
    /// 65535: cut to its low 16 bits it would become 2, so a field that is too narrow shows up.
    /// </summary>
    public static string RoomBrief(string p) =>
        $"u8=2@{p}.m_nType bool=0@{p}.m_bHasPwd u32=8002@{p}.m_nID str=Salsa@{p}.m_strName i32=7@{p}.m_nScene " +
        $"u16=4@{p}.m_nCapacity u16=3@{p}.m_nCurCount bool=1@{p}.m_bHasVIP bool=0@{p}.m_bStart u32=196610@{p}.m_nExtend " +
        $"u16=2@{p}.m_listPlayerSex.Count u8=1@{p}.m_listPlayerSex[0] u8=2@{p}.m_listPlayerSex[1] ";

    public static string RoomUsage(string p) => $"u32=8003@{p}.m_nID u16=4@{p}.m_nCapacity u16=1@{p}.m_nCurCount ";

    /// <summary>
    /// The inviter's base fields close the record, after the text of the password.
    /// </summary>
    public static string RoomInviter(string p) =>
        $"u8=2@{p}.m_nRoomType u32=8004@{p}.m_nRoomID u32=77@{p}.m_nExtend str=secret@{p}.m_strPassword " +
        PlayerBase(p + ".m_aInviterInfo");

    /// <summary>
    /// The room type is not part of this record; the request that embeds it writes that byte first.
    /// </summary>
    public static string CreateRoom(string p) =>
        $"str=My~room@{p}.m_strName str=pw1@{p}.m_strPassword i32=9@{p}.m_nScene u8=3@{p}.m_nMusicMode ";

    /// <summary>
    /// Used by the request to change the dance, its success reply and the preparing push, so an
    /// edit here changes all three scripts.
    /// </summary>
    public static string DanceFields(string p) =>
        $"i32=5@{p}.m_nScene u8=2@{p}.m_nMusicLevel u8=3@{p}.m_nMusicMode u32=1234@{p}.m_nMusicID u8=1@{p}.m_nReverseKey ";

    /// <summary>
    /// The six u16 counters hold different values, so two swapped counters cannot go unnoticed in a
    /// check by path.
    /// </summary>
    public static string DancingResult(string p) =>
        $"u32=70042@{p}.m_nRoleID u8=1@{p}.m_nPlace u8=4@{p}.m_nGrade i32=-5@{p}.m_nScore u16=100@{p}.m_nPerfect " +
        $"u16=90@{p}.m_nGreat u16=80@{p}.m_nCool u16=7@{p}.m_nBad u16=3@{p}.m_nMiss u16=55@{p}.m_nMaxCombo ";

    /// <summary>
    /// The ID -9000000000 needs all 64 bits and a sign, so a 32-bit read would spoil it and shift
    /// every later field.
    /// </summary>
    public static string Item(string p) =>
        $"i64=-9000000000@{p}.m_nID u32=10001@{p}.m_nType u32=3@{p}.m_nCount u32=1700000000@{p}.m_nExpiredTime " +
        $"bool=1@{p}.m_bEquiped u32=1600000000@{p}.m_nIncreaseUpdateTime ";

    public static string ItemInfo(string p) => $"u32=10002@{p}.m_nItemID u32=5@{p}.m_nCount i32=-1@{p}.m_nMatune ";

    /// <summary>
    /// Keys 1 and 4 leave a gap, so storing the clothes by position instead of by key would leave
    /// nothing at [4].
    /// </summary>
    public static string ClothGroup(string p) =>
        $"u8=2@{p}.m_nGroupID str=Party@{p}.m_strGroupName " +
        $"u16=2@{p}.m_mapClothes.Count u8=1 i64=1001@{p}.m_mapClothes[1] u8=4 i64=1004@{p}.m_mapClothes[4] ";

    /// <summary>
    /// The six flags in a row alternate between 1 and 0, so reading them one place off turns each
    /// of them over.
    /// </summary>
    public static string Mall(string p) =>
        $"u32=10003@{p}.m_nItemType u8=80@{p}.m_nDiscount bool=1@{p}.m_bNew bool=0@{p}.m_bHot bool=1@{p}.m_bCanSend " +
        $"bool=0@{p}.m_bNonsale bool=1@{p}.m_bShow bool=0@{p}.m_nIsShowGift u8=3@{p}.m_nCurrency u32=100@{p}.m_nPrice1 " +
        $"u32=250@{p}.m_nPrice2 u32=900@{p}.m_nPrice3 u16=17@{p}.m_nShowIdx u16=2@{p}.m_nBuyLimitNum " +
        $"u32=1600000000@{p}.m_nSellTime0 u32=1800000000@{p}.m_nSellTime1 ";

    public static string BuyItem(string p) =>
        $"u32=10004@{p}.m_nItemType u16=2@{p}.m_nCount u8=1@{p}.m_nCurrency u8=2@{p}.m_nPriceType u32=1800@{p}.m_nCost ";

    public static string BuyLimit(string p) => $"u32=10005@{p}.m_nItemType u16=1@{p}.m_nCount ";

    /// <summary>
    /// The ID 123456789012 does not fit in 32 bits. The attached items come last, as a counted list
    /// of ItemInfo records.
    /// </summary>
    public static string Mail(string p) =>
        $"i64=123456789012@{p}.m_nID u32=0@{p}.m_nSenderID u16=30@{p}.m_nSenderLevel u8=2@{p}.m_nSenderVIPLevel " +
        $"u8=1@{p}.m_nSenderSex str=System@{p}.m_strSenderName str=Gift@{p}.m_strTitle str=Dear~player@{p}.m_strContent " +
        $"u8=1@{p}.m_nState u32=1700000000@{p}.m_nSendTime u32=1700600000@{p}.m_nExpiredTime " +
        $"u16=1@{p}.m_listItems.Count " + ItemInfo(p + ".m_listItems[0]");

    /// <summary>
    /// Embedded in a request as well as a push, so it must stay free of anything that fits just one
    /// direction.
    /// </summary>
    public static string ChatProp(string p) => $"u8=2@{p}.m_nType u8=7@{p}.m_nPropsID ";

    /// <summary>
    /// The second map holds lists, so each key is followed by a count of its own: one entry, key 3,
    /// two elements, then 8 and 9. The inner count has the path m_mapUnlockID[3].Count and its
    /// elements take a second index.
    /// </summary>
    public static string ChatProps(string p) =>
        $"u16=2@{p}.m_mapProps.Count u8=1 u8=4@{p}.m_mapProps[1] u8=2 u8=6@{p}.m_mapProps[2] " +
        $"u16=1@{p}.m_mapUnlockID.Count u8=3 u16=2@{p}.m_mapUnlockID[3].Count u8=8@{p}.m_mapUnlockID[3][0] u8=9@{p}.m_mapUnlockID[3][1] ";

    /// <summary>
    /// Same nesting as the unlocked map in ChatProps, but with u16 values; 300, 400 and 401 are
    /// above 255, so a one-byte read would fail.
    /// </summary>
    public static string Beautify(string p) =>
        $"u16=1@{p}.m_decoratedDic.Count u8=1 u16=300@{p}.m_decoratedDic[1] " +
        $"u16=1@{p}.m_unlockedDic.Count u8=2 u16=2@{p}.m_unlockedDic[2].Count u16=400@{p}.m_unlockedDic[2][0] u16=401@{p}.m_unlockedDic[2][1] ";

    public static string GameServer(string p) =>
        $"i32=3@{p}.m_nLine i32=1500@{p}.m_nOnlinePlayersNum i32=5000@{p}.m_nLimitNum ";

    /// <summary>
    /// The first reward is 0, which is still an element and has to be counted and kept.
    /// </summary>
    public static string Album(string p) =>
        $"i16=-3@{p}.m_nAlbumID u8=5@{p}.m_nPassedCount u8=2@{p}.m_nSCount u8=1@{p}.m_nACCount " +
        $"u16=2@{p}.m_gotReward.Count u8=0@{p}.m_gotReward[0] u8=2@{p}.m_gotReward[1] ";

    public static string Music(string p) =>
        $"u8=4@{p}.m_nOrderID bool=1@{p}.m_bAllCombo i32=987654@{p}.m_nMaxScore u8=5@{p}.m_nGrade ";

    /// <summary>
    /// Written as a map value: the caller puts the u8 key in front and passes a path that already
    /// contains it, such as m_mapRank[1].
    /// </summary>
    public static string RankRole(string p) =>
        $"u32=4321@{p}.m_nScore u16=1@{p}.m_listItems.Count u32=10006@{p}.m_listItems[0] " +
        $"u16=1@{p}.m_listModelItems.Count u32=20006@{p}.m_listModelItems[0] " +
        $"u16=1@{p}.m_mapFaceData.Count u8=1 u8=33@{p}.m_mapFaceData[1] ";

    public static string Score(string p) =>
        $"u32=70043@{p}.m_nRoleID u32=654321@{p}.m_nTotalScore u32=1700000001@{p}.m_nUpdateTime ";

    /// <summary>
    /// The elements of m_setGetRewardID are addressed by their order on the wire, 1 at index 0 and
    /// 3 at index 1.
    /// </summary>
    public static string Compensate(string p) =>
        $"u8=6@{p}.m_nActivityID u32=1700000002@{p}.m_nOpenTime u16=2@{p}.m_setGetRewardID.Count " +
        $"u8=1@{p}.m_setGetRewardID[0] u8=3@{p}.m_setGetRewardID[1] ";
}
