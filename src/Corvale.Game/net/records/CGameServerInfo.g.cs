using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>One line of the game server.</summary>
public sealed class CGameServerInfo
{
    public int m_nLine;
    public int m_nOnlinePlayersNum;
    public int m_nLimitNum;

    public CGameServerInfo()
    {
    }

    public CGameServerInfo(ReadBuffer reader)
    {
        DoDecode(reader);
    }

    public void DoDecode(ReadBuffer reader)
    {
        m_nLine = reader.GetInt();
        m_nOnlinePlayersNum = reader.GetInt();
        m_nLimitNum = reader.GetInt();
    }
}
