using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The player found and their position.</summary>
public sealed class GameMsg_S2C_FindPlayerRes : GameMsgBase
{
    public PlayerBaseInfo m_findPlayer = new();
    public CRoleGPSPosition m_GPSPosition = new();

    public GameMsg_S2C_FindPlayerRes() : base(GameMsgType.MSG_S2C_FindPlayerRes)
    {
    }

    public static GameMsg_S2C_FindPlayerRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_findPlayer.DoDecode(reader);
        m_GPSPosition.doDecode(reader);
        return true;
    }
}
