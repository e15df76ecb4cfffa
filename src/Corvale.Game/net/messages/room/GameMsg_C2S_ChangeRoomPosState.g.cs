namespace Corvale.Game.Net.Messages;

/// <summary>Opens or closes a place.</summary>
public sealed class GameMsg_C2S_ChangeRoomPosState : GameMsgBase
{
    public short m_nPos;
    public bool m_bOpen;

    public GameMsg_C2S_ChangeRoomPosState() : base(GameMsgType.MSG_C2S_ChangeRoomPosState)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nPos);
        writer.PutBool(m_bOpen);
        return true;
    }
}
