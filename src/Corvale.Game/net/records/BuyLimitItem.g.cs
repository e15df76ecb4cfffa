using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>How many of a limited article were bought already.</summary>
public sealed class BuyLimitItem
{
    public uint m_nItemType;
    public ushort m_nCount;

    public void DoDecode(ReadBuffer reader)
    {
        m_nItemType = reader.GetUInt();
        m_nCount = reader.GetUShort();
    }
}
