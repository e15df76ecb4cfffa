namespace Corvale.Game.Net.Messages;

/// <summary>Room creation failed.</summary>
public sealed class GameMsg_S2C_CreateRoomFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_CreateRoomFail() : base(GameMsgType.MSG_S2C_CreateRoomFail)
    {
    }

    public static GameMsg_S2C_CreateRoomFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
