namespace Corvale.Game.Net.Messages;

/// <summary>Reports that the client muted the player for repeating a line.</summary>
public sealed class GameMsg_C2S_Chat_SpeakLimit : GameMsgBase
{
    public GameMsg_C2S_Chat_SpeakLimit() : base(GameMsgType.MSG_C2S_Chat_SpeakLimit)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
