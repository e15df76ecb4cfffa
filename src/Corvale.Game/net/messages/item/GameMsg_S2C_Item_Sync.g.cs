using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A part of the bag.</summary>
public sealed class GameMsg_S2C_Item_Sync : GameMsgBase
{
    public bool m_bEnd;
    public List<Item> m_listItems = new();

    public GameMsg_S2C_Item_Sync() : base(GameMsgType.MSG_S2C_Item_Sync)
    {
    }

    public static GameMsg_S2C_Item_Sync CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_bEnd = reader.GetBool();
        int listItemsCount = reader.GetUShort();
        for (int i = 0; i < listItemsCount; i++)
        {
            var item = new Item();
            item.DoDecode(reader);
            m_listItems.Add(item);
        }
        return true;
    }
}
