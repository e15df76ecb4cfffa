namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the players who can be invited.</summary>
public sealed class GameMsg_C2S_GetInviteeList : GameMsgBase
{
    public GameMsg_C2S_GetInviteeList() : base(GameMsgType.MSG_C2S_GetInviteeList)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
