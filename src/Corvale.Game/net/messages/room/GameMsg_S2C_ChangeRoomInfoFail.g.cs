namespace Corvale.Game.Net.Messages;

/// <summary>Changing the room failed.</summary>
public sealed class GameMsg_S2C_ChangeRoomInfoFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeRoomInfoFail() : base(GameMsgType.MSG_S2C_ChangeRoomInfoFail)
    {
    }

    public static GameMsg_S2C_ChangeRoomInfoFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
