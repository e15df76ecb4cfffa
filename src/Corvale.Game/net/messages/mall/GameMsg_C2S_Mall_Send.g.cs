using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Buys articles as a gift for another player.</summary>
public sealed class GameMsg_C2S_Mall_Send : GameMsgBase
{
    public uint m_nTargetRoleID;
    public List<BuyItem> m_listItems = new();

    public GameMsg_C2S_Mall_Send() : base(GameMsgType.MSG_C2S_Mall_Send)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nTargetRoleID);
        writer.PutUShort((ushort)m_listItems.Count);
        foreach (var item in m_listItems)
        {
            item.doEncode(writer);
        }
        return true;
    }
}
