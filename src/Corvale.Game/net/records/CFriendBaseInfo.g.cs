using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One entry of the friend list or of the pending applications.</summary>
public sealed class CFriendBaseInfo : PlayerBaseInfo
{
    public int m_nCurLine;
    public uint m_nRoomID;
    public byte m_nState;
    public bool m_bIsOnline;
    public uint m_nTime;
    public string m_strComment = string.Empty;
    public uint m_nSendGoldTime;

    public void doDecode(ReadBuffer reader)
    {
        DoDecode(reader);
        m_nCurLine = reader.GetInt();
        m_nRoomID = reader.GetUInt();
        m_nState = reader.GetByte();
        m_bIsOnline = reader.GetBool();
        m_nTime = reader.GetUInt();
        m_strComment = reader.GetPerfixString();
        m_nSendGoldTime = reader.GetUInt();
    }
}
