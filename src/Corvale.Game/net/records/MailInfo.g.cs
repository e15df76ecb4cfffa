using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One mail; a sender id of 0 is system mail.</summary>
public sealed class MailInfo
{
    public long m_nID;
    public uint m_nSenderID;
    public ushort m_nSenderLevel;
    public byte m_nSenderVIPLevel;
    public byte m_nSenderSex;
    public string m_strSenderName = string.Empty;
    public string m_strTitle = string.Empty;
    public string m_strContent = string.Empty;
    public byte m_nState;
    public uint m_nSendTime;
    public uint m_nExpiredTime;
    public List<ItemInfo> m_listItems = new();

    public bool DoDecode(ReadBuffer reader)
    {
        m_nID = reader.GetInt64();
        m_nSenderID = reader.GetUInt();
        m_nSenderLevel = reader.GetUShort();
        m_nSenderVIPLevel = reader.GetByte();
        m_nSenderSex = reader.GetByte();
        m_strSenderName = reader.GetPerfixString();
        m_strTitle = reader.GetPerfixString();
        m_strContent = reader.GetPerfixString();
        m_nState = reader.GetByte();
        m_nSendTime = reader.GetUInt();
        m_nExpiredTime = reader.GetUInt();
        int listItemsCount = reader.GetUShort();
        for (int i = 0; i < listItemsCount; i++)
        {
            var item = new ItemInfo();
            item.doDecode(reader);
            m_listItems.Add(item);
        }
        return true;
    }
}
