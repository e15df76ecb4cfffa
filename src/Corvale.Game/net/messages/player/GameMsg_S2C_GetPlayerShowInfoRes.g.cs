namespace Corvale.Game.Net.Messages;

/// <summary>Another player's appearance.</summary>
public sealed class GameMsg_S2C_GetPlayerShowInfoRes : GameMsgBase
{
    public List<uint> m_listItems = new();
    public List<uint> m_listModelItems = new();
    public Dictionary<byte, byte> m_mapFaceData = new();

    public GameMsg_S2C_GetPlayerShowInfoRes() : base(GameMsgType.MSG_S2C_GetPlayerShowInfoRes)
    {
    }

    public static GameMsg_S2C_GetPlayerShowInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listItemsCount = reader.GetUShort();
        for (int i = 0; i < listItemsCount; i++)
        {
            m_listItems.Add(reader.GetUInt());
        }
        int listModelItemsCount = reader.GetUShort();
        for (int i = 0; i < listModelItemsCount; i++)
        {
            m_listModelItems.Add(reader.GetUInt());
        }
        int mapFaceDataCount = reader.GetUShort();
        for (int i = 0; i < mapFaceDataCount; i++)
        {
            byte key = reader.GetByte();
            byte value = reader.GetByte();
            if (!m_mapFaceData.TryAdd(key, value))
            {
                return false;
            }
        }
        return true;
    }
}
