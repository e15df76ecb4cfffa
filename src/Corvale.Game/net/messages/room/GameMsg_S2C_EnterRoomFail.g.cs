namespace Corvale.Game.Net.Messages;

/// <summary>Entering failed; m_bNeedPassword asks for the room password.</summary>
public sealed class GameMsg_S2C_EnterRoomFail : GameMsgBase
{
    public uint m_nMsgCode;
    public bool m_bNeedPassword;

    public GameMsg_S2C_EnterRoomFail() : base(GameMsgType.MSG_S2C_EnterRoomFail)
    {
    }

    public static GameMsg_S2C_EnterRoomFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_bNeedPassword = reader.GetBool();
        return true;
    }
}
