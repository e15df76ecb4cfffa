namespace Corvale.Game.Net.Messages;

/// <summary>Result of answering an action invitation.</summary>
public sealed class GameMsg_S2C_ActionInviteeResponseRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ActionInviteeResponseRes() : base(GameMsgType.MSG_S2C_ActionInviteeResponseRes)
    {
    }

    public static GameMsg_S2C_ActionInviteeResponseRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
