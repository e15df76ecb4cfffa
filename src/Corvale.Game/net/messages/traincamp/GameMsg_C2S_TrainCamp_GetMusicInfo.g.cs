namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the songs of an album.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetMusicInfo : GameMsgBase
{
    public short m_nAlbumID;

    public GameMsg_C2S_TrainCamp_GetMusicInfo() : base(GameMsgType.MSG_C2S_TrainCamp_GetMusicInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nAlbumID);
        return true;
    }
}
