using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One dancer's final result.</summary>
public sealed class DancingResult
{
    public uint m_nRoleID;
    public byte m_nPlace;
    public byte m_nGrade;
    public int m_nScore;
    public ushort m_nPerfect;
    public ushort m_nGreat;
    public ushort m_nCool;
    public ushort m_nBad;
    public ushort m_nMiss;
    public ushort m_nMaxCombo;

    public void doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nPlace = reader.GetByte();
        m_nGrade = reader.GetByte();
        m_nScore = reader.GetInt();
        m_nPerfect = reader.GetUShort();
        m_nGreat = reader.GetUShort();
        m_nCool = reader.GetUShort();
        m_nBad = reader.GetUShort();
        m_nMiss = reader.GetUShort();
        m_nMaxCombo = reader.GetUShort();
    }
}
