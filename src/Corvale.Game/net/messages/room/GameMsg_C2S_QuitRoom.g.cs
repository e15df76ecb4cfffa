namespace Corvale.Game.Net.Messages;

/// <summary>Leaves the room.</summary>
public sealed class GameMsg_C2S_QuitRoom : GameMsgBase
{
    public GameMsg_C2S_QuitRoom() : base(GameMsgType.MSG_C2S_QuitRoom)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
