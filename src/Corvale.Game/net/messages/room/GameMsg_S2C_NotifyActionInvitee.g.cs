namespace Corvale.Game.Net.Messages;

/// <summary>Another player invites this player to an action.</summary>
public sealed class GameMsg_S2C_NotifyActionInvitee : GameMsgBase
{
    public uint m_nActionID;
    public uint m_nInviter;

    public GameMsg_S2C_NotifyActionInvitee() : base(GameMsgType.MSG_S2C_NotifyActionInvitee)
    {
    }

    public static GameMsg_S2C_NotifyActionInvitee CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nActionID = reader.GetUInt();
        m_nInviter = reader.GetUInt();
        return true;
    }
}
