using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A part of the mailbox.</summary>
public sealed class GameMsg_S2C_Mail_Sync : GameMsgBase
{
    public bool m_IsEnd;
    public List<MailInfo> m_listMails = new();

    public GameMsg_S2C_Mail_Sync() : base(GameMsgType.MSG_S2C_Mail_Sync)
    {
    }

    public static GameMsg_S2C_Mail_Sync CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_IsEnd = reader.GetBool();
        int listMailsCount = reader.GetUShort();
        for (int i = 0; i < listMailsCount; i++)
        {
            var item = new MailInfo();
            item.DoDecode(reader);
            m_listMails.Add(item);
        }
        return true;
    }
}
