namespace Corvale.Game.Net.Messages;

/// <summary>Result of a decoration purchase.</summary>
public sealed class GameMsg_S2C_BeautifyBuyRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_BeautifyBuyRes() : base(GameMsgType.MSG_S2C_BeautifyBuyRes)
    {
    }

    public static GameMsg_S2C_BeautifyBuyRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
