using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One room of the room list. m_nExtend holds the song difficulty in its low 16 bits and the dance mode in its high 16 bits.</summary>
public sealed class RoomBriefInfo
{
    public byte m_nType;
    public bool m_bHasPwd;
    public uint m_nID;
    public string m_strName = string.Empty;
    public int m_nScene;
    public ushort m_nCapacity;
    public ushort m_nCurCount;
    public bool m_bHasVIP;
    public bool m_bStart;
    public uint m_nExtend;
    public List<byte> m_listPlayerSex = new();

    public void doDecode(ReadBuffer reader)
    {
        m_nType = reader.GetByte();
        m_bHasPwd = reader.GetBool();
        m_nID = reader.GetUInt();
        m_strName = reader.GetPerfixString();
        m_nScene = reader.GetInt();
        m_nCapacity = reader.GetUShort();
        m_nCurCount = reader.GetUShort();
        m_bHasVIP = reader.GetBool();
        m_bStart = reader.GetBool();
        m_nExtend = reader.GetUInt();
        int listPlayerSexCount = reader.GetUShort();
        for (int i = 0; i < listPlayerSexCount; i++)
        {
            m_listPlayerSex.Add(reader.GetByte());
        }
    }
}
