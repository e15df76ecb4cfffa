namespace Corvale.Game.Net.Messages;

/// <summary>Asking for invitees failed.</summary>
public sealed class GameMsg_S2C_GetInviteeListFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_GetInviteeListFail() : base(GameMsgType.MSG_S2C_GetInviteeListFail)
    {
    }

    public static GameMsg_S2C_GetInviteeListFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
