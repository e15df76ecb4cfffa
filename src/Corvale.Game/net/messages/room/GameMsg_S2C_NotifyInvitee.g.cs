using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The player is invited into a room.</summary>
public sealed class GameMsg_S2C_NotifyInvitee : GameMsgBase
{
    public RoomInviterInfo m_info = new();

    public GameMsg_S2C_NotifyInvitee() : base(GameMsgType.MSG_S2C_NotifyInvitee)
    {
    }

    public static GameMsg_S2C_NotifyInvitee CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_info.doDecode(reader);
        return true;
    }
}
