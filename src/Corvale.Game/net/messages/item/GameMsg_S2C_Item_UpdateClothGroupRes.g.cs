namespace Corvale.Game.Net.Messages;

/// <summary>Result of an outfit group update.</summary>
public sealed class GameMsg_S2C_Item_UpdateClothGroupRes : GameMsgBase
{
    public uint m_nMsgCode;
    public byte m_nGroupID;
    public long m_nErrorItem;
    public Dictionary<byte, long> m_mapClothes = new();

    public GameMsg_S2C_Item_UpdateClothGroupRes() : base(GameMsgType.MSG_S2C_Item_UpdateClothGroupRes)
    {
    }

    public static GameMsg_S2C_Item_UpdateClothGroupRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nGroupID = reader.GetByte();
        m_nErrorItem = reader.GetInt64();
        int mapClothesCount = reader.GetUShort();
        for (int i = 0; i < mapClothesCount; i++)
        {
            byte key = reader.GetByte();
            long value = reader.GetInt64();
            if (!m_mapClothes.TryAdd(key, value))
            {
                return false;
            }
        }
        return true;
    }
}
