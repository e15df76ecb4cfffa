using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>An invitation into a room.</summary>
public sealed class RoomInviterInfo
{
    public byte m_nRoomType;
    public uint m_nRoomID;
    public uint m_nExtend;
    public string m_strPassword = string.Empty;
    public InviteeInfo m_aInviterInfo = new();

    public void doDecode(ReadBuffer reader)
    {
        m_nRoomType = reader.GetByte();
        m_nRoomID = reader.GetUInt();
        m_nExtend = reader.GetUInt();
        m_strPassword = reader.GetPerfixString();
        m_aInviterInfo.doDecode(reader);
    }
}
