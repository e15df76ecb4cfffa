namespace Corvale.Game.Net.Messages;

/// <summary>Stops the running action.</summary>
public sealed class GameMsg_C2S_EndAction : GameMsgBase
{
    public GameMsg_C2S_EndAction() : base(GameMsgType.MSG_C2S_EndAction)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
