namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the players already taken as assist players.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetAssisted : GameMsgBase
{
    public GameMsg_C2S_TrainCamp_GetAssisted() : base(GameMsgType.MSG_C2S_TrainCamp_GetAssisted)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
