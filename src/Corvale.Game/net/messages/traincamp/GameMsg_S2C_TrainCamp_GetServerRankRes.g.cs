using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A page of the server ranking.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetServerRankRes : GameMsgBase
{
    public byte m_nMyRank;
    public byte m_nPage;
    public byte m_nTotalCount;
    public Dictionary<byte, TrainCampRankRoleInfo> m_mapRank = new();

    public GameMsg_S2C_TrainCamp_GetServerRankRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetServerRankRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetServerRankRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMyRank = reader.GetByte();
        m_nPage = reader.GetByte();
        m_nTotalCount = reader.GetByte();
        int mapRankCount = reader.GetUShort();
        for (int i = 0; i < mapRankCount; i++)
        {
            byte key = reader.GetByte();
            var value = new TrainCampRankRoleInfo(reader);
            if (!m_mapRank.TryAdd(key, value))
            {
                return false;
            }
        }
        return true;
    }
}
