namespace Corvale.Game.Net.Messages;

/// <summary>Switching rooms failed.</summary>
public sealed class GameMsg_S2C_SwitchRoomFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_SwitchRoomFail() : base(GameMsgType.MSG_S2C_SwitchRoomFail)
    {
    }

    public static GameMsg_S2C_SwitchRoomFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
