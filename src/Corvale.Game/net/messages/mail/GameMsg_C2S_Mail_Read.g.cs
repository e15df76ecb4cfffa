namespace Corvale.Game.Net.Messages;

/// <summary>Marks a mail read.</summary>
public sealed class GameMsg_C2S_Mail_Read : GameMsgBase
{
    public long m_nID;

    public GameMsg_C2S_Mail_Read() : base(GameMsgType.MSG_C2S_Mail_Read)
    {
    }

    public GameMsg_C2S_Mail_Read(long mailID) : this()
    {
        m_nID = mailID;
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutLong(m_nID);
        return true;
    }
}
