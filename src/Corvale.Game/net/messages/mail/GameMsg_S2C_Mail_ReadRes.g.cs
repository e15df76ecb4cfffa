namespace Corvale.Game.Net.Messages;

/// <summary>Result of reading a mail.</summary>
public sealed class GameMsg_S2C_Mail_ReadRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Mail_ReadRes() : base(GameMsgType.MSG_S2C_Mail_ReadRes)
    {
    }

    public static GameMsg_S2C_Mail_ReadRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
