using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>An owned item; an expiry time of 0 means never.</summary>
public sealed class Item
{
    public long m_nID;
    public uint m_nType;
    public uint m_nCount;
    public uint m_nExpiredTime;
    public bool m_bEquiped;
    public uint m_nIncreaseUpdateTime;

    public bool DoDecode(ReadBuffer reader)
    {
        m_nID = reader.GetInt64();
        m_nType = reader.GetUInt();
        m_nCount = reader.GetUInt();
        m_nExpiredTime = reader.GetUInt();
        m_bEquiped = reader.GetBool();
        m_nIncreaseUpdateTime = reader.GetUInt();
        return true;
    }
}
