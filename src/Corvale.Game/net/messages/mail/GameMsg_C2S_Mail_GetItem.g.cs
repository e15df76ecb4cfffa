namespace Corvale.Game.Net.Messages;

/// <summary>Takes the items of a mail.</summary>
public sealed class GameMsg_C2S_Mail_GetItem : GameMsgBase
{
    public long m_nID;

    public GameMsg_C2S_Mail_GetItem() : base(GameMsgType.MSG_C2S_Mail_GetItem)
    {
    }

    public GameMsg_C2S_Mail_GetItem(long mailID) : this()
    {
        m_nID = mailID;
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutLong(m_nID);
        return true;
    }
}
