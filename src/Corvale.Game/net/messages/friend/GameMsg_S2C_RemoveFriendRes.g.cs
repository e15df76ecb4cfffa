namespace Corvale.Game.Net.Messages;

/// <summary>The friends removed.</summary>
public sealed class GameMsg_S2C_RemoveFriendRes : GameMsgBase
{
    public List<uint> m_listTargetID = new();

    public GameMsg_S2C_RemoveFriendRes() : base(GameMsgType.MSG_S2C_RemoveFriendRes)
    {
    }

    public static GameMsg_S2C_RemoveFriendRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listTargetIDCount = reader.GetUShort();
        for (int i = 0; i < listTargetIDCount; i++)
        {
            m_listTargetID.Add(reader.GetUInt());
        }
        return true;
    }
}
