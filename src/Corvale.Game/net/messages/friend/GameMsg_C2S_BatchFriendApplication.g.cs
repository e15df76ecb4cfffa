namespace Corvale.Game.Net.Messages;

/// <summary>Applies to several players at once.</summary>
public sealed class GameMsg_C2S_BatchFriendApplication : GameMsgBase
{
    public List<uint> m_listRoleID = new();

    public GameMsg_C2S_BatchFriendApplication() : base(GameMsgType.MSG_C2S_BatchFriendApplication)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_listRoleID.Count);
        foreach (var item in m_listRoleID)
        {
            writer.PutUInt(item);
        }
        return true;
    }
}
