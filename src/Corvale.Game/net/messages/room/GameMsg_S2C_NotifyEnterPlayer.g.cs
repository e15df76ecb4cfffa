using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Another player entered the room.</summary>
public sealed class GameMsg_S2C_NotifyEnterPlayer : GameMsgBase
{
    public RoomPlayerInfo m_playerInfo = new();

    public GameMsg_S2C_NotifyEnterPlayer() : base(GameMsgType.MSG_S2C_NotifyEnterPlayer)
    {
    }

    public static GameMsg_S2C_NotifyEnterPlayer CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_playerInfo.doDecode(reader);
        return true;
    }
}
