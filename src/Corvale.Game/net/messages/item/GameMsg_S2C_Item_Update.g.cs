using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Items removed from and added to or changed in the bag.</summary>
public sealed class GameMsg_S2C_Item_Update : GameMsgBase
{
    public List<long> m_setDelete = new();
    public List<Item> m_setUpdate = new();

    public GameMsg_S2C_Item_Update() : base(GameMsgType.MSG_S2C_Item_Update)
    {
    }

    public static GameMsg_S2C_Item_Update CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int setDeleteCount = reader.GetUShort();
        for (int i = 0; i < setDeleteCount; i++)
        {
            m_setDelete.Add(reader.GetInt64());
        }
        int setUpdateCount = reader.GetUShort();
        for (int i = 0; i < setUpdateCount; i++)
        {
            var item = new Item();
            item.DoDecode(reader);
            m_setUpdate.Add(item);
        }
        return true;
    }
}
