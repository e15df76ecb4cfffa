namespace Corvale.Game.Net.Messages;

/// <summary>The items that expired.</summary>
public sealed class GameMsg_S2C_Item_GetExpiredListRes : GameMsgBase
{
    public Dictionary<uint, uint> m_mapExpiredItemList = new();

    public GameMsg_S2C_Item_GetExpiredListRes() : base(GameMsgType.MSG_S2C_Item_GetExpiredListRes)
    {
    }

    public static GameMsg_S2C_Item_GetExpiredListRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int mapExpiredItemListCount = reader.GetUShort();
        for (int i = 0; i < mapExpiredItemListCount; i++)
        {
            uint key = reader.GetUInt();
            uint value = reader.GetUInt();
            if (!m_mapExpiredItemList.TryAdd(key, value))
            {
                return false;
            }
        }
        return true;
    }
}
