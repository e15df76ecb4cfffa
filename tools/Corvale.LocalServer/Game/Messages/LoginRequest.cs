/*
 * Reads the login fields in a fixed order and then the raw digest, whose length constant also
 * sizes the buffer in CreateAccountRequest.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The login request (257) as the server reads it; the password is only its 16-byte digest.</summary>
public sealed class LoginRequest : GameMsgBase
{
    public const int DigestLength = 16;

    public int m_nLine;
    public ushort m_nPID;
    public string m_nPUID = string.Empty;
    public string m_strToken = string.Empty;
    public string m_phoneNumber = string.Empty;
    public string m_strAccountName = string.Empty;
    public string m_strDeviceId = string.Empty;
    public string m_email = string.Empty;
    public string m_idfa = string.Empty;
    public byte[] m_arPwd = new byte[DigestLength];

    public LoginRequest() : base(GameMsgType.MSG_ACCOUNT_Login)
    {
    }

    public override bool doDecode(ReadBuffer reader)
    {
        // The reads name no field or offset, so their order is the wire format: swapping two would
        // misread what follows.
        m_nLine = reader.GetInt();
        m_nPID = reader.GetUShort();
        m_nPUID = reader.GetPerfixString();
        m_strToken = reader.GetPerfixString();
        m_phoneNumber = reader.GetPerfixString();
        m_strAccountName = reader.GetPerfixString();
        m_strDeviceId = reader.GetPerfixString();
        m_email = reader.GetPerfixString();
        m_idfa = reader.GetPerfixString();
        // With 15 bytes left this returns false and m_arPwd stays untouched, while the fields
        // above are already set.
        return WireReading.TryReadDigest(reader, m_arPwd);
    }
}
