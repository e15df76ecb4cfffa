using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The songs of the album last asked for.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetMusicInfoRes : GameMsgBase
{
    public List<TrainCampMusicInfo> m_listInfos = new();

    public GameMsg_S2C_TrainCamp_GetMusicInfoRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetMusicInfoRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetMusicInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listInfosCount = reader.GetUShort();
        for (int i = 0; i < listInfosCount; i++)
        {
            var item = new TrainCampMusicInfo(reader);
            m_listInfos.Add(item);
        }
        return true;
    }
}
