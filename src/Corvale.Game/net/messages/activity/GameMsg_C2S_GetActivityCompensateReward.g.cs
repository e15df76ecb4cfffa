namespace Corvale.Game.Net.Messages;

/// <summary>Claims a compensation reward.</summary>
public sealed class GameMsg_C2S_GetActivityCompensateReward : GameMsgBase
{
    public byte m_nRewardID;

    public GameMsg_C2S_GetActivityCompensateReward() : base(GameMsgType.MSG_C2S_GetCompensateReward)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRewardID);
        return true;
    }
}
