namespace Corvale.Game.Net.Messages;

/// <summary>Opening or closing a place failed.</summary>
public sealed class GameMsg_S2C_ChangeRoomPosStateFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeRoomPosStateFail() : base(GameMsgType.MSG_S2C_ChangeRoomPosStateFail)
    {
    }

    public static GameMsg_S2C_ChangeRoomPosStateFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
