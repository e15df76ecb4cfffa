namespace Corvale.Game.Net.Messages;

/// <summary>Hands the room to the player at a place.</summary>
public sealed class GameMsg_C2S_ChangeRoomHost : GameMsgBase
{
    public short m_nNewHostPos;

    public GameMsg_C2S_ChangeRoomHost() : base(GameMsgType.MSG_C2S_ChangeRoomHost)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nNewHostPos);
        return true;
    }
}
