using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The login reply (258): a result code (0 = logged in) and a tag the client keeps to itself.</summary>
public sealed class LoginResultReply : GameMsgBase
{
    public uint m_nMsgCode;
    public string m_strRecTag = string.Empty;

    public LoginResultReply() : base(GameMsgType.MSG_ACCOUNT_LoginResult)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nMsgCode);
        writer.PutString(m_strRecTag);
        return true;
    }
}
