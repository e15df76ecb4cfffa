namespace Corvale.Game.Net.Messages;

/// <summary>The dance is over for this dancer.</summary>
public sealed class GameMsg_C2S_WaitToEnd : GameMsgBase
{
    public GameMsg_C2S_WaitToEnd() : base(GameMsgType.MSG_C2S_WaitToEnd)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
