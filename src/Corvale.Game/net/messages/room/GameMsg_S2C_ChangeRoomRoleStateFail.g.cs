namespace Corvale.Game.Net.Messages;

/// <summary>Changing the state failed.</summary>
public sealed class GameMsg_S2C_ChangeRoomRoleStateFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeRoomRoleStateFail() : base(GameMsgType.MSG_S2C_ChangeRoomRoleStateFail)
    {
    }

    public static GameMsg_S2C_ChangeRoomRoleStateFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
