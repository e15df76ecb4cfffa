namespace Corvale.Game.Net.Messages;

/// <summary>Players removed from the running dance.</summary>
public sealed class GameMsg_S2C_NotifyDancingKick : GameMsgBase
{
    public List<uint> m_listPlayers = new();

    public GameMsg_S2C_NotifyDancingKick() : base(GameMsgType.MSG_S2C_NotifyDancingKick)
    {
    }

    public static GameMsg_S2C_NotifyDancingKick CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listPlayersCount = reader.GetUShort();
        for (int i = 0; i < listPlayersCount; i++)
        {
            m_listPlayers.Add(reader.GetUInt());
        }
        return true;
    }
}
