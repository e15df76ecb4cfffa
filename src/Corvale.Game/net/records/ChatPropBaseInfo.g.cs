using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A chat prop: its type and its id within the type.</summary>
public sealed class ChatPropBaseInfo
{
    public byte m_nType;
    public byte m_nPropsID;

    public ChatPropBaseInfo doDecode(ReadBuffer reader)
    {
        m_nType = reader.GetByte();
        m_nPropsID = reader.GetByte();
        return this;
    }

    public ChatPropBaseInfo doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nType);
        writer.PutByte(m_nPropsID);
        return this;
    }
}
