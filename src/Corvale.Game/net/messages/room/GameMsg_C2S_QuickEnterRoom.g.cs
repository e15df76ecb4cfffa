namespace Corvale.Game.Net.Messages;

/// <summary>Lets the server pick a room.</summary>
public sealed class GameMsg_C2S_QuickEnterRoom : GameMsgBase
{
    public byte m_nRoomType;

    public GameMsg_C2S_QuickEnterRoom() : base(GameMsgType.MSG_C2S_QuickEnterRoom)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRoomType);
        return true;
    }
}
