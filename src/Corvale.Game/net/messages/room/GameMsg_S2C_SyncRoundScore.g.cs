namespace Corvale.Game.Net.Messages;

/// <summary>A dancer's round as the server took it.</summary>
public sealed class GameMsg_S2C_SyncRoundScore : GameMsgBase
{
    public uint m_nRoleID;
    public ushort m_nRound;
    public byte m_nRank;
    public ushort m_nCurCombo;
    public int m_nScore;

    public GameMsg_S2C_SyncRoundScore() : base(GameMsgType.MSG_S2C_SyncRoundScore)
    {
    }

    public static GameMsg_S2C_SyncRoundScore CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nRound = reader.GetUShort();
        m_nRank = reader.GetByte();
        m_nCurCombo = reader.GetUShort();
        m_nScore = reader.GetInt();
        return true;
    }
}
