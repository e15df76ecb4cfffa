namespace Corvale.Game.Net.Messages;

/// <summary>Plays a song of an album with assist players (role id to 1).</summary>
public sealed class GameMsg_C2S_TrainCamp_StartMusic : GameMsgBase
{
    public short m_nAlbumID;
    public byte m_nOrderID;
    public Dictionary<uint, byte> m_mapAssistPlayer = new();

    public GameMsg_C2S_TrainCamp_StartMusic() : base(GameMsgType.MSG_C2S_TrainCamp_StartMusic)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nAlbumID);
        writer.PutByte(m_nOrderID);
        writer.PutUShort((ushort)m_mapAssistPlayer.Count);
        foreach (var (key, value) in m_mapAssistPlayer)
        {
            writer.PutUInt(key);
            writer.PutByte(value);
        }
        return true;
    }
}
