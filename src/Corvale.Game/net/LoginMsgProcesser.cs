/*
 * Routes the account messages of block 0x01, from login results to heartbeat requests, to the
 * callbacks set through NetworkMessage. RegMsgConstruct gives MsgMap the factories at start-up,
 * before anything is received. ProcessMsg then uses ContainsMsgProcesser to find this dispatcher
 * and DispatchMsg to call the matching slot.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x01: one callback slot per server-to-client message of the block.</summary>
public sealed class LoginMsgProcesser : IMsgProcesser
{
    public NetworkMessage.MsgCallbackAccountS2CLoginResult? loginResultCallback;
    public NetworkMessage.MsgCallbackAccountS2CCreateAccountReslut? createAccountResultCallback;
    /// <summary>
    /// Filled by a registration of its own and emptied by RemoveAllLoginRegisterMsg, whereas the
    /// other four slots are refilled by each request that expects the reply.
    /// </summary>
    public NetworkMessage.PushMsgLoginHeartBeatRequest? pushMsgHeartBeatRequest;
    public Action<GameMsg_Account_S2C_GetGameServersInfoRes>? OnGetServersInfoRet;
    public Action<GameMsg_S2C_CheckChargeRes>? OnCheckChargeRes;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_LoginResult, GameMsg_S2C_LoginResult.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_CreateAccountResult, GameMsg_S2C_CreateAccountResult.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_HeartBeatRequest, GameMsg_HeartBeatRequest.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_Account_S2C_GetGameServersInfoRes, GameMsg_Account_S2C_GetGameServersInfoRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_S2C_CheckChargeRes, GameMsg_S2C_CheckChargeRes.CreateMsg);
    }

    /// <summary>
    /// The low byte is ignored: 0x01FF &gt;&gt; 8 is 0x01 and matches, 0x0200 &gt;&gt; 8 is 0x02
    /// and does not.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x01;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_ACCOUNT_LoginResult:
                loginResultCallback?.Invoke((GameMsg_S2C_LoginResult)msg);
                return;
            case GameMsgType.MSG_ACCOUNT_CreateAccountResult:
                createAccountResultCallback?.Invoke((GameMsg_S2C_CreateAccountResult)msg);
                return;
            case GameMsgType.MSG_ACCOUNT_HeartBeatRequest:
                // Nothing is answered here; the handler has to send the response itself with
                // SendMsgLoginHeartBeatResponse.
                pushMsgHeartBeatRequest?.Invoke((GameMsg_HeartBeatRequest)msg);
                return;
            case GameMsgType.MSG_Account_S2C_GetGameServersInfoRes:
                OnGetServersInfoRet?.Invoke((GameMsg_Account_S2C_GetGameServersInfoRes)msg);
                return;
            case GameMsgType.MSG_ACCOUNT_S2C_CheckChargeRes:
                OnCheckChargeRes?.Invoke((GameMsg_S2C_CheckChargeRes)msg);
                return;
        }

        // An id of block 0x01 without a case ends here and is dropped after the warning.
        CTrace.Instance.warn("LoginMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
