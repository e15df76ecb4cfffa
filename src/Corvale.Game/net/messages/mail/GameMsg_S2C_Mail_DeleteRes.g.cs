namespace Corvale.Game.Net.Messages;

/// <summary>Result of deleting mails.</summary>
public sealed class GameMsg_S2C_Mail_DeleteRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Mail_DeleteRes() : base(GameMsgType.MSG_S2C_Mail_DeleteRes)
    {
    }

    public static GameMsg_S2C_Mail_DeleteRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
