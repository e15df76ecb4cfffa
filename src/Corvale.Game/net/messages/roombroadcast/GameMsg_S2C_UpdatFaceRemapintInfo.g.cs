namespace Corvale.Game.Net.Messages;

/// <summary>A player's new face; a repeated face part keeps its last value.</summary>
public sealed class GameMsg_S2C_UpdatFaceRemapintInfo : GameMsgBase
{
    public uint m_nRoleID;
    public List<uint> m_listModelItem = new();
    public Dictionary<byte, byte> m_mapFaceData = new();

    public GameMsg_S2C_UpdatFaceRemapintInfo() : base(GameMsgType.MSG_S2C_UpdateFaceRepaintInfo)
    {
    }

    public static GameMsg_S2C_UpdatFaceRemapintInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        int listModelItemCount = reader.GetUShort();
        for (int i = 0; i < listModelItemCount; i++)
        {
            m_listModelItem.Add(reader.GetUInt());
        }
        int mapFaceDataCount = reader.GetUShort();
        for (int i = 0; i < mapFaceDataCount; i++)
        {
            byte key = reader.GetByte();
            byte value = reader.GetByte();
            m_mapFaceData[key] = value;
        }
        return true;
    }
}
