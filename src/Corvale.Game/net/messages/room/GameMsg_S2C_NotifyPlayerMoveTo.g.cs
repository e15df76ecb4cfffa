using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>New positions of other players by role id.</summary>
public sealed class GameMsg_S2C_NotifyPlayerMoveTo : GameMsgBase
{
    public Dictionary<uint, PlayerPosition> m_mapPlayerPosition = new();

    public GameMsg_S2C_NotifyPlayerMoveTo() : base(GameMsgType.MSG_S2C_NotifyPlayerMoveTo)
    {
    }

    public static GameMsg_S2C_NotifyPlayerMoveTo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int mapPlayerPositionCount = reader.GetUShort();
        for (int i = 0; i < mapPlayerPositionCount; i++)
        {
            uint key = reader.GetUInt();
            var value = new PlayerPosition();
            value.doDecode(reader);
            if (!m_mapPlayerPosition.TryAdd(key, value))
            {
                return false;
            }
        }
        return true;
    }
}
