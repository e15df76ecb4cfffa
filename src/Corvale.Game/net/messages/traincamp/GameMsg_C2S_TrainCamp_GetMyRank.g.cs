namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the own training-camp score and rank.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetMyRank : GameMsgBase
{
    public GameMsg_C2S_TrainCamp_GetMyRank() : base(GameMsgType.MSG_C2S_TrainCamp_GetMyRank)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
