/*
 * Routes the mall messages of block 0x13 to callbacks: the sync and limit pushes, and the replies
 * to buying and sending. RegMsgConstruct supplies MsgMap with the factories, and DispatchMsg calls
 * the slot that NetworkMessage filled for the message's type.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x13: one callback slot per server-to-client message of the block.</summary>
public sealed class MallMsgProcesser : IMsgProcesser
{
    public NetworkMessage.MsgCallbackS2CMallSync? mallSyncCallback;
    public NetworkMessage.MsgCallbackS2CMallSyncLimit? mallSyncLimitCallback;
    /// <summary>
    /// Overwritten by every SendMsgMallBuy, so a callback still waiting for its reply is lost when
    /// another purchase is sent.
    /// </summary>
    public NetworkMessage.MsgCallbackS2CMallBuy? mallBuyCallback;
    public NetworkMessage.MsgCallbackS2CMallSend? mallSendCallback;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mall_Sync, GameMsg_S2C_Mall_Sync.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mall_SyncLimit, GameMsg_S2C_Mall_SyncLimit.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mall_BuyRes, GameMsg_S2C_Mall_BuyRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mall_SendRes, GameMsg_S2C_Mall_SendRes.CreateMsg);
    }

    /// <summary>
    /// ProcessMsg stops at the first dispatcher that returns true, so no other one may claim high
    /// byte 0x13.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x13;

    /// <summary>
    /// To add a message, register its factory above and add a case here that casts to the class the
    /// factory creates.
    /// </summary>
    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_Mall_Sync:
                mallSyncCallback?.Invoke((GameMsg_S2C_Mall_Sync)msg);
                return;
            case GameMsgType.MSG_S2C_Mall_SyncLimit:
                mallSyncLimitCallback?.Invoke((GameMsg_S2C_Mall_SyncLimit)msg);
                return;
            case GameMsgType.MSG_S2C_Mall_BuyRes:
                mallBuyCallback?.Invoke((GameMsg_S2C_Mall_BuyRes)msg);
                return;
            case GameMsgType.MSG_S2C_Mall_SendRes:
                mallSendCallback?.Invoke((GameMsg_S2C_Mall_SendRes)msg);
                return;
        }

        CTrace.Instance.warn("MallMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
