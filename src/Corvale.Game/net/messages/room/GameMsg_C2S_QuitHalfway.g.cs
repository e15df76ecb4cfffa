namespace Corvale.Game.Net.Messages;

/// <summary>Leaves the running dance.</summary>
public sealed class GameMsg_C2S_QuitHalfway : GameMsgBase
{
    public GameMsg_C2S_QuitHalfway() : base(GameMsgType.MSG_C2S_QuitHalfway)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
