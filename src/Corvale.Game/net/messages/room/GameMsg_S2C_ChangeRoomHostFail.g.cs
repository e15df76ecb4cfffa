namespace Corvale.Game.Net.Messages;

/// <summary>Changing the host failed.</summary>
public sealed class GameMsg_S2C_ChangeRoomHostFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeRoomHostFail() : base(GameMsgType.MSG_S2C_ChangeRoomHostFail)
    {
    }

    public static GameMsg_S2C_ChangeRoomHostFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
