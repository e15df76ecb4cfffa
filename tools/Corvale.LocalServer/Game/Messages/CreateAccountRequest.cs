/*
 * Decodes an account name and then a raw digest of LoginRequest.DigestLength bytes; doDecode
 * returns false when fewer bytes than that are left after the name.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The account creation request (259) as the server reads it.</summary>
public sealed class CreateAccountRequest : GameMsgBase
{
    public string m_strAccount = string.Empty;
    public byte[] m_arPwd = new byte[LoginRequest.DigestLength];

    public CreateAccountRequest() : base(GameMsgType.MSG_ACCOUNT_CreateAccount)
    {
    }

    public override bool doDecode(ReadBuffer reader)
    {
        m_strAccount = reader.GetPerfixString();
        return WireReading.TryReadDigest(reader, m_arPwd);
    }
}
