using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The room the player is now in.</summary>
public sealed class GameMsg_S2C_CreateRoomSuc : GameMsgBase
{
    public RoomInfo m_info = new();

    public GameMsg_S2C_CreateRoomSuc() : base(GameMsgType.MSG_S2C_CreateRoomSuc)
    {
    }

    public static GameMsg_S2C_CreateRoomSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_info.doDecode(reader);
        return true;
    }
}
