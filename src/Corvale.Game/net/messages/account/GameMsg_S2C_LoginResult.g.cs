namespace Corvale.Game.Net.Messages;

/// <summary>Result of a login.</summary>
public sealed class GameMsg_S2C_LoginResult : GameMsgBase
{
    public uint m_nMsgCode;
    public string m_strRecTag = string.Empty;

    public GameMsg_S2C_LoginResult() : base(GameMsgType.MSG_ACCOUNT_LoginResult)
    {
    }

    public static GameMsg_S2C_LoginResult CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_strRecTag = reader.GetPerfixString();
        return true;
    }
}
