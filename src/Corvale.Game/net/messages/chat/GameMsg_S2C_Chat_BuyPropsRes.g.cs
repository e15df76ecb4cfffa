namespace Corvale.Game.Net.Messages;

/// <summary>Result of buying a chat prop.</summary>
public sealed class GameMsg_S2C_Chat_BuyPropsRes : GameMsgBase
{
    public int m_nMsgCode;

    public GameMsg_S2C_Chat_BuyPropsRes() : base(GameMsgType.MSG_S2C_Chat_BuyPropsRes)
    {
    }

    public static GameMsg_S2C_Chat_BuyPropsRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetInt();
        return true;
    }
}
