using Corvale.Game.Net.Messages;

namespace Corvale.TestSupport;

/// <summary>Messages as bytes on the wire and back, with the client's own codec.</summary>
public static class WireFrames
{
    /// <summary>The frame <paramref name="msg"/> encodes to, header included.</summary>
    public static byte[] Encode(GameMsgBase msg)
    {
        var writer = new WriteBuffer(8192);
        var result = msg.Encode(writer);
        if (result != EncodeResult.Ok)
        {
            throw new InvalidOperationException($"{msg.m_nMsgType} does not encode: {result}");
        }

        return writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray();
    }

    /// <summary>Fills <paramref name="msg"/> from a whole frame; throws when it does not decode.</summary>
    public static void Decode(GameMsgBase msg, byte[] frame)
    {
        var reader = new ReadBuffer(frame.Length);
        frame.CopyTo(reader.GetRealBuffer(), 0);
        reader.AddReceived(frame.Length);
        reader.SetPostion(GameMsgBase.HeaderSize);
        msg.SetSize(frame.Length);
        if (!msg.decodeMessage(reader))
        {
            throw new InvalidOperationException($"{msg.m_nMsgType} does not decode");
        }
    }

    /// <summary>A whole frame (header included) decoded into a new <typeparamref name="TMsg"/>.</summary>
    public static TMsg Decode<TMsg>(byte[] frame) where TMsg : GameMsgBase, new()
    {
        var msg = new TMsg();
        Decode(msg, frame);
        return msg;
    }

    /// <summary>A message as the other side decodes it from the bytes <paramref name="outbound"/> writes.</summary>
    public static TMsg Decode<TMsg>(GameMsgBase outbound) where TMsg : GameMsgBase, new()
    {
        var msg = new TMsg();
        Decode(msg, Encode(outbound));
        return msg;
    }
}
