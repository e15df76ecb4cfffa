namespace Corvale.Game.Net.Messages;

/// <summary>The own rank, total score and time of its last change.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetMyRankRes : GameMsgBase
{
    public byte m_nMyServerRank;
    public uint m_nTotalScore;
    public uint m_nScoreUpdateTime;

    public GameMsg_S2C_TrainCamp_GetMyRankRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetMyRankRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetMyRankRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMyServerRank = reader.GetByte();
        m_nTotalScore = reader.GetUInt();
        m_nScoreUpdateTime = reader.GetUInt();
        return true;
    }
}
