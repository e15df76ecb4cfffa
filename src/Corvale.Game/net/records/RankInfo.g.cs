using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One judged note (or one judged round); m_nRank is the judgement plus one.</summary>
public sealed class RankInfo
{
    public byte m_nNodeType;
    public byte m_nRank;
    public bool m_bBurst;
    public bool m_bShowTime;
    public byte m_nNoteLevel;
    public byte m_nSkillID;
    public byte m_nReverseKey;
    public byte m_nNormalKey;

    public void doDecode(ReadBuffer reader)
    {
        m_nNodeType = reader.GetByte();
        m_nRank = reader.GetByte();
        m_bBurst = reader.GetBool();
        m_bShowTime = reader.GetBool();
        m_nNoteLevel = reader.GetByte();
        m_nSkillID = reader.GetByte();
        m_nReverseKey = reader.GetByte();
        m_nNormalKey = reader.GetByte();
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nNodeType);
        writer.PutByte(m_nRank);
        writer.PutBool(m_bBurst);
        writer.PutBool(m_bShowTime);
        writer.PutByte(m_nNoteLevel);
        writer.PutByte(m_nSkillID);
        writer.PutByte(m_nReverseKey);
        writer.PutByte(m_nNormalKey);
    }
}
