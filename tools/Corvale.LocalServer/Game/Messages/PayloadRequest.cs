using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game.Messages;

/// <summary>
/// A client request taken whole as its payload bytes; the handler reads the fields from <see cref="Reader"/>
/// and a field that runs past the payload reads as zero or empty.
/// </summary>
public sealed class PayloadRequest() : GameMsgBase(0)
{
    public ReadBuffer Reader { get; private set; } = new(0);

    public override bool doDecode(ReadBuffer reader)
    {
        int length = m_nMsgSize;
        if (reader.Remaining() < length)
        {
            return false;
        }

        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = reader.GetByte();
        }

        Reader = new ReadBuffer(bytes);
        return true;
    }
}
