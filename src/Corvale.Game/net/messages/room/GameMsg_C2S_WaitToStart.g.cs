namespace Corvale.Game.Net.Messages;

/// <summary>Own loading is complete.</summary>
public sealed class GameMsg_C2S_WaitToStart : GameMsgBase
{
    public GameMsg_C2S_WaitToStart() : base(GameMsgType.MSG_C2S_WaitToStart)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
