using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Buys a cart (m_nBuyType is an EBuyType).</summary>
public sealed class GameMsg_C2S_Mall_Buy : GameMsgBase
{
    public byte m_nBuyType;
    public List<BuyItem> m_listItems = new();

    public GameMsg_C2S_Mall_Buy() : base(GameMsgType.MSG_C2S_Mall_Buy)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nBuyType);
        writer.PutUShort((ushort)m_listItems.Count);
        foreach (var item in m_listItems)
        {
            item.doEncode(writer);
        }
        return true;
    }
}
