using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The albums of a theme.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetAlbumInfoRes : GameMsgBase
{
    public List<TrainCampAlbumInfo> m_listInfos = new();

    public GameMsg_S2C_TrainCamp_GetAlbumInfoRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetAlbumInfoRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetAlbumInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listInfosCount = reader.GetUShort();
        for (int i = 0; i < listInfosCount; i++)
        {
            var item = new TrainCampAlbumInfo(reader);
            m_listInfos.Add(item);
        }
        return true;
    }
}
