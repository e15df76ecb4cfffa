namespace Corvale.Game.Net.Messages;

/// <summary>All-combo counts per theme; a repeated theme keeps its last count.</summary>
public sealed class GameMsg_S2C_TrainCamp_SyncThemeACCount : GameMsgBase
{
    public Dictionary<byte, ushort> m_mapThemeACCount = new();

    public GameMsg_S2C_TrainCamp_SyncThemeACCount() : base(GameMsgType.MSG_S2C_TrainCamp_SyncThemeACCount)
    {
    }

    public static GameMsg_S2C_TrainCamp_SyncThemeACCount CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int mapThemeACCountCount = reader.GetUShort();
        for (int i = 0; i < mapThemeACCountCount; i++)
        {
            byte key = reader.GetByte();
            ushort value = reader.GetUShort();
            m_mapThemeACCount[key] = value;
        }
        return true;
    }
}
