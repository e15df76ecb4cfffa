/*
 * Routes the mail messages of block 0x12 to callbacks: two pushes, with handlers registered in
 * advance, and four replies, whose callbacks come with the request. NetworkManager.Init has the
 * factories registered before the connection object is made. After that ProcessMsg picks this
 * dispatcher by the id's high byte and calls DispatchMsg for each message.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x12: one callback slot per server-to-client message of the block.</summary>
public sealed class MailMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// The two push slots keep their handler until it is replaced; the four reply slots below are
    /// overwritten by every request of their kind.
    /// </summary>
    public Action<GameMsg_S2C_Mail_Sync>? onPushMsgMailSyncHandle;
    public Action<GameMsg_S2C_Mail_Receive>? onPushMsgMailReceiveHandle;
    public Action<GameMsg_S2C_Mail_ReadRes>? onMailReadResHandle;
    public Action<GameMsg_S2C_Mail_GetItemRes>? onMailGetItemResHandle;
    public Action<GameMsg_S2C_Mail_GetAllItemsRes>? onMailGetAllItemsResHandle;
    public Action<GameMsg_S2C_Mail_DeleteRes>? onMailDeleteResHandle;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        // MsgMap keeps one factory for an id, so registering the same id again replaces the
        // earlier factory.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_Sync, GameMsg_S2C_Mail_Sync.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_Receive, GameMsg_S2C_Mail_Receive.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_ReadRes, GameMsg_S2C_Mail_ReadRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_GetItemRes, GameMsg_S2C_Mail_GetItemRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_GetAllItemsRes, GameMsg_S2C_Mail_GetAllItemsRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Mail_DeleteRes, GameMsg_S2C_Mail_DeleteRes.CreateMsg);
    }

    /// <summary>
    /// 0x1203 &gt;&gt; 8 is 0x12 and matches, while 0x1303 &gt;&gt; 8 is 0x13, the mall block.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x12;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_Mail_Sync:
                // With an empty slot the message is lost, not kept for a handler registered later.
                onPushMsgMailSyncHandle?.Invoke((GameMsg_S2C_Mail_Sync)msg);
                return;
            case GameMsgType.MSG_S2C_Mail_Receive:
                onPushMsgMailReceiveHandle?.Invoke((GameMsg_S2C_Mail_Receive)msg);
                return;
            case GameMsgType.MSG_S2C_Mail_ReadRes:
                onMailReadResHandle?.Invoke((GameMsg_S2C_Mail_ReadRes)msg);
                return;
            case GameMsgType.MSG_S2C_Mail_GetItemRes:
                onMailGetItemResHandle?.Invoke((GameMsg_S2C_Mail_GetItemRes)msg);
                return;
            case GameMsgType.MSG_S2C_Mail_GetAllItemsRes:
                onMailGetAllItemsResHandle?.Invoke((GameMsg_S2C_Mail_GetAllItemsRes)msg);
                return;
            case GameMsgType.MSG_S2C_Mail_DeleteRes:
                onMailDeleteResHandle?.Invoke((GameMsg_S2C_Mail_DeleteRes)msg);
                return;
        }

        CTrace.Instance.warn("MailMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
