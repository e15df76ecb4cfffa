namespace Corvale.Game.Net.Messages;

/// <summary>Leaving the room failed.</summary>
public sealed class GameMsg_S2C_QuitRoomFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_QuitRoomFail() : base(GameMsgType.MSG_S2C_QuitRoomFail)
    {
    }

    public static GameMsg_S2C_QuitRoomFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
