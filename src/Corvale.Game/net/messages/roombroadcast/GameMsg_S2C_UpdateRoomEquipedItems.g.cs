namespace Corvale.Game.Net.Messages;

/// <summary>A player's equipped items, the whole list.</summary>
public sealed class GameMsg_S2C_UpdateRoomEquipedItems : GameMsgBase
{
    public uint m_nRoleID;
    public List<uint> m_listItems = new();

    public GameMsg_S2C_UpdateRoomEquipedItems() : base(GameMsgType.MSG_S2C_UpdateRoomEquipedItems)
    {
    }

    public static GameMsg_S2C_UpdateRoomEquipedItems CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        int listItemsCount = reader.GetUShort();
        for (int i = 0; i < listItemsCount; i++)
        {
            m_listItems.Add(reader.GetUInt());
        }
        return true;
    }
}
