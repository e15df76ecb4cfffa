/*
 * Routes the server's role and player-profile messages to whoever has subscribed. RegMsgConstruct
 * gives a MsgMap the creator of each message type, ContainsMsgProcesser tells a caller whether an
 * id falls in this block, and DispatchMsg casts a decoded message to its concrete class and
 * invokes the matching callback field. The fields are the only state, and they start out null. A
 * new message needs a field, a registration and a switch case, all three agreeing on the message
 * class.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x05: one callback slot per server-to-client message of the block.</summary>
public sealed class PlayerMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// These first three slots use delegate types nested in NetworkMessage instead of Action, and
    /// C# does not convert a variable of one delegate type to another, so an Action held in a
    /// variable cannot be assigned here directly; a method group or lambda can.
    /// </summary>
    public NetworkMessage.MsgCallbackS2CCreateRoleSuc? createRoleSucCallback;
    public NetworkMessage.MsgCallbackS2CCreateRoleFail? createRoleFailCallback;
    public NetworkMessage.MsgCallbackS2CRequireCreateRole? requireCreateRoleCallback;
    public Action<GameMsg_S2C_GetRoleInfoRes>? getRoleInfoRes;
    /// <summary>
    /// Raised by MSG_S2C_RefreshAttrChange; search for that constant, since the field name does not
    /// echo it.
    /// </summary>
    public Action<GameMsg_S2C_RefreshAttrChange>? syncRoleAttrChange;
    public Action<GameMsg_S2C_ChangeRoleSignatureRes>? changeRoleSignatureRes;
    public Action<GameMsg_S2C_ChangeHeadPhotoRes>? changeHeadPhotoRes;
    public Action<GameMsg_S2C_ChangeHeadFrameRes>? changeHeadFrameRes;
    public Action<GameMsg_S2C_ChangeLabelRes>? changeLabelRes;
    public Action<GameMsg_S2C_ChangeFaceInfoRes>? changeFaceInfoRes;
    public Action<GameMSG_S2C_SyncBeautifyInfo>? syncBeautifyInfo;
    public Action<GameMsg_S2C_BeautifySettingRes>? beautifySettingRes;
    public Action<GameMsg_S2C_BeautifyBuyRes>? beautifyBuyRes;
    public Action<GameMsg_S2C_NotifyUnlockBeautify>? notifyUnlockBeautify;
    public Action<GameMsg_S2C_SyncVisitorList>? syncVisitorList;
    public Action<GameMsg_S2C_GetPlayerShowInfoRes>? getPlayerShowInfoRes;

    /// <summary>
    /// Passes each CreateMsg as a method group, so no message is built here; the map receives only
    /// a way to build one. The class behind each CreateMsg must be the one DispatchMsg casts to for
    /// the same constant.
    /// </summary>
    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CreateRoleSuc, GameMsg_S2C_CreateRoleSuc.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_CreateRoleFail, GameMsg_S2C_CreateRoleFail.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_RequireCreateRole, GameMsg_S2C_RequireCreateRole.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetRoleInfoRes, GameMsg_S2C_GetRoleInfoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_RefreshAttrChange, GameMsg_S2C_RefreshAttrChange.CreateMsg);
        // The constant says ChangeSignature while the class says ChangeRoleSignature; the same
        // pairing is repeated in the switch.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeSignatureRes, GameMsg_S2C_ChangeRoleSignatureRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeHeadPhotoRes, GameMsg_S2C_ChangeHeadPhotoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeHeadFrameRes, GameMsg_S2C_ChangeHeadFrameRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeLabelRes, GameMsg_S2C_ChangeLabelRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeFaceInfoRes, GameMsg_S2C_ChangeFaceInfoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SyncBeautifyInfo, GameMSG_S2C_SyncBeautifyInfo.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_BeautifySettingRes, GameMsg_S2C_BeautifySettingRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_BeautifyBuyRes, GameMsg_S2C_BeautifyBuyRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyUnlockBeautify, GameMsg_S2C_NotifyUnlockBeautify.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SyncVisitorList, GameMsg_S2C_SyncVisitorList.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetPlayerShowInfoRes, GameMsg_S2C_GetPlayerShowInfoRes.CreateMsg);
    }

    /// <summary>
    /// Compares only the high byte: 0x0503 &gt;&gt; 8 is 0x05 and matches, 0x0600 &gt;&gt; 8 is
    /// 0x06 and does not. The accepted range is 0x0500 to 0x05FF, so true does not promise that
    /// DispatchMsg has a case for the id.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x05;

    /// <summary>
    /// Runs the subscribers synchronously on the calling thread, and an exception from one of them
    /// reaches the caller. A known message whose slot is null is dropped without a log entry,
    /// because its case returns before the warning.
    /// </summary>
    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_CreateRoleSuc:
                createRoleSucCallback?.Invoke((GameMsg_S2C_CreateRoleSuc)msg);
                return;
            case GameMsgType.MSG_S2C_CreateRoleFail:
                createRoleFailCallback?.Invoke((GameMsg_S2C_CreateRoleFail)msg);
                return;
            case GameMsgType.MSG_S2C_RequireCreateRole:
                requireCreateRoleCallback?.Invoke((GameMsg_S2C_RequireCreateRole)msg);
                return;
            case GameMsgType.MSG_S2C_GetRoleInfoRes:
                getRoleInfoRes?.Invoke((GameMsg_S2C_GetRoleInfoRes)msg);
                return;
            case GameMsgType.MSG_S2C_RefreshAttrChange:
                syncRoleAttrChange?.Invoke((GameMsg_S2C_RefreshAttrChange)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeSignatureRes:
                changeRoleSignatureRes?.Invoke((GameMsg_S2C_ChangeRoleSignatureRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeHeadPhotoRes:
                changeHeadPhotoRes?.Invoke((GameMsg_S2C_ChangeHeadPhotoRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeHeadFrameRes:
                changeHeadFrameRes?.Invoke((GameMsg_S2C_ChangeHeadFrameRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeLabelRes:
                changeLabelRes?.Invoke((GameMsg_S2C_ChangeLabelRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChangeFaceInfoRes:
                changeFaceInfoRes?.Invoke((GameMsg_S2C_ChangeFaceInfoRes)msg);
                return;
            case GameMsgType.MSG_S2C_SyncBeautifyInfo:
                syncBeautifyInfo?.Invoke((GameMSG_S2C_SyncBeautifyInfo)msg);
                return;
            case GameMsgType.MSG_S2C_BeautifySettingRes:
                beautifySettingRes?.Invoke((GameMsg_S2C_BeautifySettingRes)msg);
                return;
            case GameMsgType.MSG_S2C_BeautifyBuyRes:
                beautifyBuyRes?.Invoke((GameMsg_S2C_BeautifyBuyRes)msg);
                return;
            case GameMsgType.MSG_S2C_NotifyUnlockBeautify:
                notifyUnlockBeautify?.Invoke((GameMsg_S2C_NotifyUnlockBeautify)msg);
                return;
            case GameMsgType.MSG_S2C_SyncVisitorList:
                syncVisitorList?.Invoke((GameMsg_S2C_SyncVisitorList)msg);
                return;
            case GameMsgType.MSG_S2C_GetPlayerShowInfoRes:
                getPlayerShowInfoRes?.Invoke((GameMsg_S2C_GetPlayerShowInfoRes)msg);
                return;
        }

        // Reached only when no case matched, since each case returns. The switch looks at
        // m_nMsgType alone; m_msgId is logged just to help trace the message.
        CTrace.Instance.warn("PlayerMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
