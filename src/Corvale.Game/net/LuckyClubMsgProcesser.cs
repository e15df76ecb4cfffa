/*
 * Routes the three roulette replies of block 0x35 to the callbacks that the NetworkMessage
 * roulette requests leave in its slots. The factories registered at start-up let MsgMap build the
 * replies, and DispatchMsg hands each one over on the main thread.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x35: one callback slot per server-to-client message of the block.</summary>
public sealed class LuckyClubMsgProcesser : IMsgProcesser
{
    public Action<GameMsg_S2C_LuckClub_GetRouletteInfo>? getRouletteInfoRes;
    public Action<GameMsg_S2C_LuckClub_RouletteCallRes>? rouletteCallRes;
    public Action<GameMsg_S2C_LuckClub_RouletteExchangeRes>? rouletteExchangeRes;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        // This id ends in Res but its class does not; the cast in DispatchMsg has to name the same
        // class as this factory.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_LuckClub_GetRouletteInfoRes, GameMsg_S2C_LuckClub_GetRouletteInfo.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_LuckClub_RouletteCallRes, GameMsg_S2C_LuckClub_RouletteCallRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_LuckClub_RouletteExchangeRes, GameMsg_S2C_LuckClub_RouletteExchangeRes.CreateMsg);
    }

    /// <summary>
    /// 0x3502 &gt;&gt; 8 is 0x35 and matches; 0x3602 &gt;&gt; 8 is 0x36 and is left to another
    /// dispatcher.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x35;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_LuckClub_GetRouletteInfoRes:
                getRouletteInfoRes?.Invoke((GameMsg_S2C_LuckClub_GetRouletteInfo)msg);
                return;
            case GameMsgType.MSG_S2C_LuckClub_RouletteCallRes:
                rouletteCallRes?.Invoke((GameMsg_S2C_LuckClub_RouletteCallRes)msg);
                return;
            case GameMsgType.MSG_S2C_LuckClub_RouletteExchangeRes:
                rouletteExchangeRes?.Invoke((GameMsg_S2C_LuckClub_RouletteExchangeRes)msg);
                return;
        }

        CTrace.Instance.warn("LuckyCubMsgProcesser ingore msg, msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
    }
}
