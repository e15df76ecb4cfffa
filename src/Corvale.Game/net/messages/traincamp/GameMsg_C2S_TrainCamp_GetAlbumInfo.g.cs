namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the albums of a theme.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetAlbumInfo : GameMsgBase
{
    public byte m_nThemeID;

    public GameMsg_C2S_TrainCamp_GetAlbumInfo() : base(GameMsgType.MSG_C2S_TrainCamp_GetAlbumInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nThemeID);
        return true;
    }
}
