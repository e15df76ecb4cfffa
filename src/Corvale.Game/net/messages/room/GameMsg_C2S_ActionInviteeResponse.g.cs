namespace Corvale.Game.Net.Messages;

/// <summary>The answer to an action invitation.</summary>
public sealed class GameMsg_C2S_ActionInviteeResponse : GameMsgBase
{
    public uint m_nActionID;
    public uint m_nInviter;
    public bool m_bAccept;

    public GameMsg_C2S_ActionInviteeResponse() : base(GameMsgType.MSG_C2S_ActionInviteeResponse)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nActionID);
        writer.PutUInt(m_nInviter);
        writer.PutBool(m_bAccept);
        return true;
    }
}
