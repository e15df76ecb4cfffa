namespace Corvale.Game.Net.Messages;

/// <summary>Buys a decoration.</summary>
public sealed class GameMsg_C2S_BeautifyBuy : GameMsgBase
{
    public byte m_nType;
    public ushort m_nID;

    public GameMsg_C2S_BeautifyBuy() : base(GameMsgType.MSG_C2S_BeautifyBuy)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nType);
        writer.PutUShort(m_nID);
        return true;
    }
}
