using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One purchase line.</summary>
public sealed class BuyItem
{
    public uint m_nItemType;
    public ushort m_nCount;
    public byte m_nCurrency;
    public byte m_nPriceType;
    public uint m_nCost;

    public bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nItemType);
        writer.PutUShort(m_nCount);
        writer.PutByte(m_nCurrency);
        writer.PutByte(m_nPriceType);
        writer.PutUInt(m_nCost);
        return true;
    }
}
