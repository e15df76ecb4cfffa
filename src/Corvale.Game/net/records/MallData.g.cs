using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One article of the mall. A price of 0 is not offered; a closing time of 0 means no end.</summary>
public sealed class MallData
{
    public uint m_nItemType;
    public byte m_nDiscount;
    public bool m_bNew;
    public bool m_bHot;
    public bool m_bCanSend;
    public bool m_bNonsale;
    public bool m_bShow;
    public bool m_nIsShowGift;
    public byte m_nCurrency;
    public uint m_nPrice1;
    public uint m_nPrice2;
    public uint m_nPrice3;
    public ushort m_nShowIdx;
    public ushort m_nBuyLimitNum;
    public uint m_nSellTime0;
    public uint m_nSellTime1;

    public void DoDecode(ReadBuffer reader)
    {
        m_nItemType = reader.GetUInt();
        m_nDiscount = reader.GetByte();
        m_bNew = reader.GetBool();
        m_bHot = reader.GetBool();
        m_bCanSend = reader.GetBool();
        m_bNonsale = reader.GetBool();
        m_bShow = reader.GetBool();
        m_nIsShowGift = reader.GetBool();
        m_nCurrency = reader.GetByte();
        m_nPrice1 = reader.GetUInt();
        m_nPrice2 = reader.GetUInt();
        m_nPrice3 = reader.GetUInt();
        m_nShowIdx = reader.GetUShort();
        m_nBuyLimitNum = reader.GetUShort();
        m_nSellTime0 = reader.GetUInt();
        m_nSellTime1 = reader.GetUInt();
    }
}
