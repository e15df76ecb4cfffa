using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>An item grant: item id, count and the expiry of what is granted.</summary>
public sealed class ItemInfo
{
    public uint m_nItemID;
    public uint m_nCount;
    public int m_nMatune;

    public void doDecode(ReadBuffer reader)
    {
        m_nItemID = reader.GetUInt();
        m_nCount = reader.GetUInt();
        m_nMatune = reader.GetInt();
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nItemID);
        writer.PutUInt(m_nCount);
        writer.PutInt(m_nMatune);
    }
}
