namespace Corvale.Game.Net.Messages;

/// <summary>Answer to the server's heartbeat.</summary>
public sealed class GameMsg_HeartBeatResponse : GameMsgBase
{
    public GameMsg_HeartBeatResponse() : base(GameMsgType.MSG_ACCOUNT_HeartBeatResponse)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
