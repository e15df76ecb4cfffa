namespace Corvale.Game.Net.Messages;

/// <summary>Changing the role failed.</summary>
public sealed class GameMsg_S2C_ChangeRoomRoleTypeFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeRoomRoleTypeFail() : base(GameMsgType.MSG_S2C_ChangeRoomRoleTypeFail)
    {
    }

    public static GameMsg_S2C_ChangeRoomRoleTypeFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
