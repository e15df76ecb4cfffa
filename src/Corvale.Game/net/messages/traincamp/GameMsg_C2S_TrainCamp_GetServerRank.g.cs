namespace Corvale.Game.Net.Messages;

/// <summary>Asks for a page of the server ranking.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetServerRank : GameMsgBase
{
    public byte m_nCount;
    public byte m_nPage;

    public GameMsg_C2S_TrainCamp_GetServerRank() : base(GameMsgType.MSG_C2S_TrainCamp_GetServerRank)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nCount);
        writer.PutByte(m_nPage);
        return true;
    }
}
