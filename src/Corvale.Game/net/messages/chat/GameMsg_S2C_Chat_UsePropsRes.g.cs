namespace Corvale.Game.Net.Messages;

/// <summary>Result of using a chat prop.</summary>
public sealed class GameMsg_S2C_Chat_UsePropsRes : GameMsgBase
{
    public int m_nMsgCode;

    public GameMsg_S2C_Chat_UsePropsRes() : base(GameMsgType.MSG_S2C_Chat_UsePropsRes)
    {
    }

    public static GameMsg_S2C_Chat_UsePropsRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetInt();
        return true;
    }
}
