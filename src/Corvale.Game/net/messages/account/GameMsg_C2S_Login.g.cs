namespace Corvale.Game.Net.Messages;

/// <summary>Login request. The password travels only as its 16-byte digest, raw, ending the payload.</summary>
public sealed class GameMsg_C2S_Login : GameMsgBase
{
    public int m_nLine;
    public ushort m_nPID;
    public string m_nPUID = string.Empty;
    public string m_strToken = string.Empty;
    public string m_phoneNumber = string.Empty;
    public string m_strAccountName = string.Empty;
    public string m_strDeviceId = string.Empty;
    public string m_email = string.Empty;
    public string m_idfa = string.Empty;
    public byte[] m_arPwd = new byte[16];

    public GameMsg_C2S_Login() : base(GameMsgType.MSG_ACCOUNT_Login)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutInt(m_nLine);
        writer.PutUShort(m_nPID);
        writer.PutString(m_nPUID);
        writer.PutString(m_strToken);
        writer.PutString(m_phoneNumber);
        writer.PutString(m_strAccountName);
        writer.PutString(m_strDeviceId);
        writer.PutString(m_email);
        writer.PutString(m_idfa);
        writer.PutBytes(m_arPwd);
        return true;
    }
}
