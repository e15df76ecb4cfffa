using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>The account creation reply (260): a result code, 0 when the account was created.</summary>
public sealed class CreateAccountResultReply : GameMsgBase
{
    public uint m_nMsgCode;

    public CreateAccountResultReply() : base(GameMsgType.MSG_ACCOUNT_CreateAccountResult)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nMsgCode);
        return true;
    }
}
