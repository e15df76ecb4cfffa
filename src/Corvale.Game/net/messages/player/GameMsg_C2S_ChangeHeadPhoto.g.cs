namespace Corvale.Game.Net.Messages;

/// <summary>Sets the own head photo.</summary>
public sealed class GameMsg_C2S_ChangeHeadPhoto : GameMsgBase
{
    public byte m_nHeadPhotoID;

    public GameMsg_C2S_ChangeHeadPhoto() : base(GameMsgType.MSG_C2S_ChangeHeadPhoto)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nHeadPhotoID);
        return true;
    }
}
