using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>The room the player is in, with its members.</summary>
public sealed class RoomInfo
{
    public byte m_nType;
    public bool m_bHasPwd;
    public uint m_nID;
    public string m_strName = string.Empty;
    public string m_strPwd = string.Empty;
    public int m_nScene;
    public ushort m_nCapacity;
    public List<bool> m_listPosOpened = new();
    public List<RoomPlayerInfo> m_listPlayers = new();
    public List<ExecuteActionInfo> m_setActions = new();
    public Dictionary<byte, uint> m_mapInteraction = new();

    public void doDecode(ReadBuffer reader)
    {
        m_nType = reader.GetByte();
        m_bHasPwd = reader.GetBool();
        m_nID = reader.GetUInt();
        m_strName = reader.GetPerfixString();
        m_strPwd = reader.GetPerfixString();
        m_nScene = reader.GetInt();
        m_nCapacity = reader.GetUShort();
        int listPosOpenedCount = reader.GetUShort();
        for (int i = 0; i < listPosOpenedCount; i++)
        {
            m_listPosOpened.Add(reader.GetBool());
        }
        int listPlayersCount = reader.GetUShort();
        for (int i = 0; i < listPlayersCount; i++)
        {
            var item = new RoomPlayerInfo();
            item.doDecode(reader);
            m_listPlayers.Add(item);
        }
        int setActionsCount = reader.GetUShort();
        for (int i = 0; i < setActionsCount; i++)
        {
            var item = new ExecuteActionInfo();
            item.doDecode(reader);
            m_setActions.Add(item);
        }
        int mapInteractionCount = reader.GetUShort();
        for (int i = 0; i < mapInteractionCount; i++)
        {
            byte key = reader.GetByte();
            uint value = reader.GetUInt();
            if (!m_mapInteraction.TryAdd(key, value))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapInteraction), key);
            }
        }
    }
}
