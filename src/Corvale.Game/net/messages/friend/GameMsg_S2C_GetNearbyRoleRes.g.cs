using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Players found and, by the same role ids, their positions; a repeated role id keeps its last entry.</summary>
public sealed class GameMsg_S2C_GetNearbyRoleRes : GameMsgBase
{
    public Dictionary<uint, PlayerBaseInfo> m_mapPlayBaseInfo = new();
    public Dictionary<uint, CRoleGPSPosition> m_mapCRoleGPSPosition = new();

    public GameMsg_S2C_GetNearbyRoleRes() : base(GameMsgType.MSG_S2C_GetNearbyRoleRes)
    {
    }

    public static GameMsg_S2C_GetNearbyRoleRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int mapPlayBaseInfoCount = reader.GetUShort();
        for (int i = 0; i < mapPlayBaseInfoCount; i++)
        {
            uint key = reader.GetUInt();
            var value = new PlayerBaseInfo();
            value.DoDecode(reader);
            m_mapPlayBaseInfo[key] = value;
        }
        int mapCRoleGPSPositionCount = reader.GetUShort();
        for (int i = 0; i < mapCRoleGPSPositionCount; i++)
        {
            uint key = reader.GetUInt();
            var value = new CRoleGPSPosition();
            value.doDecode(reader);
            m_mapCRoleGPSPosition[key] = value;
        }
        return true;
    }
}
