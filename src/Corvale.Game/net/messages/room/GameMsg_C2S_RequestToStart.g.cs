namespace Corvale.Game.Net.Messages;

/// <summary>The host asks to start the dance.</summary>
public sealed class GameMsg_C2S_RequestToStart : GameMsgBase
{
    public GameMsg_C2S_RequestToStart() : base(GameMsgType.MSG_C2S_RequestToStart)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
