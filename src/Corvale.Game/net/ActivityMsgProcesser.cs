/*
 * Registers factories for two activity messages and routes each received one, by its type, to the
 * callback held in a public field; a message whose field is null is dropped silently.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x1A: one callback slot per server-to-client message of the block.</summary>
public sealed class ActivityMsgProcesser : IMsgProcesser
{
    public Action<GameMsg_S2C_SyncAllActivityData>? syncAllActivityData;
    public Action<GameMsg_S2C_GetActivityCompensateRewardRes>? getCompensateRewardRes;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_SyncAllActivityData, GameMsg_S2C_SyncAllActivityData.CreateMsg);
        // The id constant and the message class differ in name here; the cast in DispatchMsg must
        // name the class this factory creates.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_GetCompensateRewardRes, GameMsg_S2C_GetActivityCompensateRewardRes.CreateMsg);
    }

    /// <summary>
    /// The high byte selects the block, so ids 0x1A00 to 0x1AFF match.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x1A;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_SyncAllActivityData:
                syncAllActivityData?.Invoke((GameMsg_S2C_SyncAllActivityData)msg);
                return;
            case GameMsgType.MSG_S2C_GetCompensateRewardRes:
                getCompensateRewardRes?.Invoke((GameMsg_S2C_GetActivityCompensateRewardRes)msg);
                return;
        }
        // Unknown ids of this block are dropped without a record.
    }
}
