using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The outfit groups and the one worn.</summary>
public sealed class GameMsg_S2C_Item_SyncClothGroup : GameMsgBase
{
    public byte m_nCurGroupID;
    public List<ClothGroupInfo> m_listClothGroup = new();

    public GameMsg_S2C_Item_SyncClothGroup() : base(GameMsgType.MSG_S2C_Item_SyncClothGroup)
    {
    }

    public static GameMsg_S2C_Item_SyncClothGroup CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nCurGroupID = reader.GetByte();
        int listClothGroupCount = reader.GetUShort();
        for (int i = 0; i < listClothGroupCount; i++)
        {
            var item = new ClothGroupInfo();
            item.DoDecode(reader);
            m_listClothGroup.Add(item);
        }
        return true;
    }
}
