namespace Corvale.Game.Net.Messages;

/// <summary>Removes friends.</summary>
public sealed class GameMsg_C2S_RemoveFriend : GameMsgBase
{
    public List<uint> m_listRoleID = new();

    public GameMsg_C2S_RemoveFriend() : base(GameMsgType.MSG_C2S_RemoveFriend)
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
