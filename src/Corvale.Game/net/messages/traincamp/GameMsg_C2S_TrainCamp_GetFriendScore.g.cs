namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the friends' scores.</summary>
public sealed class GameMsg_C2S_TrainCamp_GetFriendScore : GameMsgBase
{
    public GameMsg_C2S_TrainCamp_GetFriendScore() : base(GameMsgType.MSG_C2S_TrainCamp_GetFriendScore)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
