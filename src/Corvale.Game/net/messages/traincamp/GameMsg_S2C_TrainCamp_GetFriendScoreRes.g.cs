using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The friends' scores.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetFriendScoreRes : GameMsgBase
{
    public List<TrainCampScoreInfo> m_listFriendScore = new();

    public GameMsg_S2C_TrainCamp_GetFriendScoreRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetFriendScoreRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetFriendScoreRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listFriendScoreCount = reader.GetUShort();
        for (int i = 0; i < listFriendScoreCount; i++)
        {
            var item = new TrainCampScoreInfo(reader);
            m_listFriendScore.Add(item);
        }
        return true;
    }
}
