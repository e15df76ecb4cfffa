namespace Corvale.Game.Net.Messages;

/// <summary>Deletes mails.</summary>
public sealed class GameMsg_C2S_Mail_Delete : GameMsgBase
{
    public List<long> m_listIDs = new();

    public GameMsg_C2S_Mail_Delete() : base(GameMsgType.MSG_C2S_Mail_Delete)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_listIDs.Count);
        foreach (var item in m_listIDs)
        {
            writer.PutLong(item);
        }
        return true;
    }
}
