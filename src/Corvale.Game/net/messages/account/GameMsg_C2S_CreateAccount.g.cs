namespace Corvale.Game.Net.Messages;

/// <summary>Creates an account; the password travels only as its 16-byte digest.</summary>
public sealed class GameMsg_C2S_CreateAccount : GameMsgBase
{
    public string m_strAccount = string.Empty;
    public byte[] m_arPwd = new byte[16];

    public GameMsg_C2S_CreateAccount() : base(GameMsgType.MSG_ACCOUNT_CreateAccount)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutString(m_strAccount);
        writer.PutBytes(m_arPwd);
        return true;
    }
}
