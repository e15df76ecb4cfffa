using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Another player's full information.</summary>
public sealed class GameMsg_S2C_GetRoleInfoRes : GameMsgBase
{
    public PlayerInfo m_playerInfo = new();

    public GameMsg_S2C_GetRoleInfoRes() : base(GameMsgType.MSG_S2C_GetRoleInfoRes)
    {
    }

    public static GameMsg_S2C_GetRoleInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_playerInfo.DoDecode(reader);
        return true;
    }
}
