using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A friend's score changed.</summary>
public sealed class GameMsg_S2C_TrainCmap_NotifyFriendScore : GameMsgBase
{
    public TrainCampScoreInfo scoreInfo = new();

    public GameMsg_S2C_TrainCmap_NotifyFriendScore() : base(GameMsgType.MSG_S2C_TrainCmap_NotifyFriendScore)
    {
    }

    public static GameMsg_S2C_TrainCmap_NotifyFriendScore CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        scoreInfo = new TrainCampScoreInfo(reader);
        return true;
    }
}
