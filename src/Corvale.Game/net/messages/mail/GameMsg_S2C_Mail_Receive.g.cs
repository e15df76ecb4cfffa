using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A newly arrived mail.</summary>
public sealed class GameMsg_S2C_Mail_Receive : GameMsgBase
{
    public MailInfo m_mail = new();

    public GameMsg_S2C_Mail_Receive() : base(GameMsgType.MSG_S2C_Mail_Receive)
    {
    }

    public static GameMsg_S2C_Mail_Receive CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_mail.DoDecode(reader);
        return true;
    }
}
