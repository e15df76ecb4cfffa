namespace Corvale.Game.Net.Messages;

/// <summary>Uses an owned item.</summary>
public sealed class GameMsg_C2S_Item_Use : GameMsgBase
{
    public long m_nSingleID;
    public byte m_nCount;
    public byte m_nOptional;

    public GameMsg_C2S_Item_Use() : base(GameMsgType.MSG_C2S_Item_Use)
    {
    }

    public GameMsg_C2S_Item_Use(long singleID, byte count, byte optional) : this()
    {
        m_nSingleID = singleID;
        m_nCount = count;
        m_nOptional = optional;
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutLong(m_nSingleID);
        writer.PutByte(m_nCount);
        writer.PutByte(m_nOptional);
        return true;
    }
}
