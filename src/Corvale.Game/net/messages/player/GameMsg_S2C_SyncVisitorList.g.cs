namespace Corvale.Game.Net.Messages;

/// <summary>The players who visited this player's profile.</summary>
public sealed class GameMsg_S2C_SyncVisitorList : GameMsgBase
{
    public List<uint> m_listVisitor = new();

    public GameMsg_S2C_SyncVisitorList() : base(GameMsgType.MSG_S2C_SyncVisitorList)
    {
    }

    public static GameMsg_S2C_SyncVisitorList CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listVisitorCount = reader.GetUShort();
        for (int i = 0; i < listVisitorCount; i++)
        {
            m_listVisitor.Add(reader.GetUInt());
        }
        return true;
    }
}
