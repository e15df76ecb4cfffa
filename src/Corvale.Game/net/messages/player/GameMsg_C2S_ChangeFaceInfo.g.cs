namespace Corvale.Game.Net.Messages;

/// <summary>A face change from the face editor.</summary>
public sealed class GameMsg_C2S_ChangeFaceInfo : GameMsgBase
{
    public ushort m_nModelItemPrice;
    public ushort m_nFaceDataPrice;
    public Dictionary<byte, uint> m_mapModelItem = new();
    public Dictionary<byte, byte> m_mapFaceData = new();

    public GameMsg_C2S_ChangeFaceInfo() : base(GameMsgType.MSG_C2S_ChangeFaceInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort(m_nModelItemPrice);
        writer.PutUShort(m_nFaceDataPrice);
        writer.PutUShort((ushort)m_mapModelItem.Count);
        foreach (var (key, value) in m_mapModelItem)
        {
            writer.PutByte(key);
            writer.PutUInt(value);
        }
        writer.PutUShort((ushort)m_mapFaceData.Count);
        foreach (var (key, value) in m_mapFaceData)
        {
            writer.PutByte(key);
            writer.PutByte(value);
        }
        return true;
    }
}
