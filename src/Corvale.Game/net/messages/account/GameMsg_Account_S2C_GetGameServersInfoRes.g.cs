using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The player's line and every line of the game server.</summary>
public sealed class GameMsg_Account_S2C_GetGameServersInfoRes : GameMsgBase
{
    public int m_currentLine;
    public List<CGameServerInfo> m_listGameServersInfo = new();

    public GameMsg_Account_S2C_GetGameServersInfoRes() : base(GameMsgType.MSG_Account_S2C_GetGameServersInfoRes)
    {
    }

    public static GameMsg_Account_S2C_GetGameServersInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_currentLine = reader.GetInt();
        int listGameServersInfoCount = reader.GetUShort();
        for (int i = 0; i < listGameServersInfoCount; i++)
        {
            var item = new CGameServerInfo(reader);
            m_listGameServersInfo.Add(item);
        }
        return true;
    }
}
