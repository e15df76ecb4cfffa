using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Creates a room.</summary>
public sealed class GameMsg_C2S_CreateRoom : GameMsgBase
{
    public byte m_nRoomType;
    public CreateRoomInfo m_info = new();

    public GameMsg_C2S_CreateRoom() : base(GameMsgType.MSG_C2S_CreateRoom)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRoomType);
        m_info.doEncode(writer);
        return true;
    }
}
