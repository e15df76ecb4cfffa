using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The contents of an opened gift.</summary>
public sealed class GameMsg_S2C_Item_OpenGiftRes : GameMsgBase
{
    public List<ItemInfo> m_listItems = new();

    public GameMsg_S2C_Item_OpenGiftRes() : base(GameMsgType.MSG_S2C_Item_OpenGiftRes)
    {
    }

    public static GameMsg_S2C_Item_OpenGiftRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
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
