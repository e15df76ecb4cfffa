using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of a purchase.</summary>
public sealed class GameMsg_S2C_Mall_BuyRes : GameMsgBase
{
    public byte m_nBuyType;
    public uint m_nMsgCode;
    public List<ItemInfo> m_listGift = new();

    public GameMsg_S2C_Mall_BuyRes() : base(GameMsgType.MSG_S2C_Mall_BuyRes)
    {
    }

    public static GameMsg_S2C_Mall_BuyRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nBuyType = reader.GetByte();
        m_nMsgCode = reader.GetUInt();
        int listGiftCount = reader.GetUShort();
        for (int i = 0; i < listGiftCount; i++)
        {
            var item = new ItemInfo();
            item.doDecode(reader);
            m_listGift.Add(item);
        }
        return true;
    }
}
