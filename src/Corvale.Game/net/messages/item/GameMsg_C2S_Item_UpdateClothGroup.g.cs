namespace Corvale.Game.Net.Messages;

/// <summary>Sets the items of an outfit group, slot to instance id.</summary>
public sealed class GameMsg_C2S_Item_UpdateClothGroup : GameMsgBase
{
    public byte m_nGroupID;
    public Dictionary<byte, long> m_mapClothes = new();

    public GameMsg_C2S_Item_UpdateClothGroup() : base(GameMsgType.MSG_C2S_Item_UpdateClothGroup)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nGroupID);
        writer.PutUShort((ushort)m_mapClothes.Count);
        foreach (var (key, value) in m_mapClothes)
        {
            writer.PutByte(key);
            writer.PutLong(value);
        }
        return true;
    }
}
