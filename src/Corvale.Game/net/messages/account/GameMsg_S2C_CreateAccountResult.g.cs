namespace Corvale.Game.Net.Messages;

/// <summary>Result of an account creation.</summary>
public sealed class GameMsg_S2C_CreateAccountResult : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_CreateAccountResult() : base(GameMsgType.MSG_ACCOUNT_CreateAccountResult)
    {
    }

    public static GameMsg_S2C_CreateAccountResult CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
